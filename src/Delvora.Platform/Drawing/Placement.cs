using System.Numerics;

namespace Delvora.Platform.Drawing;

/// <summary>
/// Where a transform puts a flat drawing in the world: the world position of its origin, its z
/// rotation in degrees (counter-clockwise) and its signed scale (a negative axis mirrors).
/// </summary>
public readonly record struct Placement(Vector2 position, float rotation, Vector2 scale)
{
    public static Placement Of(Transform t)
    {
        if (t.parent == null)
        {
            var p = t.localPosition;
            var s = t.localScale;
            var q = t.localRotation;
            float rot = q.Z == 0 && q.X == 0 && q.Y == 0 ? 0f : t.localEulerZ;
            return new Placement(new Vector2(p.X, p.Y), rot, new Vector2(s.X, s.Y));
        }
        var m = t.localToWorldMatrix;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0)
            sy = -sy;
        float angle = sx > 0 ? MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI) : 0f;
        return new Placement(new Vector2(m.M41, m.M42), angle, new Vector2(sx, sy));
    }

    /// <summary>A point given in the drawing's own units, in the world.</summary>
    public Vector2 ToWorld(Vector2 local)
    {
        float x = local.X * scale.X, y = local.Y * scale.Y;
        if (rotation == 0)
            return new Vector2(position.X + x, position.Y + y);
        float r = rotation * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(position.X + x * c - y * s, position.Y + x * s + y * c);
    }

    /// <summary>The world box around a local rectangle.</summary>
    public (Vector2 min, Vector2 max) Bounds(Vector2 localMin, Vector2 localMax)
    {
        var a = ToWorld(localMin);
        var b = ToWorld(localMax);
        var c = ToWorld(new Vector2(localMin.X, localMax.Y));
        var d = ToWorld(new Vector2(localMax.X, localMin.Y));
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
