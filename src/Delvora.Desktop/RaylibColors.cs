using RColor = Raylib_cs.Color;

namespace Delvora.Desktop;

/// <summary>The engine's float colours as Raylib's bytes.</summary>
static class RaylibColors
{
    public static RColor ToRaylib(this Delvora.Platform.Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    static byte Byte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
}
