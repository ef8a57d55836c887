/*
 * Checks the speedrun clock's text, the stored best splits and the two together in a running
 * level. BestSplits.Follow is attached to the session before the rig starts, and the clock reads
 * game time counted from the session's start time. Finishing a cave loads the next, whose clock
 * shows the split, and the split is on disk once the run is left.
 */
using Delvora.Game;
using Delvora.Game.Runs;
using Delvora.Platform;
using Delvora.Platform.Input;

namespace Delvora.Tests.Replay;

public class SpeedrunClockTests
{
    /// <summary>
    /// Rounding to hundredths comes before the split into minutes, so 59.999 reads 1:00.00 and not
    /// 0:60.00. Hours appear only when needed: 3725.5 is 3600 + 120 + 5.5. A negative time reads as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(61.234f, "1:01.23")]
    [InlineData(59.999f, "1:00.00")]
    [InlineData(3725.5f, "1:02:05.50")]
    [InlineData(-2f, "0:00.00")]
    public void The_clock_reads_minutes_seconds_and_hundredths(float seconds, string text) =>
        Assert.Equal(text, SpeedrunClock.Format(seconds));

    [Fact]
    public void Best_splits_keep_the_fastest_time_to_each_cave_across_restarts()
    {
        string dir = Path.Combine(Path.GetTempPath(), "delvora-splits-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Assert.True(BestSplits.Load(dir).Add([30f, 70f]));
            // Add returns true when a split improves or is new. Here 35 loses to 30, 60 beats 70
            // and 100 is the first for cave three. A lone 40 then changes nothing and returns
            // false.
            Assert.True(BestSplits.Load(dir).Add([35f, 60f, 100f]));
            Assert.False(BestSplits.Load(dir).Add([40f]));
            var best = BestSplits.Load(dir);
            Assert.Equal([30f, 60f, 100f], best.Best);
            // Caves are counted from one, so For(2) is the second entry and For(0) has none.
            Assert.Equal(60f, best.For(2));
            Assert.Null(best.For(0));
            // One bad entry discards the whole list, the valid 1 included.
            File.WriteAllText(Path.Combine(dir, BestSplits.FileName), "[1, \"NaN\"]");
            Assert.Empty(BestSplits.Load(dir).Best);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_clock_runs_with_game_time_stops_with_the_game_and_shows_the_split_of_the_next_cave()
    {
        using var rig = new RecordingRig(seed: 9, debug: true);
        rig.Engine.Preferences.SetInt(PrefKeys.SpeedrunClock, 1);
        BestSplits.Follow(rig.Engine, rig.Session);
        rig.Start();
        rig.Host.FrameSeconds = 0.02f;
        rig.Host.Step(150);
        var clock = rig.Engine.FindObjectOfType<SpeedrunClock>()!;
        Assert.Equal(SpeedrunClock.Format(rig.Engine.Time.time - Game.Replay.ReplaySession.Of(rig.Engine)!.RunStartTime), clock.clock!.text);
        Assert.Equal("0:03.00", clock.clock.text); // 150 frames of 0.02 s

        rig.Engine.Time.timeScale = 0;
        string stopped = clock.clock.text;
        rig.Host.Step(100);
        Assert.Equal(stopped, clock.clock.text);
        rig.Engine.Time.timeScale = 1;

        var input = rig.Engine.GetService<InputState>()!;
        int loads = rig.Engine.Scenes.LoadCount;
        foreach (string control in new[] { "debugTotem", "pick", "debugPortal" })
        {
            input.PressControl(control);
            rig.Host.Step();
            input.ReleaseControl(control);
            rig.Host.Step(15);
        }
        Assert.True(rig.Host.RunUntil(() => rig.Engine.Scenes.LoadCount > loads, 2000));
        rig.Host.Step(2);
        var next = rig.Engine.FindObjectOfType<SpeedrunClock>()!;
        Assert.StartsWith("Cave 2  0:0", next.split!.text);
        rig.Leave();
        // Only the first cave was finished, so leaving the second adds no split.
        Assert.Single(BestSplits.Load(rig.Engine.DataDirectory).Best);
    }
}
