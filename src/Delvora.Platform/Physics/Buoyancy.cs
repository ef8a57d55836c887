using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Delvora.Platform.Physics;

/// <summary>
/// The forces of <see cref="BuoyancyEffector2D"/> liquids. A liquid fills the width of its
/// object's trigger colliders from their bottom up to the surface level (which may lie above the
/// trigger's top). Every dynamic body shape in it is pushed up by the weight of the liquid it
/// displaces below the surface, at the centre of that area, and is dragged in proportion to how
/// deep it is. The force grows smoothly with depth, so a lighter body comes to rest floating.
/// </summary>
internal sealed class Buoyancy
{
    readonly World world;
    readonly QueryReportFixtureDelegate onFixture;
    readonly HashSet<Fixture> done = new();

    // state of the current query, kept in fields so the callback needs no closure
    BuoyancyEffector2D effector = null!;
    Fixture liquidFixture = null!;
    AABB region;
    float surface;
    Vector2 gravity;

    public Buoyancy(World world)
    {
        this.world = world;
        onFixture = OnFixture;
    }

    public void Apply(List<BuoyancyEffector2D> effectors, List<Collider2D> colliders)
    {
        for (int e = 0; e < effectors.Count; e++)
        {
            effector = effectors[e];
            if (!effector.isActiveAndEnabled)
                continue;
            done.Clear();
            surface = PhysicsUnits.LengthToPhysics(effector.surfaceWorldY);
            gravity = world.Gravity;
            var comps = effector.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Collider2D { isTrigger: true } trigger || trigger.world == null || !trigger.isActiveAndEnabled)
                    continue;
                foreach (var f in trigger.fixtures)
                {
                    f.GetAABB(out var box, 0);
                    for (int child = 1; child < f.ProxyCount; child++)
                    {
                        f.GetAABB(out var more, child);
                        box.Combine(ref more);
                    }
                    if (surface <= box.LowerBound.Y)
                        continue;
                    liquidFixture = f;
                    region = new AABB(box.LowerBound, new Vector2(box.UpperBound.X, MathF.Max(box.UpperBound.Y, surface)));
                    world.QueryAABB(onFixture, ref region);
                }
            }
        }
        effector = null!;
        liquidFixture = null!;
    }

    bool OnFixture(Fixture f)
    {
        var body = f.Body;
        if (body.BodyType != BodyType.Dynamic || f.Tag is not Collider2D { isTrigger: false } c || c.host is not { } rb || !done.Add(f))
            return true;
        if ((f.CollidesWith & liquidFixture.CollisionCategories) == 0 || (liquidFixture.CollidesWith & f.CollisionCategories) == 0)
            return true;
        body.GetTransform(out var xf);
        f.Shape.ComputeAABB(out var own, ref xf, 0);
        if (!AABB.TestOverlap(ref own, ref region))
            return true;

        var up = new Vector2(0f, 1f);
        float area = f.Shape.ComputeSubmergedArea(ref up, surface, ref xf, out var centroid);
        if (area <= 1e-6f)
            return true;
        var force = gravity * (-effector.density * area * rb.gravityScale);
        body.ApplyForce(ref force, ref centroid);

        float whole = f.Shape.MassData.Area;
        float share = whole > 0 ? Math.Min(1f, area / whole) : 1f;
        var v = body.GetLinearVelocityFromWorldPoint(ref centroid);
        float angle = effector.flowAngle * PhysicsUnits.DegToRad;
        var flow = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (effector.flowMagnitude * share);
        var drag = v * (-effector.linearDrag * share * body.Mass) + flow;
        body.ApplyForce(ref drag, ref centroid);
        if (!body.FixedRotation)
            body.ApplyTorque(-effector.angularDrag * share * body.Inertia * body.AngularVelocity);
        body.Awake = true;
        return true;
    }
}
