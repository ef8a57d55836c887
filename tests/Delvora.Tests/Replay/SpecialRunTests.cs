/*
 * Covers runs started through SpecialRuns: the daily cave, whose seed comes from the date, and a
 * cave typed in as a code. A start returns null when it succeeds and otherwise a message for the
 * player, so the tests read the reason from the return value. Started runs are then stepped by
 * hand and compared with the built layout, the save file and the daily history.
 */
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Progress;
using Delvora.Game.Runs;
using Delvora.Platform;
using Delvora.Platform.Input;

namespace Delvora.Tests.Replay;

public class SpecialRunTests
{
    static readonly DateOnly Christmas = new(2026, 12, 25);

    [Fact]
    public void The_daily_cave_is_the_dated_seed_and_only_the_first_attempt_of_the_day_counts()
    {
        using var rig = new RecordingRig();
        var runs = SpecialRuns.Of(rig.Engine);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // Later attempts still start and build the same cave; they only lose their claim to
            // count, as the history below shows.
            Assert.Null(runs.StartDaily(Christmas));
            rig.Host.Step();
            var cave = rig.Engine.FindObjectOfType<BlockPlacer>()!;
            rig.Host.Step();
            Assert.Equal(DailyCave.Seed(Christmas), cave.layout!.seed);
            Assert.Equal(0, cave.layout.firstLinha);
            rig.Play(120, new Random(attempt));
            rig.Leave();
        }
        var history = runs.History();
        Assert.Equal(3, history.Results.Count);
        Assert.Equal([true, false, false], history.Results.Select(r => r.counted));
        Assert.All(history.Results, r => Assert.Equal("2026-12-25", r.date));
        Assert.True(history.Attempted(Christmas));
        Assert.False(history.Attempted(Christmas.AddDays(1)));
        // Leaving the last daily run must also take away the seeded random source, or play after
        // it would go on drawing from it.
        Assert.IsNotType<SeededClockRandom>(ClockRandom.Of(rig.Engine));
    }

    [Fact]
    public void Every_player_gets_the_same_next_cave_after_the_daily_one()
    {
        // Each call builds its own rig, and after two frames the save already holds the seed of
        // the cave to follow.
        int NextSeed()
        {
            using var rig = new RecordingRig();
            SpecialRuns.Of(rig.Engine).StartDaily(Christmas);
            rig.Host.Step(2);
            return SaveFile.Shared(rig.Engine).getSavedCurrentLevel();
        }
        int a = NextSeed(), b = NextSeed();
        Assert.Equal(a, b);
        Assert.NotEqual(DailyCave.Seed(Christmas), a);
    }

    [Fact]
    public void A_cave_code_run_builds_the_named_cave_and_a_deep_one_sets_no_record()
    {
        using var rig = new RecordingRig(debug: true);
        var named = new CaveCode(4321, 15, 1, 3);
        var sf = SaveFile.Shared(rig.Engine);
        // The old record of 2 is far below the depth of 15, so a record wrongly set by this run
        // would show at the end.
        sf.saveRecordData(2);
        // The code is typed in lower case to check that case makes no difference.
        Assert.Null(SpecialRuns.Of(rig.Engine).StartCode(named.ToString().ToLowerInvariant(), Christmas));
        rig.Host.Step(2);
        var layout = rig.Engine.FindObjectOfType<BlockPlacer>()!.layout!;
        Assert.Equal((4321, 1, 3), (layout.seed, layout.firstLinha, layout.firstColuna));
        Assert.Equal(15, sf.getSavedRecordCounter());

        var input = rig.Engine.GetService<InputState>()!;
        int loads = rig.Engine.Scenes.LoadCount;
        foreach (string control in new[] { "debugTotem", "pick", "debugPortal" })
        {
            input.PressControl(control);
            rig.Host.Step();
            input.ReleaseControl(control);
            rig.Host.Step(15);
        }
        // The count was read before the controls were pressed, so exceeding it means the hero has
        // left through the portal. The counter then goes from 15 to 16 while the record stays at
        // 2.
        Assert.True(rig.Host.RunUntil(() => rig.Engine.Scenes.LoadCount > loads, 2000));
        Assert.Equal(16, sf.getSavedRecordCounter());
        Assert.Equal(2, sf.getSavedRecord());
    }

    [Theory]
    [InlineData("ABCD", "this one has 4")]
    [InlineData("", "type a cave code")]
    public void A_mistyped_code_starts_nothing_and_says_why(string typed, string expected)
    {
        using var rig = new RecordingRig();
        rig.Host.Step(); // the fresh record's own request for the name scene
        // Counted after that first step, so only a load caused by the mistyped code could change
        // it.
        int loads = rig.Engine.Scenes.LoadCount;
        Assert.Contains(expected, SpecialRuns.Of(rig.Engine).StartCode(typed, Christmas));
        rig.Host.Step();
        Assert.Equal(loads, rig.Engine.Scenes.LoadCount);
    }

    [Fact]
    public void Without_a_life_no_special_run_starts()
    {
        using var rig = new RecordingRig();
        SaveFile.Shared(rig.Engine).saveLifeData(0);
        Assert.Contains("No lives", SpecialRuns.Of(rig.Engine).StartDaily(Christmas));
    }

    [Fact]
    public void A_damaged_daily_history_is_kept_aside_and_starts_again()
    {
        using var rig = new RecordingRig();
        string path = Path.Combine(rig.Engine.DataDirectory, DailyHistory.FileName);
        // This is well-formed JSON with impossible values, a date that is no date and a negative
        // depth, so the values themselves must be checked.
        File.WriteAllText(path, "[{\"date\":\"yesterday\",\"depth\":-4}]");
        var history = DailyHistory.Load(rig.Engine.DataDirectory);
        Assert.Empty(history.Results);
        Assert.Single(Directory.GetFiles(rig.Engine.DataDirectory, "daily.rejected-*"));
        history.Add(Christmas, 3, 61.5f);
        // Loading afresh shows that the new result reached the disk after the damaged file was set
        // aside.
        Assert.Equal(3, DailyHistory.Load(rig.Engine.DataDirectory).Counted(Christmas)!.depth);
    }
}
