using System.Numerics;

namespace Delvora.Platform.Physics;

/// <summary>The result of a line cast: the first collider met, where, the surface normal there and how far along the line (0..1). Converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float fraction, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.fraction = fraction;
        this.distance = distance;
    }

    public Collider2D? collider { get; }
    public Vector2 point { get; }
    public Vector2 normal { get; }
    /// <summary>Where along the line the hit lies, 0 at the start and 1 at the end.</summary>
    public float fraction { get; }
    public float distance { get; }
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public Transform? transform => collider?.transform;
    public GameObject? gameObject => collider?.gameObject;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}
