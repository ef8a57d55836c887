namespace Delvora.Platform.Physics;

/// <summary>
/// Makes the trigger colliders of its object a liquid: over their width, from their bottom up to
/// <see cref="surfaceLevel"/>, every dynamic body is pushed up by the weight of the liquid its
/// colliders displace below the surface (times its gravity scale) and slowed by the liquid's
/// drag. A body lighter than the liquid floats at the surface.
/// </summary>
public sealed class BuoyancyEffector2D : Component
{
    /// <summary>Height of the liquid's surface above the object's origin, in its own (scaled) space.</summary>
    public float surfaceLevel { get; set; }

    /// <summary>Mass per unit area of the liquid; bodies of lower density float.</summary>
    public float density { get; set; } = 1f;

    /// <summary>Drag on a body in the liquid, like its own drag, scaled by the part of it that is under the surface.</summary>
    public float linearDrag { get; set; } = 1f;

    public float angularDrag { get; set; } = 1f;

    /// <summary>Direction of the liquid's flow in degrees (0 along +x).</summary>
    public float flowAngle { get; set; }

    /// <summary>Force of the flow on a body, scaled by the part of it that is under the surface.</summary>
    public float flowMagnitude { get; set; }

    /// <summary>The surface's world height.</summary>
    public float surfaceWorldY => transform.TransformPoint(new System.Numerics.Vector3(0f, surfaceLevel, 0f)).Y;

    protected override void OnEnable() => Physics2D.For(Engine).AddEffector(this);

    protected override void OnDisable() => Physics2D.For(Engine).RemoveEffector(this);
}
