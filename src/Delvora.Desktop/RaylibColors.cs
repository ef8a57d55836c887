using RColor = Raylib_cs.Color;

namespace Delvora.Desktop;

/// <summary>The engine's float colours as Raylib's bytes, through the screen's colour filter (see <see cref="Filter"/>).</summary>
static class RaylibColors
{
    /// <summary>
    /// The colour remap every tint is drawn through: the screen's colour filter, which the
    /// renderer sets at the start of each frame (one window, one engine per process).
    /// </summary>
    public static Delvora.Platform.Drawing.ColourMatrix Filter { get; set; } = Delvora.Platform.Drawing.ColourMatrix.Identity;

    public static RColor ToRaylib(this Delvora.Platform.Color c)
    {
        c = Filter.Apply(c);
        return new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
    }

    static byte Byte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
}
