using System.Numerics;

namespace Delvora.Platform.Physics;

/// <summary>
/// One side's view of a collision between two solid colliders. The physics keeps one per side for
/// as long as the contact lasts and refreshes it every step, so handlers must not keep it.
/// </summary>
public sealed class Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; internal set; }
    /// <summary>This object's collider.</summary>
    public Collider2D otherCollider { get; internal set; }
    /// <summary>The other object.</summary>
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other collider's body (null for a collider without one).</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;

    /// <summary>Contact points in world space, from the last step.</summary>
    public List<Vector2> contacts { get; } = new();
    public int contactCount => contacts.Count;

    /// <summary>The collision normal pointing from the other collider towards this one.</summary>
    public Vector2 normal { get; set; }

    /// <summary>The other body's velocity minus this one's, at the contact.</summary>
    public Vector2 relativeVelocity { get; set; }

    public Vector2 GetContact(int index) => contacts[index];
}
