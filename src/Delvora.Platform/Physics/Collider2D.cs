namespace Delvora.Platform.Physics;

/// <summary>
/// Base of every 2D collider. Contact callbacks carry the other side's collider, and through it
/// its object (tag, name, components).
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports overlaps but does not push bodies apart.</summary>
    public virtual bool isTrigger { get; set; }
}
