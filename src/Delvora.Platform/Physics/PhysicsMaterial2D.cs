namespace Delvora.Platform.Physics;

/// <summary>Surface properties of a collider.</summary>
public sealed class PhysicsMaterial2D
{
    public float friction { get; set; } = 0.4f;
    public float bounciness { get; set; }
}
