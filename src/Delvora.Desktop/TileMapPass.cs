using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.TileMaps;

namespace Delvora.Desktop;

/// <summary>
/// Draws tile maps among the world's drawables. Each tile's sprite has its pivot on the cell's
/// centre, then the cell's matrix moves, turns and scales it within the map; the map's tint is
/// multiplied into every tile's own colour. A map's cells are flattened into an array once per
/// change of the map (its version or cell size), so a frame only places and draws them.
/// A tile whose picture exactly covers its cell (turned, if at all, by quarter turns) is drawn
/// over the target pixels between its cell's edges, each edge rounded on its own: neighbours
/// share an edge, so they meet without a seam or an overlap at any zoom, where a cell is a
/// fraction of pixels wide.
/// Only the tiles whose cells lie inside the view (widened by the reach of the map's largest
/// picture) are visited: the batch keeps its tiles indexed by chunks of cells, and a frame walks
/// the chunks the view covers, drawing their tiles in the map's own order.
/// </summary>
sealed class TileMapPass
{
    /// <summary>Frames after which the batch of a map that is no longer drawn is dropped.</summary>
    public const int ForgetAfterFrames = 300;

    readonly TextureCache textures;
    readonly Dictionary<Tilemap, Batch> batches = new();
    readonly Dictionary<SpriteSheetFrame, Sprite> frameSprites = new();
    readonly HashSet<Type> reportedTypes = new();
    readonly List<Tilemap> stale = new();
    int frame;

    public TileMapPass(TextureCache textures) => this.textures = textures;

    /// <summary>True for the kinds of component this pass draws (whether or not they have anything to draw now).</summary>
    public static bool MayDraw(Component component) => component is Tilemap;

    public bool Accepts(Component component, out string? layer, out int order)
    {
        if (component is Tilemap map && map.tileCount > 0)
        {
            layer = map.sortingLayerName;
            order = map.sortingOrder;
            return true;
        }
        layer = null;
        order = 0;
        return false;
    }

