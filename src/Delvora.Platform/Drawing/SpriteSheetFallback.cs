namespace Delvora.Platform.Drawing;

/// <summary>The stand-in for a sprite that could not be loaded: a magenta and black checker nobody can mistake for art.</summary>
public static class SpriteSheetFallback
{
    public const uint Magenta = 0xFF00FFFF;
    public const uint Black = 0x000000FF;

    /// <summary>Side of one checker square in pixels.</summary>
    public const int Square = 2;

    public static SpriteSheet Create(string path, int width = 16, int height = 16)
    {
        width = Math.Clamp(width, 1, PaletteGrid.MaxSide);
        height = Math.Clamp(height, 1, PaletteGrid.MaxSide);
        var image = new PixelImage(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                image[x, y] = (x / Square + y / Square) % 2 == 0 ? Magenta : Black;
        var frame = new SpriteSheetFrame(path, "fallback", 0, image, width / 2f, height / 2f, PaletteGrid.DefaultPixelsPerUnit);
        return new SpriteSheet(path, [frame], [], isFallback: true);
    }
}
