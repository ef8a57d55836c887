using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Delvora.Platform.Physics;

/// <summary>
/// One or more closed outlines (paths) in the object's own space, shifted by
/// <see cref="Collider2D.offset"/>. Concave outlines are split into convex pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    readonly List<Vector2[]> paths = new() { DefaultPath() };

    public int pathCount
    {
        get => paths.Count;
        set
        {
            value = Math.Max(0, value);
            while (paths.Count > value)
                paths.RemoveAt(paths.Count - 1);
            while (paths.Count < value)
                paths.Add(Array.Empty<Vector2>());
            MarkShapeDirty();
        }
    }

    /// <summary>The first path's points (setting it makes it the only path).</summary>
    public Vector2[] points
    {
        get => paths.Count > 0 ? (Vector2[])paths[0].Clone() : Array.Empty<Vector2>();
        set
        {
            paths.Clear();
            paths.Add((Vector2[])(value ?? Array.Empty<Vector2>()).Clone());
            MarkShapeDirty();
        }
    }

    public Vector2[] GetPath(int index) =>
        index >= 0 && index < paths.Count ? (Vector2[])paths[index].Clone() : Array.Empty<Vector2>();

    /// <summary>Replaces path <paramref name="index"/>, adding empty paths before it if needed.</summary>
    public void SetPath(int index, IReadOnlyList<Vector2> path)
    {
        if (index < 0)
            throw new ArgumentOutOfRangeException(nameof(index));
        while (paths.Count <= index)
            paths.Add(Array.Empty<Vector2>());
        paths[index] = path.ToArray();
        MarkShapeDirty();
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var o = offset;
        for (int p = 0; p < paths.Count; p++)
        {
            var path = paths[p];
            if (path.Length == 0)
                continue;
            var shifted = new Vector2[path.Length];
            for (int i = 0; i < path.Length; i++)
                shifted[i] = path[i] + o;
            if (!ShapeBuilder.AddPolygon(shifted, toBody, density, shapes))
                Log.Warn($"path {p} of the polygon collider of \"{name}\" ({path.Length} points) is not a usable outline; it is left out");
        }
    }

    static Vector2[] DefaultPath() => new Vector2[] { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };
}
