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

    public SpriteAtlas(SpriteSheet sheet)
    {
        Sheet = sheet;
        int width = 0, height = 0;
        foreach (var f in sheet.Frames)
        {
            width += f.Width;
            height = Math.Max(height, f.Height);
        }
        var image = new PixelImage(width, height);
        var sprites = new List<Sprite>(sheet.Frames.Count);
        int x = 0;
        foreach (var f in sheet.Frames)
        {
            image.Draw(f.Image, x, 0);
            x += f.Width;
        }
        Texture = Texture.FromImage(image, sheet.Path);
        x = 0;
        foreach (var f in sheet.Frames)
        {
            var sprite = new Sprite(Texture, new PixelRect(x, 0, f.Width, f.Height), new Vector2(f.PivotX, f.PivotY), f.PixelsPerUnit,
                f.Name, f.Border);
            sprites.Add(sprite);
            byName.TryAdd(f.Name, sprite);
            x += f.Width;
        }
        Sprites = sprites;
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
        var anim = Sheet.Animation(state);
        if (anim == null)
            return [];
        return anim.Frames.Select(f => Sprites[f.Index]).ToList();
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
