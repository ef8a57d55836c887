namespace Delvora.Platform.Drawing;

/// <summary>A rectangle of whole pixels in a texture, (x, y) from its top-left corner.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height);
