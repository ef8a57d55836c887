using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Delvora.Platform.Physics;

/// <summary>
/// The forces of <see cref="BuoyancyEffector2D"/> liquids: for every body collider overlapping a
/// liquid's trigger, the area of its shapes below the surface pushes it up with the weight of
/// the liquid it displaces, at the centre of that area, and drags on its motion.
/// </summary>
internal static class Buoyancy
{
    public static void Apply(Physics2D physics, List<BuoyancyEffector2D> effectors, ContactTracker contacts, float dt)
    {
        if (effectors.Count == 0)
            return;
        var records = contacts.Records;
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            if (r.ended || r.dead || !r.trigger)
                continue;
            TryApply(physics, r.a, r.b);
            TryApply(physics, r.b, r.a);
        }
    }

    static void TryApply(Physics2D physics, Collider2D liquid, Collider2D floating)
    {
        if (!liquid.isTrigger || floating.isTrigger)
            return;
        var effector = liquid.gameObject.GetComponent<BuoyancyEffector2D>();
        if (effector == null || !effector.isActiveAndEnabled)
            return;
        var rb = floating.host;
        if (rb?.body is not { } body || rb.bodyType != RigidbodyType2D.Dynamic)
            return;

        float surface = PhysicsUnits.LengthToPhysics(effector.surfaceWorldY);
        var up = new Vector2(0f, 1f);
        body.GetTransform(out var xf);
        var gravity = physics.World.Gravity * rb.gravityScale;
        float angle = effector.flowAngle * PhysicsUnits.DegToRad;
        var flow = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * effector.flowMagnitude;
        bool applied = false;
        foreach (Fixture f in floating.fixtures)
        {
            float area = f.Shape.ComputeSubmergedArea(ref up, surface, ref xf, out var centroid);
            if (area <= 1e-6f)
                continue;
            applied = true;
            var force = gravity * (-effector.density * area);
            body.ApplyForce(ref force, ref centroid);
            var v = body.GetLinearVelocityFromWorldPoint(ref centroid);
            var dragForce = v * (-effector.linearDrag * area) + flow * area;
            body.ApplyForce(ref dragForce, ref centroid);
            if (body.Mass > 0)
                body.ApplyTorque(-body.Inertia / body.Mass * area * body.AngularVelocity * effector.angularDrag);
        }
        if (applied)
            body.Awake = true;
    }
}
