/*
 * Answers whether two placed shapes touch by letting the library's narrow-phase routines fill a
 * contact manifold and checking whether it holds a point. A chain is first reduced to the one edge
 * its child index names, written into an edge shape that the instance reuses. Because of that
 * shared scratch state, one instance must not run two tests at the same time.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using XForm = nkast.Aether.Physics2D.Common.Transform;

namespace Delvora.Platform.Physics;

/// <summary>
/// Whether two shapes touch, by the same contact manifolds the solver uses. Unlike the library's
/// overlap test it allocates nothing, so it can run every step.
/// </summary>
internal sealed class ShapeOverlap
{
    /// <summary>
    /// There is one scratch edge per side, so that two chains would not overwrite each other; the
    /// starting coordinates are replaced before use.
    /// </summary>
    readonly EdgeShape edgeA = new(Vector2.Zero, new Vector2(1f, 0f));
    readonly EdgeShape edgeB = new(Vector2.Zero, new Vector2(1f, 0f));

    /// <summary>
    /// The child indices matter only for chains and are ignored for other shapes.
    /// </summary>
    public bool Test(Shape a, int childA, ref XForm xfA, Shape b, int childB, ref XForm xfB)
    {
        if (a is ChainShape ca)
            a = EdgeOf(ca, childA, edgeA);
        if (b is ChainShape cb)
            b = EdgeOf(cb, childB, edgeB);
        var m = new Manifold();
        switch (a, b)
        {
            case (PolygonShape pa, PolygonShape pb):
                AetherCollision.CollidePolygons(ref m, pa, ref xfA, pb, ref xfB);
                break;
            case (PolygonShape pa, CircleShape cb2):
                AetherCollision.CollidePolygonAndCircle(ref m, pa, ref xfA, cb2, ref xfB);
                break;
            // The library routine takes the polygon first, so shapes and transforms are swapped
            // together; the swap does not matter here, as only the number of contact points is
            // read.
            case (CircleShape ca2, PolygonShape pb):
                AetherCollision.CollidePolygonAndCircle(ref m, pb, ref xfB, ca2, ref xfA);
                break;
            case (CircleShape ca2, CircleShape cb2):
                AetherCollision.CollideCircles(ref m, ca2, ref xfA, cb2, ref xfB);
                break;
            case (EdgeShape ea, PolygonShape pb):
                AetherCollision.CollideEdgeAndPolygon(ref m, ea, ref xfA, pb, ref xfB);
                break;
            case (PolygonShape pa, EdgeShape eb):
                AetherCollision.CollideEdgeAndPolygon(ref m, eb, ref xfB, pa, ref xfA);
                break;
            case (EdgeShape ea, CircleShape cb2):
                AetherCollision.CollideEdgeAndCircle(ref m, ea, ref xfA, cb2, ref xfB);
                break;
            case (CircleShape ca2, EdgeShape eb):
                AetherCollision.CollideEdgeAndCircle(ref m, eb, ref xfB, ca2, ref xfA);
                break;
            default:
                return false; // edge against edge has no inside to overlap
        }
        return m.PointCount > 0;
    }

    // The library's own child-edge getter makes a new shape each call.
    static EdgeShape EdgeOf(ChainShape chain, int child, EdgeShape into)
    {
        var v = chain.Vertices;
        // The end index wraps, so a child at the last vertex joins back to the first: with 4
        // vertices, child 3 runs from 3 to 0.
        into.Set(v[child], v[(child + 1) % v.Count]);
        // With no neighbouring vertices set, the edge is tested on its own, not as part of a
        // smooth chain.
        into.HasVertex0 = false;
        into.HasVertex3 = false;
        return into;
    }
}