    /// <summary>Called once per frame before drawing; forgets maps not drawn for a while.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % ForgetAfterFrames != 0)
            return;
        foreach (var (map, batch) in batches)
            if (frame - batch.LastFrame > ForgetAfterFrames)
                stale.Add(map);
        foreach (var map in stale)
            batches.Remove(map);
        stale.Clear();
    }

    public void Draw(Component component, in WorldView view)
    {
        var map = (Tilemap)component;
        if (!batches.TryGetValue(map, out var batch))
            batches[map] = batch = new Batch();
        var cellSize = map.cellSize;
        if (batch.Version != map.version || batch.CellSize != cellSize || batch.Count < 0)
            batch.Rebuild(map, cellSize, this);
        batch.LastFrame = frame;

        var placement = Placement.Of(map.transform);
        bool mapMirrored = placement.scale.X * placement.scale.Y < 0;
        // Cell edges stay lines of the target only while the map itself is not turned.
        bool snapEdges = placement.rotation == 0;
        int visible = batch.Visible(placement, view);
        var order = batch.VisibleTiles;
        for (int v = 0; v < visible; v++)
        {
            int i = order[v];
            ref var t = ref batch.Tiles[i];
            var sprite = t.Sprite;
            if (snapEdges && t.FillsCell)
            {
                float sxs = placement.scale.X * t.Scale.X, sys = placement.scale.Y * t.Scale.Y;
                DrawOnCellEdges(textures.Get(sprite.texture), sprite.rect, t, placement, sxs < 0, sys < 0,
                    mapMirrored ? -t.Rotation : t.Rotation, view);
                continue;
            }
            var at = view.WorldToTarget(placement.ToWorld(t.Center));
            float sx = placement.scale.X * t.Scale.X, sy = placement.scale.Y * t.Scale.Y;
            float rotation = placement.rotation + (mapMirrored ? -t.Rotation : t.Rotation);
            float k = view.pixelsPerUnit / sprite.pixelsPerUnit;
            WorldPass.DrawRect(textures.Get(sprite.texture), sprite.rect, sprite.pivot, k * MathF.Abs(sx), k * MathF.Abs(sy), sx < 0, sy < 0,
                at, rotation, t.Tint, view);
        }
    }

    /// <summary>
    /// Draws a tile over the target pixels between its cell's edges (rounded to whole pixels), turned
    /// by <paramref name="quarterTurns"/> degrees (a multiple of 90) about the middle of those pixels.
    /// </summary>
    static void DrawOnCellEdges(Raylib_cs.Texture2D texture, PixelRect rect, in PlacedTile t, in Placement placement, bool flipX, bool flipY,
        float quarterTurns, in WorldView view)
    {
        var a = view.WorldToTarget(placement.ToWorld(new Vector2(t.Edges.X, t.Edges.Y)));
        var b = view.WorldToTarget(placement.ToWorld(new Vector2(t.Edges.Z, t.Edges.W)));
        float x0 = MathF.Round(MathF.Min(a.X, b.X)), x1 = MathF.Round(MathF.Max(a.X, b.X));
        float y0 = MathF.Round(MathF.Min(a.Y, b.Y)), y1 = MathF.Round(MathF.Max(a.Y, b.Y));
        if (x1 <= x0 || y1 <= y0 || x1 < 0 || y1 < 0 || x0 > view.targetWidth || y0 > view.targetHeight)
            return;
        var source = new Raylib_cs.Rectangle(rect.x, rect.y, flipX ? -rect.width : rect.width, flipY ? -rect.height : rect.height);
        float w = x1 - x0, h = y1 - y0;
        // A quarter turn lays the picture's width along the target's height.
        bool across = MathF.Abs(quarterTurns % 180) == 90;
        float dw = across ? h : w, dh = across ? w : h;
        var dest = new Raylib_cs.Rectangle(x0 + w / 2, y0 + h / 2, dw, dh);
        Raylib_cs.Raylib.DrawTexturePro(texture, source, dest, new Vector2(dw / 2, dh / 2), -quarterTurns, t.Tint);
    }

    /// <summary>A tile's picture as a sprite: a <see cref="Sprite"/>, or a sprite-sheet frame (given a texture of its own once).</summary>
    Sprite? SpriteOf(Tile tile)
    {
        switch (tile.sprite)
        {
            case null:
                return null;
            case Sprite s:
                return s;
            case SpriteSheetFrame f:
                if (!frameSprites.TryGetValue(f, out var made))
                    frameSprites[f] = made = new Sprite(Texture.FromImage(f.Image, f.ToString()), new PixelRect(0, 0, f.Width, f.Height),
                        new Vector2(f.PivotX, f.PivotY), f.PixelsPerUnit, f.Name, f.Border);
                return made;
            default:
                if (reportedTypes.Add(tile.sprite.GetType()))
                    Log.Warn($"tile \"{tile.name}\" holds a {tile.sprite.GetType().Name} as its sprite; tiles draw a Sprite or a sprite-sheet frame");
                return null;
        }
    }

    struct PlacedTile
    {
        public Sprite Sprite;
        public Vector2 Center;
        public float Rotation;
        public Vector2 Scale;
        public Raylib_cs.Color Tint;

        /// <summary>The picture covers exactly its cell, turned by quarter turns or not at all.</summary>
        public bool FillsCell;

        /// <summary>The cell's left, bottom, right and top edges in the map's own space, the same numbers its neighbours have.</summary>
        public Vector4 Edges;
    }

    sealed class Batch
    {
        public PlacedTile[] Tiles = new PlacedTile[64];
        public int Count = -1;
        public int Version;
        public Vector3 CellSize;
        public int LastFrame;

        /// <summary>The indices of the tiles the last <see cref="Visible"/> found, in drawing order.</summary>
        public int[] VisibleTiles = new int[64];

        readonly TileCullIndex index = new();
        CellPos[] cells = new CellPos[64];

        /// <summary>Finds the tiles to draw for the view and returns how many (their indices are in <see cref="VisibleTiles"/>).</summary>
        public int Visible(in Placement placement, in WorldView view) => index.Query(placement, view, VisibleTiles);

        public void Rebuild(Tilemap map, Vector3 cellSize, TileMapPass pass)
        {
            Version = map.version;
            CellSize = cellSize;
            Count = 0;
            var tint = map.color;
            foreach (var cell in map.tiles)
            {
                var sprite = pass.SpriteOf(cell.tile);
                if (sprite == null)
                    continue;
                if (Count == Tiles.Length)
                {
                    Array.Resize(ref Tiles, Count * 2);
                    Array.Resize(ref cells, Count * 2);
                    Array.Resize(ref VisibleTiles, Count * 2);
                }
                var m = cell.matrix;
                float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
                float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
                if (m.M11 * m.M22 - m.M12 * m.M21 < 0)
                    sy = -sy;
                var local = map.CellToLocal(cell.cell);
                var far = map.CellToLocal(new CellPos(cell.cell.x + 1, cell.cell.y + 1, cell.cell.z));
                var placed = new PlacedTile
                {
                    Sprite = sprite,
                    Center = new Vector2(local.X + cellSize.X * 0.5f + m.M41, local.Y + cellSize.Y * 0.5f + m.M42),
                    Rotation = sx > 0 ? MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI) : 0f,
                    Scale = new Vector2(sx, sy),
                    Tint = (tint * cell.tile.color).ToRaylib(),
                    Edges = new Vector4(local.X, local.Y, far.X, far.Y),
                };
                placed.FillsCell = FillsCell(placed, cellSize);
                if (placed.FillsCell)
                    placed.Rotation = MathF.Round(placed.Rotation / 90) * 90;
                cells[Count] = cell.cell;
                Tiles[Count++] = placed;
            }
            float reach = 0;
            for (int i = 0; i < Count; i++)
            {
                ref var t = ref Tiles[i];
                var cellCentre = new Vector2(t.Edges.X + t.Edges.Z, t.Edges.Y + t.Edges.W) * 0.5f;
                reach = MathF.Max(reach, TileCullIndex.Reach(t.Sprite, t.Scale, t.Center - cellCentre));
            }
            index.Build(cells.AsSpan(0, Count), cellSize, reach);
        }

        /// <summary>Whether the tile's picture, placed as it is, covers its cell's rectangle and nothing else.</summary>
        static bool FillsCell(in PlacedTile t, Vector3 cellSize)
        {
            float turns = t.Rotation / 90;
            if (MathF.Abs(turns - MathF.Round(turns)) > 1e-3f || cellSize.X <= 0 || cellSize.Y <= 0)
                return false;
            var s = t.Sprite;
            // The picture's corners from its pivot, in map units, mirrored and turned as drawn.
            float left = -s.pivot.X / s.pixelsPerUnit * t.Scale.X, right = (s.rect.width - s.pivot.X) / s.pixelsPerUnit * t.Scale.X;
            float bottom = -s.pivot.Y / s.pixelsPerUnit * t.Scale.Y, top = (s.rect.height - s.pivot.Y) / s.pixelsPerUnit * t.Scale.Y;
            float r = t.Rotation * (MathF.PI / 180f);
            float c = MathF.Round(MathF.Cos(r)), sn = MathF.Round(MathF.Sin(r));
            var center = t.Center;
            Vector2 Corner(float x, float y) => new(center.X + x * c - y * sn, center.Y + x * sn + y * c);
            Vector2 a = Corner(left, bottom), b = Corner(left, top), d = Corner(right, bottom), e = Corner(right, top);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(d, e));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(d, e));
            float tolerance = 1e-3f * MathF.Min(cellSize.X, cellSize.Y);
            return MathF.Abs(min.X - t.Edges.X) < tolerance && MathF.Abs(min.Y - t.Edges.Y) < tolerance
                && MathF.Abs(max.X - t.Edges.Z) < tolerance && MathF.Abs(max.Y - t.Edges.W) < tolerance;
        }
    }
}
