using System.Numerics;

namespace Delvora.Platform.Drawing;

/// <summary>
/// The frames of one sprite sheet packed side by side into one texture, with a sprite per frame,
/// so everything drawn from one sheet shares a texture. Loaded by asset path once
/// <see cref="Register"/> has run: <c>Load&lt;SpriteAtlas&gt;(path)</c>, or
/// <c>Load&lt;Sprite&gt;(path)</c> for the sheet's first frame and <c>"path:frame"</c> for a named one.
/// </summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    // Each state's sprites, made once: animators ask for them at every change of state.
    readonly Dictionary<string, IReadOnlyList<Sprite>> animations = new(StringComparer.Ordinal);
    readonly IReadOnlyList<Sprite> fallbackFrames;

    /// <summary>
    /// Pixels of gutter around every frame, filled with copies of the frame's edge pixels. A frame
    /// drawn at a scale that is not whole, or tiled across a large area, is sampled now and then a
    /// hair beyond its edge; the gutter makes that sample the frame's own edge colour instead of a
    /// neighbouring frame's (which drew lines of another picture between the tiles).
    /// </summary>
    public const int Gutter = 1;

    public SpriteAtlas(SpriteSheet sheet)
    {
        Sheet = sheet;
        int width = 0, height = 0;
        foreach (var f in sheet.Frames)
        {
            width += f.Width + 2 * Gutter;
            height = Math.Max(height, f.Height + 2 * Gutter);
        }
        var image = new PixelImage(Math.Max(width, 1), Math.Max(height, 1));
        var sprites = new List<Sprite>(sheet.Frames.Count);
        var origins = new List<int>(sheet.Frames.Count);
        int x = 0;
        foreach (var f in sheet.Frames)
        {
            origins.Add(x + Gutter);
            DrawExtruded(image, f.Image, x + Gutter, Gutter);
            x += f.Width + 2 * Gutter;
        }
        Texture = Texture.FromImage(image, sheet.Path);
        for (int i = 0; i < sheet.Frames.Count; i++)
        {
            var f = sheet.Frames[i];
            var sprite = new Sprite(Texture, new PixelRect(origins[i], Gutter, f.Width, f.Height), new Vector2(f.PivotX, f.PivotY), f.PixelsPerUnit,
                f.Name, f.Border);
            sprites.Add(sprite);
            byName.TryAdd(f.Name, sprite);
        }
        Sprites = sprites;
        foreach (var name in sheet.AnimationNames)
            animations[name] = sheet.Animation(name)!.Frames.Select(f => sprites[f.Index]).ToList();
        fallbackFrames = [sprites[0]];
    }

    /// <summary>Draws <paramref name="frame"/> at (x, y) and repeats its outermost pixels into the gutter around it.</summary>
    static void DrawExtruded(PixelImage atlas, PixelImage frame, int x, int y)
    {
        if (frame.Width == 0 || frame.Height == 0)
            return;
        for (int dy = -Gutter; dy < frame.Height + Gutter; dy++)
            for (int dx = -Gutter; dx < frame.Width + Gutter; dx++)
                atlas[x + dx, y + dy] = frame[Math.Clamp(dx, 0, frame.Width - 1), Math.Clamp(dy, 0, frame.Height - 1)];
    }

    public SpriteSheet Sheet { get; }
    public Texture Texture { get; }

    /// <summary>One sprite per frame, in the sheet's order.</summary>
    public IReadOnlyList<Sprite> Sprites { get; }

    public Sprite First => Sprites[0];

    public Sprite? Frame(string name) => byName.GetValueOrDefault(name);

    /// <summary>The sprites of a named animation state's frames, in playing order; empty when the sheet has no such state.</summary>
    public IReadOnlyList<Sprite> Animation(string state)
    {
        if (animations.TryGetValue(state, out var frames))
            return frames;
        return Sheet.IsFallback ? fallbackFrames : [];
    }

    /// <summary>Registers the sprite-sheet loader and the atlas and sprite loaders on <paramref name="assets"/>.</summary>
    public static void Register(Assets assets)
    {
        SpriteSheetLoader.Register(assets);
        assets.Register<SpriteAtlas>((a, path) => a.Load<SpriteSheet>(path) is { } sheet ? new SpriteAtlas(sheet) : null);
        assets.Register<Sprite>((a, path) =>
        {
            int colon = path.LastIndexOf(':');
            if (colon < 0)
                return a.Load<SpriteAtlas>(path)?.First;
            var atlas = a.Load<SpriteAtlas>(path[..colon]);
            string frame = path[(colon + 1)..];
            var sprite = atlas?.Frame(frame);
            if (sprite == null && atlas != null)
            {
                Log.Warn($"sprite \"{path[..colon]}\" has no frame \"{frame}\"; showing its first frame");
                return atlas.First;
            }
            return sprite;
        });
    }
}
