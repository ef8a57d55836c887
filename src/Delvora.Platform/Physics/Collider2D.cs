using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Delvora.Platform.Physics;

/// <summary>
/// Base of every 2D collider. A collider belongs to the nearest enabled <see cref="Rigidbody2D"/>
/// on its object or an ancestor; without one it is fixed in place where its transform puts it.
/// Contact callbacks reach the components of the collider's object and, when different, of its
/// body's object; they carry the other side's collider, and through it its object (tag, name,
/// components). Disabling the collider, or deactivating or destroying its object, ends its
/// contacts with exit callbacks.
/// </summary>
public abstract class Collider2D : Component
{
    bool trigger;
    Vector2 offsetValue;
    float densityValue = 1f;
    PhysicsMaterial2D? material;

    internal readonly List<Fixture> fixtures = new();
    // The shapes of the pose before the last one (a turning hero's other side), kept out of the
    // world so turning back puts them in again instead of building new ones.
    internal readonly List<Fixture> spareFixtures = new();
    internal Matrix3x2 sparePose;
    internal Body? spareBody;
    internal Physics2D? world;
    internal int id;
    internal Rigidbody2D? host;
    /// <summary>The static body of a collider that has no rigidbody.</summary>
    internal Body? ownBody;
    internal bool needsRebuild = true;
    internal Matrix3x2 builtPose;
    internal int builtLayer = -1;
    internal int builtLayerMaskVersion = -1;
    internal Vector2 lastOwnBodyPosition;
    internal float lastOwnBodyAngle;

    /// <summary>A trigger reports overlaps but does not push bodies apart.</summary>
    public virtual bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value)
                return;
            trigger = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Shift of the shape from the object's origin, in the object's own space.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set
        {
            if (offsetValue == value)
                return;
            offsetValue = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Mass per unit area, used when the body computes its mass from its colliders.</summary>
    public float density
    {
        get => densityValue;
        set
        {
            if (densityValue == value)
                return;
            densityValue = Math.Max(0f, value);
            MarkShapeDirty();
        }
    }

    /// <summary>Friction and bounciness; null uses friction 0.4 and no bounce.</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => material;
        set
        {
            material = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Marks a trigger as the area of an effector on the same object (kept for content; effectors use their object's triggers).</summary>
    public bool usedByEffector { get; set; }

    /// <summary>The body this collider moves with; null when it is fixed in place.</summary>
    public Rigidbody2D? attachedRigidbody => host;

    /// <summary>True while this collider touches or overlaps <paramref name="other"/>.</summary>
    public bool IsTouching(Collider2D other) => world != null && world.Contacts.IsTouching(this, other);

    /// <summary>True while this collider touches any collider on the layers of <paramref name="layerMask"/>.</summary>
    public bool IsTouchingLayers(int layerMask = LayerMask.AllLayers) => world != null && world.Contacts.IsTouchingLayers(this, layerMask);

    /// <summary>True when the world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (world == null)
            return false;
        world.SyncTransforms();
        var p = PhysicsUnits.ToPhysics(point);
        lock (AetherGate.Lock)
        {
            foreach (var f in fixtures)
                if (f.TestPoint(ref p))
                    return true;
        }
        return false;
    }

    /// <summary>Asks the physics to rebuild this collider's shapes before the next step or query.</summary>
    protected void MarkShapeDirty() => needsRebuild = true;

    /// <summary>
    /// Adds this collider's shapes, in the space of the body it belongs to: <paramref name="toBody"/>
    /// maps the collider object's own space (offset included by the collider) into body space.
    /// </summary>
    internal abstract void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes);

    /// <summary>Whether the shapes must be rebuilt for reasons of the collider's own (a tile map that changed).</summary>
    internal virtual bool SourceChanged => false;

    internal virtual void ShapesBuilt() { }

    protected override void OnEnable() => Physics2D.For(Engine).AddCollider(this);

    protected override void OnDisable() => world?.RemoveCollider(this);

    protected override void OnDestroy() => world?.RemoveCollider(this);
}
