using System.Numerics;

namespace Delvora.Platform.Physics;

/// <summary>One side's view of a collision between two solid colliders.</summary>
public sealed class Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; }
    /// <summary>This object's collider.</summary>
    public Collider2D otherCollider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>Contact points in world space, from the last step.</summary>
    public List<Vector2> contacts { get; } = new();

    /// <summary>The collision normal pointing from the other collider towards this one.</summary>
    public Vector2 normal { get; set; }

    public Vector2 relativeVelocity { get; set; }
}
