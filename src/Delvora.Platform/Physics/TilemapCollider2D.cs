using System.Numerics;
using Delvora.Platform.TileMaps;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Delvora.Platform.Physics;

/// <summary>
/// The collider of the <see cref="Tilemap"/> on the same object: closed outlines around its solid
/// cells, rebuilt whenever the set of solid cells changes. Straight runs of tiles are single
/// edges, so bodies slide along floors and walls without catching on the seams between tiles.
/// </summary>
public sealed class TilemapCollider2D : Collider2D
{
    int builtShapeVersion = -1;
    Tilemap? builtFrom;

    /// <summary>How many outline loops the last rebuild made.</summary>
    public int outlineCount { get; private set; }

    Tilemap? Map => GetComponent<Tilemap>();

    internal override bool SourceChanged
    {
        get
        {
            var map = Map;
            return map != builtFrom || (map != null && map.shapeVersion != builtShapeVersion);
        }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var map = Map;
        builtFrom = map;
        outlineCount = 0;
        if (map == null)
        {
            builtShapeVersion = -1;
            Log.Warn($"tile map collider of \"{name}\" has no tile map on its object");
            return;
        }
        builtShapeVersion = map.shapeVersion;
        var cs = map.cellSize;
        var o = offset;
        var points = new List<Vector2>();
        foreach (var loop in TileOutlines.Trace(map))
        {
            points.Clear();
            foreach (var (x, y) in loop)
                points.Add(new Vector2(x * cs.X + o.X, y * cs.Y + o.Y));
            if (ShapeBuilder.AddLoop(points, toBody, shapes))
                outlineCount++;
        }
    }
}
