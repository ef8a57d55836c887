using System.CommandLine;
using Delvora.Game.LevelGen;
using Delvora.Platform;

namespace Delvora.Tools;

/// <summary>
/// <c>cave-stats [--from A] [--to B] [--record-counters 0,10,15,40] [--content DIR]</c>: builds the
/// cave of every seed from A to B at each run depth (on every core) and prints, per difficulty level,
/// how many enemies and hazards a cave holds (mean, least, most) and each kind's mean count per cave
/// and share of caves that have it, and the breakables. Hazards are the objects that hurt or hunt the hero and the pools
/// of lava or acid.
/// </summary>
public static class CaveStatsCommand
{
    /// <summary>The objects that are hazards (the rest, such as webs, only slow or decorate).</summary>
    public static readonly IReadOnlySet<string> Hazards = new HashSet<string> { "Spikes", "Spider", "Dropper", "ChaseCube" };

    public static Command Create()
    {
        var from = new Option<int>("--from") { Description = "first seed", DefaultValueFactory = _ => 1 };
        var to = new Option<int>("--to") { Description = "last seed", DefaultValueFactory = _ => 1000 };
        var counters = new Option<string>("--record-counters") { Description = "run depths, comma separated", DefaultValueFactory = _ => "0,10,15,40" };
        var content = new Option<DirectoryInfo?>("--content") { Description = "content folder (default: the one beside the tools)" };
        var command = new Command("cave-stats", "count the enemies and hazards of the caves of a range of seeds") { from, to, counters, content };
        command.SetAction(result => Run(result.GetValue(from), result.GetValue(to), result.GetValue(counters)!, result.GetValue(content)?.FullName, Console.Out));
        return command;
    }

    sealed record CaveCount(int level, Dictionary<string, int> enemies, Dictionary<string, int> hazards, int breakables);

    public static int Run(int from, int to, string counterList, string? contentDir, TextWriter output)
    {
        if (SeedRange.Depths(from, to, counterList) is not { } depths)
            return 1;
        var assets = contentDir == null ? Assets.Default() : new Assets(contentDir);
        var builders = new ThreadLocal<CaveBuilder>(() => new CaveBuilder(assets));
        var counts = new CaveCount[(to - from + 1) * depths.Length];
        Parallel.For(0, counts.Length, i =>
        {
            int seed = from + i / depths.Length, depth = depths[i % depths.Length];
            var cave = builders.Value!.Build(new SharedRandom(), seed, depth);
            var enemies = new Dictionary<string, int>();
            var hazards = new Dictionary<string, int>();
            foreach (var p in cave.placer.placements!)
                if (p.kind == "enemy")
                    enemies[p.name] = enemies.GetValueOrDefault(p.name) + 1;
                else if (p.kind == "object" && Hazards.Contains(p.name))
                    hazards[p.name] = hazards.GetValueOrDefault(p.name) + 1;
            string liquid = cave.theme.theme.LiquidName;
            int pools = cave.pools.Bodies.Count;
            if (liquid != PoolRows.WaterName && pools > 0)
                hazards[liquid + " pool"] = pools;
            counts[i] = new CaveCount(cave.theme.level, enemies, hazards, cave.placer.placements!.Count(p => p.kind == "breakable"));
        });
        output.WriteLine($"seeds {from}..{to}, record counters {string.Join(",", depths)}: {counts.Length} caves");
        foreach (var group in counts.GroupBy(c => c.level).OrderBy(g => g.Key))
        {
            var caves = group.ToList();
            output.WriteLine($"difficulty level {group.Key}: {caves.Count} caves");
            Summary(output, "enemies", caves.Select(c => c.enemies).ToList());
            Summary(output, "hazards", caves.Select(c => c.hazards).ToList());
            output.WriteLine($"  breakables per cave: mean {caves.Average(c => c.breakables):0.0}, least {caves.Min(c => c.breakables)}, most {caves.Max(c => c.breakables)}");
        }
        return 0;
    }

    static void Summary(TextWriter output, string what, List<Dictionary<string, int>> caves)
    {
        var totals = caves.Select(c => c.Values.Sum()).ToList();
        output.WriteLine($"  {what} per cave: mean {totals.Average():0.0}, least {totals.Min()}, most {totals.Max()}; kinds per cave: mean {caves.Average(c => c.Count):0.0}");
        foreach (string name in caves.SelectMany(c => c.Keys).Distinct().Order(StringComparer.Ordinal))
            output.WriteLine($"    {name,-12} mean {caves.Average(c => c.GetValueOrDefault(name)):0.00} per cave, in {100.0 * caves.Count(c => c.ContainsKey(name)) / caves.Count:0}% of caves");
    }
}
