using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Delvora.Platform.Physics;

/// <summary>
/// A physics body. Its object's transform follows the body after every fixed step; moving the
/// transform from game code teleports the body before the next step. Colliders on the object and
/// on its descendants (without a body of their own) move with it.
/// </summary>
public sealed class Rigidbody2D : Component
{
    RigidbodyType2D type = RigidbodyType2D.Dynamic;
    Vector2 velocityValue;
    float angularVelocityValue;
    float gravity = 1f;
    float linearDrag;
    float angularDragValue = 0.05f;
    float massValue = 1f;
    bool autoMass;
    RigidbodyConstraints2D frozen;
    Vector2 pendingForce;
    Vector2 pendingImpulse;

    internal Body? body;
    internal Physics2D? world;
    internal Vector2 lastPosition;
    /// <summary>Where the body stood as the last step began (a teleport puts it at the new place): drawing starts from here.</summary>
    internal Vector2 stepFrom;
    /// <summary>Where the last step left it, its fixed-step callbacks' moves included: drawing ends here.</summary>
    internal Vector2 stepTo;
    internal float lastAngle;
    internal bool hasMoveTarget;
    internal Vector2 moveTarget;
    internal bool massDirty;
    /// <summary>The smallest extent of the body's shapes, for deciding when it moves fast.</summary>
    internal float smallestSize;
    internal nkast.Aether.Physics2D.Common.Vector2 preStepPosition;
    /// <summary>The velocity going into the last step: what a collision that began in it reports.</summary>
    internal nkast.Aether.Physics2D.Common.Vector2 preStepVelocity;
    internal nkast.Aether.Physics2D.Common.Vector2 savedVelocity;

    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            if (type == value)
                return;
            type = value;
            if (body != null)
            {
                body.BodyType = ToBodyType(value);
                ApplyMass();
                body.Awake = true;
            }
        }
    }

    public bool isKinematic
    {
        get => type == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public Vector2 velocity
    {
        get => body != null ? PhysicsUnits.ToWorld(body.LinearVelocity) : velocityValue;
        set
        {
            velocityValue = value;
            if (body != null && type != RigidbodyType2D.Static)
            {
                body.LinearVelocity = PhysicsUnits.ToPhysics(value);
                if (value != Vector2.Zero)
                    body.Awake = true;
            }
        }
    }

    /// <summary>Turn rate in degrees per second.</summary>
    public float angularVelocity
    {
        get => body != null ? body.AngularVelocity * PhysicsUnits.RadToDeg : angularVelocityValue;
        set
        {
            if (freezeRotation)
                value = 0f;
            angularVelocityValue = value;
            if (body != null && type != RigidbodyType2D.Static)
            {
                body.AngularVelocity = value * PhysicsUnits.DegToRad;
                if (value != 0)
                    body.Awake = true;
            }
        }
    }

    /// <summary>How much of the world's gravity acts on this body (negative pulls it up).</summary>
    public float gravityScale
    {
        get => gravity;
        set
        {
            gravity = value;
            if (body != null)
            {
                body.IgnoreGravity = value != 1f;
                body.Awake = true;
            }
        }
    }

    /// <summary>Linear damping: the velocity is multiplied by 1 / (1 + drag × step) every step.</summary>
    public float drag
    {
        get => linearDrag;
        set => linearDrag = Math.Max(0f, value);
    }

    /// <summary>Angular damping, applied like <see cref="drag"/>.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set => angularDragValue = Math.Max(0f, value);
    }

    /// <summary>The body's mass: the set value, or while <see cref="useAutoMass"/> is on the one its colliders give.</summary>
    public float mass
    {
        get => autoMass && body != null ? body.Mass : massValue;
        set
        {
            massValue = Math.Max(1e-4f, value);
            ApplyMass();
        }
    }

    /// <summary>When on, the mass comes from the colliders' areas and densities.</summary>
    public bool useAutoMass
    {
        get => autoMass;
        set
        {
            autoMass = value;
            ApplyMass();
        }
    }

    public RigidbodyConstraints2D constraints
    {
        get => frozen;
        set
        {
            frozen = value;
            if (body != null)
            {
                body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
                if (body.FixedRotation)
                    body.AngularVelocity = 0f;
                body.Awake = true;
            }
        }
    }

    public bool freezeRotation
    {
        get => (frozen & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? frozen | RigidbodyConstraints2D.FreezeRotation : frozen & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>The body's position (its transform's, before the first step).</summary>
    public Vector2 position
    {
        get => body != null ? PhysicsUnits.ToWorld(body.Position) : new Vector2(transform.position.X, transform.position.Y);
        set
        {
            var p = transform.position;
            transform.position = new Vector3(value.X, value.Y, p.Z);
            if (body != null)
            {
                var v = PhysicsUnits.ToPhysics(value);
                body.SetTransform(ref v, body.Rotation);
                lastPosition = value;
                stepFrom = stepTo = value;
            }
        }
    }

    /// <summary>
    /// Tells the drawing that game code has just moved this body, outside a fixed step, by one
    /// step of its motion from <paramref name="from"/> (a follower that takes one point of a trail
    /// after each step): until the next step it is drawn gliding from there to where it is now, in
    /// time with the bodies the simulation moved. The simulation is not touched.
    /// </summary>
    public void GlideFrom(Vector2 from)
    {
        var p = transform.position;
        stepFrom = from;
        stepTo = new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Where the body is drawn this frame: between where it stood as the last fixed step began and
    /// where the step left it (moved by the simulation or by fixed-step game code), as far as the
    /// clock has gone towards the next step. A body that game code has moved since that step, or
    /// that the step carried farther than <see cref="Physics2D.TeleportStep"/> (a teleport), is
    /// drawn where it is. Cameras that follow a body read this, so the body and the view move together.
    /// </summary>
    public Vector2 drawnPosition
    {
        get
        {
            var p = transform.position;
            var now = new Vector2(p.X, p.Y);
            if (world == null || body == null || !world.interpolate || type == RigidbodyType2D.Static || now != stepTo
                || Vector2.DistanceSquared(stepFrom, stepTo) > Physics2D.TeleportStep * Physics2D.TeleportStep)
                return now;
            return Vector2.Lerp(stepFrom, stepTo, Engine.Time.interpolationAlpha);
        }
    }

    /// <summary>The body's z rotation in degrees.</summary>
    public float rotation
    {
        get => body != null ? body.Rotation * PhysicsUnits.RadToDeg : transform.eulerZ;
        set
        {
            transform.eulerZ = value;
            if (body != null)
            {
                var p = body.Position;
                body.SetTransform(ref p, value * PhysicsUnits.DegToRad);
                lastAngle = value * PhysicsUnits.DegToRad;
            }
        }
    }

    /// <summary>Moves a kinematic body to <paramref name="target"/> over the next step, pushing dynamic bodies on the way.</summary>
    public void MovePosition(Vector2 target)
    {
        hasMoveTarget = true;
        moveTarget = target;
    }

    /// <summary>A force acts over the next fixed step; an impulse changes the velocity at once by impulse / mass.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (type != RigidbodyType2D.Dynamic)
            return;
        if (body == null)
        {
            if (mode == ForceMode2D.Force)
                pendingForce += force;
            else
                pendingImpulse += force;
            return;
        }
        var f = PhysicsUnits.ToPhysics(force);
        if (mode == ForceMode2D.Force)
            body.ApplyForce(ref f);
        else
            body.ApplyLinearImpulse(ref f);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (type != RigidbodyType2D.Dynamic || body == null)
            return;
        if (mode == ForceMode2D.Force)
            body.ApplyTorque(torque);
        else
            body.ApplyAngularImpulse(torque);
    }

    public bool IsSleeping() => body != null && !body.Awake;
    public void WakeUp()
    {
        if (body != null)
            body.Awake = true;
    }

    protected override void OnEnable() => Physics2D.For(Engine).AddBody(this);

    protected override void OnDisable() => world?.RemoveBody(this);

    protected override void OnDestroy() => world?.RemoveBody(this);

    // ----- used by the world

    internal void Created(Body b)
    {
        body = b;
        b.BodyType = ToBodyType(type);
        b.IgnoreGravity = gravity != 1f;
        // Damping is applied by the world before each step (the library's own form stops a body dead at high drag).
        b.LinearDamping = 0f;
        b.AngularDamping = 0f;
        b.FixedRotation = (frozen & RigidbodyConstraints2D.FreezeRotation) != 0;
        if (type != RigidbodyType2D.Static)
        {
            b.LinearVelocity = PhysicsUnits.ToPhysics(velocityValue);
            b.AngularVelocity = angularVelocityValue * PhysicsUnits.DegToRad;
        }
        if (pendingForce != Vector2.Zero)
            AddForce(pendingForce);
        if (pendingImpulse != Vector2.Zero)
            AddForce(pendingImpulse, ForceMode2D.Impulse);
        pendingForce = pendingImpulse = Vector2.Zero;
    }

    /// <summary>Keeps the moving state when the body leaves the world, for when it comes back.</summary>
    internal void Removed()
    {
        if (body != null)
        {
            velocityValue = PhysicsUnits.ToWorld(body.LinearVelocity);
            angularVelocityValue = body.AngularVelocity * PhysicsUnits.RadToDeg;
        }
        body = null;
        world = null;
    }

    /// <summary>Sets the mass after the colliders changed: the colliders' own, or the set one with the inertia scaled to match.</summary>
    internal void ApplyMass()
    {
        if (body == null)
            return;
        MeasureShapes();
        if (type != RigidbodyType2D.Dynamic)
            return;
        body.ResetMassData();
        if (autoMass)
            return;
        float computed = body.Mass;
        float inertia = body.Inertia;
        body.Mass = massValue;
        if (computed > 0 && inertia > 0)
            body.Inertia = inertia * massValue / computed;
    }

    void MeasureShapes()
    {
        float smallest = float.MaxValue;
        var identity = nkast.Aether.Physics2D.Common.Transform.Identity;
        foreach (var f in body!.FixtureList)
        {
            if (f.Shape is nkast.Aether.Physics2D.Collision.Shapes.ChainShape or nkast.Aether.Physics2D.Collision.Shapes.EdgeShape)
                continue;
            f.Shape.ComputeAABB(out var box, ref identity, 0);
            smallest = MathF.Min(smallest, MathF.Min(box.Width, box.Height));
        }
        smallestSize = smallest == float.MaxValue ? 0f : PhysicsUnits.LengthToWorld(smallest);
    }

    internal static BodyType ToBodyType(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Static => BodyType.Static,
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        _ => BodyType.Dynamic,
    };
}
