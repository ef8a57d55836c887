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
        for (int i = 0; i < batch.Count; i++)
        {
            ref var t = ref batch.Tiles[i];
            var sprite = t.Sprite;
            var at = view.WorldToTarget(placement.ToWorld(t.Center));
            float sx = placement.scale.X * t.Scale.X, sy = placement.scale.Y * t.Scale.Y;
            float rotation = placement.rotation + (mapMirrored ? -t.Rotation : t.Rotation);
            float k = view.pixelsPerUnit / sprite.pixelsPerUnit;
            WorldPass.DrawRect(textures.Get(sprite.texture), sprite.rect, sprite.pivot, k * MathF.Abs(sx), k * MathF.Abs(sy), sx < 0, sy < 0,
                at, rotation, t.Tint, view);
        }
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
    }

    sealed class Batch
    {
        public PlacedTile[] Tiles = new PlacedTile[64];
        public int Count = -1;
        public int Version;
        public Vector3 CellSize;
        public int LastFrame;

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
                    Array.Resize(ref Tiles, Count * 2);
                var m = cell.matrix;
                float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
                float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
                if (m.M11 * m.M22 - m.M12 * m.M21 < 0)
                    sy = -sy;
                var local = map.CellToLocal(cell.cell);
                Tiles[Count++] = new PlacedTile
                {
                    Sprite = sprite,
                    Center = new Vector2(local.X + cellSize.X * 0.5f + m.M41, local.Y + cellSize.Y * 0.5f + m.M42),
                    Rotation = sx > 0 ? MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI) : 0f,
                    Scale = new Vector2(sx, sy),
                    Tint = (tint * cell.tile.color).ToRaylib(),
                };
            }
        }
    }
}
