/*
 * Sweeps a range of seeds in parallel, building and solving one cave per seed and run depth, then
 * prints totals, timings and failures. Create wires the options to Run, which does all the work.
 * The workers share the per-depth counts under a lock, a tick counter through Interlocked, and
 * concurrent collections for failures, blames and finished seeds. Printing starts only after
 * Parallel.For has returned, so the report reads these without locking.
 */
using System.Collections.Concurrent;
using System.CommandLine;
using System.Diagnostics;
using Delvora.Game.LevelGen;
using Delvora.Game.LevelGen.Solver;
using Delvora.Platform;

namespace Delvora.Tools;

/// <summary>
/// <c>solve-sweep [--from A] [--to B] [--record-counters 0,10,15,40] [--seconds S]</c>: builds and
/// solves the cave of every seed from A to B at each run depth, on every core, and prints how many
/// caves were solved, how many are solvable, the time per cave and the first unsolvable ones. With
/// <c>--seconds</c> it stops starting new seeds after that long and says how far it got.
/// </summary>
public static class SolveSweepCommand
{
    public static Command Create()
    {
        var from = new Option<int>("--from") { Description = "first seed", DefaultValueFactory = _ => 1 };
        var to = new Option<int>("--to") { Description = "last seed", DefaultValueFactory = _ => 100_000 };
        var counters = new Option<string>("--record-counters") { Description = "run depths, comma separated", DefaultValueFactory = _ => "0,10,15,40" };
        var seconds = new Option<int>("--seconds") { Description = "stop starting seeds after this many seconds (0: no limit)" };
        var content = new Option<DirectoryInfo?>("--content") { Description = "content folder (default: the one beside the tools)" };
        var blame = new Option<bool>("--blame") { Description = "tally the doors and rooms that make caves unsolvable" };
        var command = new Command("solve-sweep", "solve the caves of a range of seeds and report the figures") { from, to, counters, seconds, content, blame };
        command.SetAction(result => Run(result.GetValue(from), result.GetValue(to), result.GetValue(counters)!, result.GetValue(seconds),
            result.GetValue(content)?.FullName, Console.Out, result.GetValue(blame)));
        return command;
    }

    /// <summary>
    /// Returns 1 only for a bad range or counter list, whose reason SeedRange.Depths has already
    /// printed. Unsolvable caves are a finding of the sweep and still give 0.
    /// </summary>
    public static int Run(int from, int to, string counterList, int seconds, string? contentDir, TextWriter output, bool blame = false)
    {
        if (SeedRange.Depths(from, to, counterList) is not { } depths)
            return 1;
        var assets = contentDir == null ? Assets.Default() : new Assets(contentDir);
        // Each worker thread gets its own builder on first use and keeps it for later seeds, so no
        // builder is used by two threads at once.
        var builders = new ThreadLocal<CaveBuilder>(() => new CaveBuilder(assets));
        var clock = Stopwatch.StartNew();
        // Zero or a negative number of seconds means no limit. The long factor keeps the product
        // from overflowing an int.
        long deadline = seconds > 0 ? seconds * 1000L : long.MaxValue;
        var perDepth = depths.ToDictionary(d => d, _ => (caves: 0, solvable: 0));
        var failures = new ConcurrentBag<(int seed, int depth, string verdict)>();
        var blames = new ConcurrentDictionary<string, int>();
        long solveTicks = 0;
        int lastSeed = to;
        var gate = new object();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        var done = new ConcurrentDictionary<int, bool>();
        Parallel.For(from, to + 1, options, (seed, state) =>
        {
            // The time is checked once per seed, before its first depth. A seed that has started
            // is therefore solved at all depths, even when that runs past the deadline.
            if (clock.ElapsedMilliseconds > deadline)
            {
                // Break stops the loop from starting higher seeds but still lets lower ones be
                // visited; those see the passed deadline too and return without being marked done.
                state.Break();
                return;
            }
            foreach (int depth in depths)
            {
                var cave = builders.Value!.Build(new SharedRandom(), seed, depth);
                long t0 = Stopwatch.GetTimestamp();
                // Only the solver is timed; building the cave lies outside the two timestamps. The
                // ticks of all threads are summed, so the figure is solver time per cave and not
                // elapsed time.
                var solved = CaveSolver.Solve(CaveProblem.From(cave));
                Interlocked.Add(ref solveTicks, Stopwatch.GetTimestamp() - t0);
                // The pair is read, raised and written back, so two threads at the same depth
                // would lose counts without the lock.
                lock (gate)
                {
                    var (caves, ok) = perDepth[depth];
                    perDepth[depth] = (caves + 1, ok + (solved.solvable ? 1 : 0));
                }
                if (!solved.solvable)
                {
                    failures.Add((seed, depth, solved.Verdict));
                    // The key carries the seed and counter after the blame text, so the report can
                    // cut that suffix off to group by text and still show it as an example.
                    if (blame)
                        blames.AddOrUpdate(CaveBlame.Blame(cave, solved) + $" (seed {seed}, record counter {depth})", 1, (_, n) => n + 1);
                }
            }
            // Set only after the last depth, so a seed in this map has been solved at each depth.
            done[seed] = true;
        });
        // Seeds are reported as a whole range only when every seed up to it was done.
        int complete = from - 1;
        // With seeds 1, 2, 3 and 5 done, this stops at 3. If the first seed was not done, the
        // result stays at from - 1.
        while (done.ContainsKey(complete + 1))
            complete++;
        lastSeed = complete;
        // These totals also count seeds finished beyond the complete range, such as seed 5 in that
        // case.
        int total = perDepth.Values.Sum(v => v.caves), solvable = perDepth.Values.Sum(v => v.solvable);
        double wall = clock.Elapsed.TotalSeconds;
        output.WriteLine($"seeds {from}..{lastSeed} complete ({done.Count} seeds solved in all), record counters {string.Join(",", depths)}");
        output.WriteLine($"caves {total}, solvable {solvable}, unsolvable {total - solvable}");
        foreach (var (depth, (caves, ok)) in perDepth)
            output.WriteLine($"  record counter {depth}: caves {caves}, solvable {ok}");
        // Math.Max guards the divisions when no cave was solved. For example, 400 caves in 2 s of
        // wall time give 5.000 ms per cave.
        output.WriteLine($"time: {wall:0.0} s on {Environment.ProcessorCount} cores, {wall * 1000 / Math.Max(1, total):0.000} ms per cave (wall), "
            + $"solver {solveTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, total):0.00} ms per cave (one core)");
        // The bag has no useful order, so the failures are sorted by seed and depth before the
        // first 40 are printed.
        foreach (var f in failures.OrderBy(f => f.seed).ThenBy(f => f.depth).Take(40))
            output.WriteLine($"  seed {f.seed} record counter {f.depth}: {f.verdict}");
        // Keys are cut at their last " (seed" and grouped by what is left, with the most frequent
        // blame first. The example is the smallest key as text, not as a number, so seed 10 comes
        // before seed 9.
        if (blame)
        {
            // Tallied by the blamed rooms, each with its first example.
            var tally = blames.GroupBy(b => b.Key[..b.Key.LastIndexOf(" (seed", StringComparison.Ordinal)])
                .Select(g => (what: g.Key, count: g.Sum(b => b.Value), example: g.Min(b => b.Key)![g.Key.Length..]))
                .OrderByDescending(t => t.count).ThenBy(t => t.what, StringComparer.Ordinal);
            output.WriteLine("what stops the hero (caves):");
            foreach (var (what, count, example) in tally)
                output.WriteLine($"  {count,6}  {what}{example}");
        }
        return 0;
    }
}
