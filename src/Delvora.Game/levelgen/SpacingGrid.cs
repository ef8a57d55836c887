using System.Numerics;

namespace Delvora.Game.LevelGen;

/// <summary>
/// The matches of one constraint set, bucketed in squares as wide as the set's largest spacing, so a
/// spacing test ("is an earlier match closer than the limit?") visits at most the nine buckets around
/// the point. It answers exactly as a scan of the whole list would.
/// </summary>
public sealed class SpacingGrid(float bucket)
{
    readonly float Bucket = Math.Max(0.68f, bucket);

    /// <summary>Up to this many points a plain scan is quicker than visiting buckets.</summary>
    public const int ScanLimit = 48;

    readonly Dictionary<(int, int), List<Vector3>> buckets = new();
    readonly List<Vector3> all = new();

    public void Add(Vector3 point)
    {
        all.Add(point);
        var key = Key(point);
        if (!buckets.TryGetValue(key, out var list))
            buckets[key] = list = new List<Vector3>(4);
        list.Add(point);
    }

    /// <summary>True when some point lies at a squared distance (z ignored) below <paramref name="limit"/>.</summary>
    public bool AnyCloser(Vector3 point, float limit)
    {
        if (limit <= 0 || all.Count == 0)
            return false;
        if (all.Count <= ScanLimit)
            return !ObjectPlacer.checkDistance(all, point, limit);
        int reach = (int)MathF.Ceiling(MathF.Sqrt(limit) / Bucket);
        var (bx, by) = Key(point);
        for (int y = by - reach; y <= by + reach; y++)
            for (int x = bx - reach; x <= bx + reach; x++)
                if (buckets.TryGetValue((x, y), out var list))
                    foreach (var q in list)
                        if (ObjectPlacer.distance(q, point) < limit)
                            return true;
        return false;
    }

    (int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / Bucket), (int)MathF.Floor(p.Y / Bucket));
}
