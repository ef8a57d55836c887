/*
 * Turns outlines and circles into the physics library's shapes and appends them to the caller's
 * list, so one list can gather the shapes of several colliders. Polygons and loops go through the
 * same preparation: each point is moved by the given matrix, converted to physics units and
 * compared with its neighbour to drop near duplicates. Circles skip the matrix, so their centre
 * must already be in body space. The polygon and loop methods return false when they added
 * nothing, which leaves the reporting to the caller.
 */
using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using NVec = System.Numerics.Vector2;

namespace Delvora.Platform.Physics;

/// <summary>Turns outlines in body space into the physics library's shapes.</summary>
internal static class ShapeBuilder
{
    const float MinArea = 1e-6f;

    /// <summary>Adds a polygon, split into convex pieces when it is concave or has too many corners. False when the outline is degenerate.</summary>
    public static bool AddPolygon(ReadOnlySpan<NVec> points, in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        // This only rejects short input cheaply; the corner count is tested again below because
        // removing duplicates can shrink the outline.
        if (points.Length < 3)
            return false;
        var verts = new Vertices(points.Length);
        foreach (var p in points)
            verts.Add(PhysicsUnits.ToPhysics(NVec.Transform(p, toBody)));
        RemoveDuplicates(verts);
        if (verts.Count < 3 || MathF.Abs(verts.GetSignedArea()) < MinArea)
            return false;
        // A clockwise outline, or one that the matrix mirrored, is reversed here, so the convex
        // case and the split both start from the same winding.
        verts.ForceCounterClockWise();
        float d = PhysicsUnits.DensityToPhysics(density);
        if (verts.Count <= Settings.MaxPolygonVertices && verts.IsConvex())
        {
            shapes.Add(new PolygonShape(verts, d));
            return true;
        }
        List<Vertices> parts;
        try
        {
            parts = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception e)
        {
            Log.Warn($"polygon outline of {points.Length} points could not be split into convex parts ({e.Message})");
            return false;
        }
        bool any = false;
        // Slivers left by the split are dropped one by one, and the outline counts as usable if at
        // least one piece survives.
        foreach (var part in parts)
        {
            if (part.Count < 3 || MathF.Abs(part.GetSignedArea()) < MinArea)
                continue;
            part.ForceCounterClockWise();
            shapes.Add(new PolygonShape(part, d));
            any = true;
        }
        return any;
    }

    public static void AddCircle(NVec centre, float radius, float density, List<Shape> shapes)
    {
        if (radius <= 0)
            return;
        shapes.Add(new CircleShape(PhysicsUnits.LengthToPhysics(radius), PhysicsUnits.DensityToPhysics(density))
        {
            Position = PhysicsUnits.ToPhysics(centre),
        });
    }

    /// <summary>Adds a closed chain (a loop of edges with no inside) through the points.</summary>
    public static bool AddLoop(IReadOnlyList<NVec> points, in Matrix3x2 toBody, List<Shape> shapes)
    {
        if (points.Count < 3)
            return false;
        var verts = new Vertices(points.Count);
        foreach (var p in points)
            verts.Add(PhysicsUnits.ToPhysics(NVec.Transform(p, toBody)));
        RemoveDuplicates(verts);
        if (verts.Count < 3)
            return false;
        shapes.Add(new ChainShape(verts, true));
        return true;
    }

    /// <summary>
    /// Drops each point that lies within the library's linear slop of the one after it, the last
    /// being compared with the first. Walking backwards keeps the indices still to visit valid
    /// after a removal. For A, B, C, A the final A matches index 0 and goes, leaving A, B, C.
    /// </summary>
    static void RemoveDuplicates(Vertices verts)
    {
        float slop = Settings.LinearSlop;
        for (int i = verts.Count - 1; i >= 0 && verts.Count > 0; i--)
        {
            var a = verts[i];
            var b = verts[(i + 1) % verts.Count];
            if (verts.Count > 1 && (a - b).LengthSquared() < slop * slop)
                verts.RemoveAt(i);
        }
    }
}
