/*
 * Checks which runs the replay archive keeps on disk and what the cave map draws. The archive
 * tests add small hand-made runs to a real archive in a temporary folder, then look at the listed
 * paths and read the best run's file back. xUnit makes a new test object for each test, so each
 * has a folder of its own, which Dispose removes. The map test fills a cave record by hand and
 * looks at the rendered pixels.
 */
using Delvora.Game.Replay;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Tests.Replay;

public class ReplayArchiveTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "delvora-archive-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Minutes past 59 carry into the hour: minute 59 gives 10:59 and minute 60 gives 11:00, so a
    /// larger minute is a later run.
    /// </summary>
    static RunReplay Run(int seed, int depth, int coins, int minute) => new()
    {
        seed = seed,
        recordedUtc = new DateTime(2026, 12, 25, 10, minute % 60, 0, DateTimeKind.Utc).AddHours(minute / 60),
        end = new ReplayEnd { result = "menu", depthReached = depth, coins = coins },
    };

    [Fact]
    public void The_newest_fifty_runs_and_the_best_one_are_kept()
    {
        var archive = new ReplayArchive(folder);
        var start = new DateTime(2026, 12, 25, 0, 0, 0, DateTimeKind.Utc);
        string first = archive.Add(Run(seed: 1, depth: 9, coins: 0, minute: 0))!; // the best run, soon the oldest
        // The loop finishes in moments, so write times are set a minute apart to make the files'
        // ages agree with the order of adding.
        File.SetLastWriteTimeUtc(first, start);
        for (int i = 1; i <= 60; i++)
        {
            // Depth stays between 1 and 3, below the first run's 9, so no later run can become the
            // best.
            string? path = archive.Add(Run(seed: 100 + i, depth: 1 + i % 3, coins: i, minute: i));
            Assert.NotNull(path);
            File.SetLastWriteTimeUtc(path, start.AddMinutes(i));
        }
        var runs = archive.Runs();
        // Of the 61 runs, the last fifty are those with i from 11 to 60, seeds 111 to 160. The
        // first run's own file is gone while the best file still holds it, so the best has to be a
        // separate copy.
        Assert.Equal(ReplayArchive.Keep, runs.Count);
        Assert.Contains(runs, p => p.EndsWith("-160.dlvreplay"));
        Assert.Contains(runs, p => p.EndsWith("-111.dlvreplay"));
        Assert.DoesNotContain(runs, p => p.EndsWith("-110.dlvreplay"));
        Assert.False(File.Exists(first));
        var best = ReplayFile.Read(Path.Combine(archive.Folder, ReplayArchive.BestName));
        Assert.Equal(1, best.seed);
        Assert.Equal(9, best.end.depthReached);
    }

    [Fact]
    public void An_equal_depth_with_more_coins_becomes_the_best_and_a_damaged_best_is_replaced()
    {
        var archive = new ReplayArchive(folder);
        archive.Add(Run(seed: 1, depth: 3, coins: 10, minute: 1));
        // Five coins against ten at the same depth leave seed 1 the best; eleven coins then beat
        // it.
        archive.Add(Run(seed: 2, depth: 3, coins: 5, minute: 2));
        Assert.Equal(1, ReplayFile.Read(Path.Combine(archive.Folder, ReplayArchive.BestName)).seed);
        archive.Add(Run(seed: 3, depth: 3, coins: 11, minute: 3));
        Assert.Equal(3, ReplayFile.Read(Path.Combine(archive.Folder, ReplayArchive.BestName)).seed);

        // An unreadable best can't be compared, so even a run of depth 1 without coins takes its
        // place.
        File.WriteAllText(Path.Combine(archive.Folder, ReplayArchive.BestName), "garbage");
        archive.Add(Run(seed: 4, depth: 1, coins: 0, minute: 4));
        Assert.Equal(4, ReplayFile.Read(Path.Combine(archive.Folder, ReplayArchive.BestName)).seed);
    }

    [Fact]
    public void An_assisted_run_is_kept_with_the_others_but_never_becomes_the_best()
    {
        var archive = new ReplayArchive(folder);
        archive.Add(Run(seed: 1, depth: 2, coins: 0, minute: 1));
        // Depth 30 would beat depth 2, so only the assist preference can keep this run from being
        // the best. Assisted is asserted first, or the test could pass for another reason.
        var assisted = Run(seed: 2, depth: 30, coins: 900, minute: 2);
        assisted.preferences.Add(new ReplayPreference(Delvora.Game.Access.AssistSettings.Speed.key, ReplayPreferenceKind.Int, intValue: 4));
        Assert.True(assisted.Assisted);
        Assert.NotNull(archive.Add(assisted));
        Assert.Contains(archive.Runs(), p => p.EndsWith("-2.dlvreplay"));
        Assert.Equal(1, ReplayFile.Read(Path.Combine(archive.Folder, ReplayArchive.BestName)).seed);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_and_the_game_goes_on()
    {
        Directory.CreateDirectory(folder);
        // A file of that name keeps the directory from being created. Add must then return null,
        // with no exception reaching the game.
        File.WriteAllText(Path.Combine(folder, ReplayArchive.FolderName), "a file where the folder belongs");
        var archive = new ReplayArchive(folder);
        Assert.Null(archive.Add(Run(seed: 1, depth: 1, coins: 0, minute: 0)));
        Assert.Empty(archive.Runs());
    }

    public void Dispose()
    {
        // A missing folder is already the wanted end state; other errors still surface.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}

public class CaveMapTests
{
    [Fact]
    public void The_map_draws_rock_the_route_and_each_mark_in_its_own_colour()
    {
        var cave = new ReplayCave { seed = 7, depth = 0 };
        // A route across the middle block row, a Ghost path, one loot and one kill.
        for (int i = 0; i < 40; i++)
        {
            cave.route.Add(new System.Numerics.Vector2(-6 + i * 0.5f, 0.5f));
            // The ghost has no place for the first 20 steps, then runs from x 4 to 13.5 at y 2,
            // apart from the route at y 0.5.
            cave.ghost.Add(i < 20 ? new System.Numerics.Vector2(float.NaN, float.NaN) : new System.Numerics.Vector2(-6 + i * 0.5f, 2f));
        }
        cave.lootLeft.Add(new System.Numerics.Vector2(5, 1));
        cave.kills.Add(new System.Numerics.Vector2(8, 1));
        var image = CaveMap.Render(Assets.Default(), cave);
        var colours = new HashSet<uint>();
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                colours.Add(image[x, y]);
        // Only the presence of each colour is checked, not its place, so a mark wholly covered by
        // another would fail here.
        foreach (uint mark in new uint[] { 0x5a4e6cff, 0xffd23cff, 0xe04ce0ff, 0x5ce0e8ff, 0xff5a4aff, 0xffe890ff, 0x6ce07cff, 0xf4f0e6ff })
            Assert.Contains(mark, colours);
        Assert.Equal(80 * CaveMap.CellPixels, image.Width);
    }
}
