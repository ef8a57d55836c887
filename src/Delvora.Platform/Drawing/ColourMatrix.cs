namespace Delvora.Platform.Drawing;

/// <summary>
/// A 3 × 3 matrix over linear-light RGB (rows give red, green, blue), applied to sRGB colours:
/// decode to linear light, multiply, clamp, encode. The screen's <see cref="Screen.colourFilter"/>
/// is one: the backend passes every picture and every tint through it as it draws. Alpha is kept.
/// </summary>
public readonly record struct ColourMatrix(
    float m00, float m01, float m02,
    float m10, float m11, float m12,
    float m20, float m21, float m22)
{
    public static readonly ColourMatrix Identity = new(1, 0, 0, 0, 1, 0, 0, 0, 1);

    public bool IsIdentity => this == Identity;

    public static ColourMatrix operator *(ColourMatrix a, ColourMatrix b) => new(
        a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20, a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21, a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22,
        a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20, a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21, a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22,
        a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20, a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21, a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22);

    public static ColourMatrix operator +(ColourMatrix a, ColourMatrix b) => new(
        a.m00 + b.m00, a.m01 + b.m01, a.m02 + b.m02, a.m10 + b.m10, a.m11 + b.m11, a.m12 + b.m12, a.m20 + b.m20, a.m21 + b.m21, a.m22 + b.m22);

    public static ColourMatrix operator -(ColourMatrix a, ColourMatrix b) => new(
        a.m00 - b.m00, a.m01 - b.m01, a.m02 - b.m02, a.m10 - b.m10, a.m11 - b.m11, a.m12 - b.m12, a.m20 - b.m20, a.m21 - b.m21, a.m22 - b.m22);

    /// <summary>Multiplies linear-light values.</summary>
    public (float r, float g, float b) ApplyLinear(float r, float g, float b) =>
        (m00 * r + m01 * g + m02 * b, m10 * r + m11 * g + m12 * b, m20 * r + m21 * g + m22 * b);

    /// <summary>The colour as drawn through the matrix.</summary>
    public Color Apply(Color c)
    {
        if (IsIdentity)
            return c;
        var (r, g, b) = ApplyLinear(ToLinear(c.r), ToLinear(c.g), ToLinear(c.b));
        return new Color(ToSrgb(r), ToSrgb(g), ToSrgb(b), c.a);
    }

    /// <summary>Writes <paramref name="source"/> (RGBA bytes) through the matrix into <paramref name="target"/> (the same length).</summary>
    public void ApplyRgba(ReadOnlySpan<byte> source, Span<byte> target)
    {
        if (IsIdentity)
        {
            source.CopyTo(target);
            return;
        }
        var linear = LinearOfByte;
        for (int i = 0; i + 3 < source.Length; i += 4)
        {
            var (r, g, b) = ApplyLinear(linear[source[i]], linear[source[i + 1]], linear[source[i + 2]]);
            target[i] = Byte(ToSrgb(r));
            target[i + 1] = Byte(ToSrgb(g));
            target[i + 2] = Byte(ToSrgb(b));
            target[i + 3] = source[i + 3];
        }
    }

    static readonly float[] LinearOfByte = Enumerable.Range(0, 256).Select(i => ToLinear(i / 255f)).ToArray();

    static byte Byte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>Encodes linear light, clamped to 0..1, as sRGB.</summary>
    public static float ToSrgb(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }
}
