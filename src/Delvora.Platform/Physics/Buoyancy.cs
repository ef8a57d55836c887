using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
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
    readonly BroadPhaseQueryCallback onProxy;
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
        // The world's own AABB query allocates on every call; the broad phase's does not.
        onProxy = proxyId => OnFixture(world.ContactManager.BroadPhase.GetProxy(proxyId).Fixture);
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
                    world.ContactManager.BroadPhase.Query(onProxy, ref region);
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
        float area = f.Shape is PolygonShape polygon
            ? SubmergedArea(polygon, surface, xf, out var centroid)
            : f.Shape.ComputeSubmergedArea(ref up, surface, ref xf, out centroid);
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

    /// <summary>
    /// The area and centroid of the part of a polygon below the level <paramref name="level"/>, in
    /// world space. The library's own version allocates a scratch array on every call.
    /// </summary>
    internal static float SubmergedArea(PolygonShape polygon, float level, in nkast.Aether.Physics2D.Common.Transform xf, out Vector2 centroid)
    {
        var vertices = polygon.Vertices;
        int n = vertices.Count;
        Span<Vector2> below = stackalloc Vector2[2 * n + 2];
        int m = 0;
        var previous = ToWorld(vertices[n - 1], xf);
        for (int i = 0; i < n; i++)
        {
            var current = ToWorld(vertices[i], xf);
            bool previousBelow = previous.Y < level, currentBelow = current.Y < level;
            if (previousBelow != currentBelow)
            {
                float t = (level - previous.Y) / (current.Y - previous.Y);
                below[m++] = new Vector2(previous.X + t * (current.X - previous.X), level);
            }
            if (currentBelow)
                below[m++] = current;
            previous = current;
        }
        centroid = Vector2.Zero;
        if (m < 3)
            return 0f;
        // Shoelace sums about the first point, for precision.
        var origin = below[0];
        float area = 0f;
        var sum = Vector2.Zero;
        for (int i = 1; i + 1 < m; i++)
        {
            var a = below[i] - origin;
            var b = below[i + 1] - origin;
            float cross = 0.5f * (a.X * b.Y - a.Y * b.X);
            area += cross;
            sum += (a + b) * (cross / 3f);
        }
        if (MathF.Abs(area) < 1e-12f)
            return 0f;
        centroid = origin + sum * (1f / area);
        return MathF.Abs(area);
    }

    static Vector2 ToWorld(Vector2 v, in nkast.Aether.Physics2D.Common.Transform xf) =>
        new(xf.q.R * v.X - xf.q.i * v.Y + xf.p.X, xf.q.i * v.X + xf.q.R * v.Y + xf.p.Y);
}
