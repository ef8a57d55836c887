using System.Numerics;

namespace Delvora.Platform.UI;

/// <summary>The spatial choice of the focus's next widget.</summary>
public static class UiNavigation
{
    /// <summary>How much more a step sideways of the direction costs than a step along it.</summary>
    public const float SidewaysWeight = 2f;

    /// <summary>
    /// The candidate nearest to <paramref name="from"/> in direction <paramref name="dir"/> (a unit
    /// axis, y down), or -1 when none lies that way. A candidate counts when its centre is beyond
    /// <paramref name="from"/>'s centre in that direction; its cost is the distance along the
    /// direction between the centres plus <see cref="SidewaysWeight"/> times the gap between the
    /// two rectangles across it (0 when they overlap across it, so the widget straight ahead wins).
    /// Index <paramref name="skip"/> (the current widget) is never chosen.
    /// </summary>
    public static int Nearest(UiRect from, Vector2 dir, IReadOnlyList<UiRect> candidates, int skip = -1)
    {
        var fc = from.center;
        bool horizontal = dir.Y == 0;
        int best = -1;
        float bestCost = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (i == skip)
                continue;
            var r = candidates[i];
            float along = Vector2.Dot(r.center - fc, dir);
            if (along < 1f)
                continue;
            float gap = horizontal ? Gap(from.y, from.yMax, r.y, r.yMax) : Gap(from.x, from.xMax, r.x, r.xMax);
            float cost = along + SidewaysWeight * gap;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }
        return best;
    }

    static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0, MathF.Max(b0 - a1, a0 - b1));
}
