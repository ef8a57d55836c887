namespace Delvora.Platform.Drawing;

/// <summary>
/// One frame of a sprite sheet: a picture with a pivot (pixels from its bottom-left corner) and a
/// density in pixels per world unit. This is what a sprite renderer shows.
/// </summary>
public sealed class SpriteSheetFrame
{
    public SpriteSheetFrame(string sheet, string name, int index, PixelImage image, float pivotX, float pivotY, float pixelsPerUnit,
        SliceBorder? border = null)
    {
        Sheet = sheet;
        Name = name;
        Index = index;
        Image = image;
        PivotX = pivotX;
        PivotY = pivotY;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>The asset path of the sheet the frame belongs to.</summary>
    public string Sheet { get; }
    public string Name { get; }

    /// <summary>Position of the frame in its file (0 = the first frame).</summary>
    public int Index { get; }
    public PixelImage Image { get; }
    public int Width => Image.Width;
    public int Height => Image.Height;
    public float PivotX { get; }
    public float PivotY { get; }
    public float PixelsPerUnit { get; }
    public SliceBorder? Border { get; }

    /// <summary>Size in world units.</summary>
    public float WorldWidth => Width / PixelsPerUnit;
    public float WorldHeight => Height / PixelsPerUnit;

    public override string ToString() => $"{Sheet}:{Name}";
}
