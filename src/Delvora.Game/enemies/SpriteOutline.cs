using System.Numerics;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Enemies;

/// <summary>
/// The physics outline of a sprite: the box around its opaque pixels, in local units from the
/// pivot, made symmetric about the pivot's vertical line (so a flipped sprite keeps the same body)
/// and with its four corners cut by <see cref="CornerPixels"/>, so a body does not catch on tile edges.
/// </summary>
public static class SpriteOutline
{
    public const int CornerPixels = 2;

    /// <summary>The outline, or null for a sprite without opaque pixels.</summary>
    public static Vector2[]? Of(Sprite sprite)
    {
        var r = sprite.rect;
        var tex = sprite.texture;
        int minX = int.MaxValue, maxX = -1, minRow = int.MaxValue, maxRow = -1;
        for (int row = 0; row < r.height; row++)
            for (int col = 0; col < r.width; col++)
            {
                int at = ((r.y + row) * tex.Width + r.x + col) * 4 + 3;
                if (tex.Rgba[at] == 0)
                    continue;
                minX = Math.Min(minX, col);
                maxX = Math.Max(maxX, col);
                minRow = Math.Min(minRow, row);
                maxRow = Math.Max(maxRow, row);
            }
        if (maxX < 0)
            return null;
        float ppu = sprite.pixelsPerUnit;
        float half = Math.Max(sprite.pivot.X - minX, maxX + 1 - sprite.pivot.X) / ppu;
        float bottom = (r.height - (maxRow + 1) - sprite.pivot.Y) / ppu;
        float top = (r.height - minRow - sprite.pivot.Y) / ppu;
        float cut = Math.Min(CornerPixels / ppu, Math.Min(half, (top - bottom) / 2) * 0.5f);
        return
        [
            new(-half + cut, bottom), new(half - cut, bottom), new(half, bottom + cut), new(half, top - cut),
            new(half - cut, top), new(-half + cut, top), new(-half, top - cut), new(-half, bottom + cut),
        ];
    }
}
