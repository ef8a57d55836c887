/*
 * Runs whole levels without a display and checks how the assist settings change the Ghost's
 * timing, game speed, hits, records, the daily history and replays. Most tests follow one order:
 * write preferences and record values, call Start on the RunFixture, then step frames and compare.
 * Settings are written before Start so that the level begins with them. Several tests come in
 * pairs, with and without an assist, so that the plain run shows what the assist prevented. The
 * second class covers hit-stop and screen shake, which share the time scale and the comfort
 * settings.
 */
using Delvora.Game.Access;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Replay;
using Delvora.Game.Runs;
using Delvora.Platform;
using Delvora.Tests.Replay;
using Delvora.Tests.Run;

namespace Delvora.Tests.Access;

/// <summary>The assists in a real level: the Ghost's countdown, game speed, forgiveness, and how an assisted run is kept off the boards.</summary>
public class AssistTests
{
    /// <summary>Steps the level until the Ghost is out or <paramref name="limit"/> seconds of game time have passed; returns the game seconds it took, or null.</summary>
    static float? GhostArrival(RunFixture f, float limit)
    {
        var ghost = f.Run.ghost.gameObject;
        float started = f.Engine.Time.time;
        // Measured in game time, so slowing the game does not change the result. The Ghost is
        // noticed after a whole frame, so the answer can be late by up to one frame's game time.
        while (!ghost.activeSelf && f.Engine.Time.time - started < limit)
            f.Host.Step();
        return ghost.activeSelf ? f.Engine.Time.time - started : null;
    }

    /// <summary>
    /// Steps 0, 1 and 2 multiply the countdown by 1, 1.5 and 2. The countdown itself shrinks with
    /// the record, and these cases fit 150 - 4 * record seconds: a record of 15 gives 90, times 1.5
    /// is 135, shown as 02:15; a record of 10 gives 110, times 2 is 220, shown as 03:40.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "02:30", 150)]
    [InlineData(1, 0, "03:45", 225)]
    [InlineData(2, 0, "05:00", 300)]
    [InlineData(1, 15, "02:15", 135)]
    [InlineData(2, 10, "03:40", 220)]
    public void The_Ghost_comes_after_its_countdown_times_the_assist_factor(int step, int record, string shown, int seconds)
    {
        using var f = new RunFixture();
        AssistSettings.Ghost.Write(f.Engine.Preferences, step);
        f.Record.recordCounter = record;
        f.Start();
        f.Host.FrameSeconds = 0.1f;
        Assert.Equal(shown, f.Run.ghostTimerText.text);
        // Two seconds of slack let a late Ghost show up as a wrong time; one that never comes
        // returns null and fails on Value. The tolerance of 0.15 covers one frame of 0.1 seconds.
        Assert.Equal(seconds, GhostArrival(f, seconds + 2)!.Value, 0.15);
        Assert.Equal("The Ghost is here", f.NoticeText.text);
    }

    [Fact]
    public void With_the_Ghost_off_no_countdown_shows_and_the_Ghost_never_comes()
    {
        using var f = new RunFixture();
        // Step 3 is the one that turns the Ghost off.
        AssistSettings.Ghost.Write(f.Engine.Preferences, 3);
        f.Start();
        f.Host.FrameSeconds = 0.3f;
        Assert.False(f.Run.ghostTimer.activeInHierarchy);
        // 600 seconds is twice the longest countdown tested above. The longer frames of 0.3
        // seconds keep the number of steps down to about 2000.
        Assert.Null(GhostArrival(f, 600));
        Assert.NotEqual("The Ghost is here", f.NoticeText.text);
    }

    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(2, 0.8f)]
    [InlineData(4, 0.6f)]
    public void Game_speed_slows_game_time_and_the_Ghost_but_not_the_frames_or_the_pause_screen(int step, float factor)
    {
        using var f = new RunFixture();
        AssistSettings.Speed.Write(f.Engine.Preferences, step);
        f.Start();
        // Each step takes a tenth off the speed: step 2 gives 0.8 and step 4 gives 0.6.
        Assert.Equal(factor, f.Engine.Time.timeScale);

        // 150 seconds of game time before the Ghost: 150 / factor seconds of real frames.
        f.Host.FrameSeconds = 0.1f;
        float realStart = f.Engine.Time.unscaledTime;
        Assert.Equal(150, GhostArrival(f, 152)!.Value, 0.15);
        // At 0.6 the 150 game seconds take 250 real ones, and at 0.8 they take 187.5.
        Assert.Equal(150 / factor, f.Engine.Time.unscaledTime - realStart, 0.3);

        // The pause stops game time whatever the speed; continuing gives back the chosen speed,
        // while frames (and the interface drawn in them) go on at the real rate.
        f.Spawn.Pause();
        int frames = f.Engine.Time.frameCount;
        float game = f.Engine.Time.time, real = f.Engine.Time.unscaledTime;
        f.Host.Step(10);
        Assert.Equal(0, f.Engine.Time.timeScale);
        Assert.Equal(game, f.Engine.Time.time);
        // Ten frames of 0.1 seconds add one real second, although game time stands still.
        Assert.Equal(real + 1f, f.Engine.Time.unscaledTime, 3);
        Assert.Equal(frames + 10, f.Engine.Time.frameCount);
        f.Spawn.Continue();
        Assert.Equal(factor, f.Engine.Time.timeScale);
        f.Host.Step(10);
        // After continuing, the same ten frames add one second times the factor, for example 0.6
        // game seconds at step 4.
        Assert.Equal(game + factor, f.Engine.Time.time, 3);
    }

    [Fact]
    public void Leaving_the_level_gives_the_menu_its_full_speed_back()
    {
        using var f = new RunFixture();
        AssistSettings.Speed.Write(f.Engine.Preferences, 4);
        f.Start();
        // Makes sure the level really was slowed, so that the return to 1 below means something.
        Assert.Equal(0.6f, f.Engine.Time.timeScale);
        f.Spawn.Exit();
        Assert.Equal(1f, f.Engine.Time.timeScale);
    }

    [Fact]
    public void Forgiveness_spares_the_first_hit_that_would_end_the_run_once_a_cave()
    {
        using var f = new RunFixture();
        AssistSettings.Forgiveness.Write(f.Engine.Preferences, 1);
        // Two lives, so that the first hit is an ordinary one and the second is the one that would
        // end the run.
        f.Record.playerLife = 2;
        f.Start();

        f.Hero.hit();
        Assert.Equal(1, f.Hero.life); // not the last life: it costs as usual
        // Steps past the blink that follows a hit, so that the next hit is judged on its own.
        f.Host.Step(f.Hero.blinkSteps + 1);

        f.Hero.hit();
        Assert.Equal(1, f.Hero.life); // forgiven
        // The spawner keeps its own count of lives, which must agree with the hero's after a
        // forgiven hit.
        Assert.Equal(1, f.Spawn.life);
        Assert.True(f.Hero.hitColorTime > 0, "a forgiven hit still gives the blink");
        f.Host.Step(f.Hero.blinkSteps + 1);

        f.Hero.hit();
        Assert.Equal(0, f.Hero.life); // only once in the cave
        Assert.True(f.CardShown);
    }

    [Fact]
    public void Forgiveness_spares_the_Ghosts_double_blow_on_two_lives_and_a_new_cave_forgives_again()
    {
        using var f = new RunFixture();
        AssistSettings.Forgiveness.Write(f.Engine.Preferences, 1);
        f.Record.playerLife = 2;
        f.Start();
        // A blow of 2 against two lives would end the run, so the whole blow is forgiven and both
        // lives remain, not just one.
        f.Hero.hit(2);
        Assert.Equal(2, f.Hero.life);
        Assert.True(f.Hero.forgivenThisCave);

        // The next cave starts the hero's controller again: its forgiveness is fresh.
        f.Host.Step(f.Hero.blinkSteps + 1);
        // Back to the last life, so that the next hit would be fatal and needs the renewed
        // forgiveness.
        f.Record.playerLife = 1;
        f.Hero.myStart();
        Assert.False(f.Hero.forgivenThisCave);
        f.Hero.hit();
        Assert.Equal(1, f.Hero.life);
    }

    [Fact]
    public void Without_the_assist_the_last_life_is_lost()
    {
        // No preference is written, so this is the plain case to compare with the forgiveness
        // tests: the same last hit ends the run and the card carries no assist mark.
        using var f = new RunFixture();
        f.Record.playerLife = 1;
        f.Start();
        f.Hero.hit();
        Assert.Equal(0, f.Hero.life);
        Assert.True(f.CardShown);
        Assert.False(f.Run.card.assisted.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_assisted_run_beats_no_record_and_reports_no_score_and_its_card_says_so(bool leaveByMenu)
    {
        using var f = new RunFixture();
        AssistSettings.Speed.Write(f.Engine.Preferences, 1);
        // A stored record of 0 with a counter of 4 would be a new record; the unassisted test
        // below uses the same numbers and gets one.
        f.Record.record = 0;
        f.Record.recordCounter = 4;
        f.Start();
        f.Die();
        Assert.Equal(endGamePortal.GameOverTitle, f.Title);
        Assert.True(f.Run.card.assisted.activeSelf);
        Assert.Equal(GameOverCard.AssistedText, f.Run.card.assisted.GetComponent<Delvora.Platform.UI.Text>()!.text);
        // The run can be left through the card's own exit or through the spawner, and neither way
        // may report a score.
        if (leaveByMenu)
            f.Run.card.nextEvent.exitGame();
        else
            f.Spawn.Exit();
        f.Host.Step();
        Assert.Equal(0, f.Record.record);
        // Scenes also lists reported scores, in the form "score 4", so a report would be found by
        // its prefix.
        Assert.DoesNotContain(f.Scenes, s => s.StartsWith("score", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_run_without_assists_sets_the_record_and_reports_it()
    {
        using var f = new RunFixture();
        // A value no step has (a hand-edited file) reads as off.
        f.Engine.Preferences.SetInt(AssistSettings.Speed.key, 17);
        // Same starting values as in the assisted test, so the different outcome comes from the
        // assist alone.
        f.Record.record = 0;
        f.Record.recordCounter = 4;
        f.Start();
        f.Die();
        Assert.Equal(endGamePortal.NewRecordTitle, f.Title);
        Assert.False(f.Run.card.assisted.activeSelf);
        Assert.Equal(4, f.Record.record);
        Assert.Contains("score 4", f.Scenes);
    }

    [Fact]
    public void An_assisted_daily_attempt_is_never_counted_and_uses_the_days_chance()
    {
        string dir = Directory.CreateTempSubdirectory("delvora-daily-").FullName;
        try
        {
            var day = new DateOnly(2026, 12, 26);
            var history = DailyHistory.Load(dir);
            // The assisted attempt is kept in the history and marks the day as attempted, but does
            // not become the counted result.
            var first = history.Add(day, 5, 100, assisted: true);
            Assert.False(first.counted);
            Assert.True(first.assisted);
            Assert.True(history.Attempted(day));
            Assert.Null(history.Counted(day));
            // Unassisted and deeper than the first (7 against 5), yet not counted, because the
            // day's one chance is gone.
            Assert.False(history.Add(day, 7, 90).counted);

            // A history written before the mark existed reads as unassisted.
            File.WriteAllText(Path.Combine(dir, DailyHistory.FileName), """[{"date":"2026-12-25","depth":3,"seconds":50,"counted":true}]""");
            // The file just written replaced the earlier history and has no "assisted" field, so a
            // missing field must read as false.
            var old = DailyHistory.Load(dir);
            Assert.False(old.Results.Single().assisted);
            Assert.True(old.Attempted(day.AddDays(-1)));
            // Loaded again from that file, which holds just the day before, so this day is still
            // open and a first unassisted attempt counts.
            Assert.True(DailyHistory.Load(dir).Add(day, 2, 10).counted);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_run_recorded_with_assists_keeps_them_is_marked_assisted_and_plays_back_exactly()
    {
        RunReplay run;
        // The rig is disposed before the checks, so the verification below works from the recorded
        // run alone.
        using (var rig = new RecordingRig(seed: 11))
        {
            var prefs = rig.Engine.Preferences;
            AssistSettings.Speed.Write(prefs, 4);
            AssistSettings.Ghost.Write(prefs, 1);
            AssistSettings.LongerJumpWindows.Write(prefs, 1);
            ComfortSettings.HeldControls.Write(prefs, 1);
            rig.Start();
            // 600 frames of input from a generator with a fixed seed, so the run is the same every
            // time the test is run.
            rig.Play(600, new Random(3));
            run = rig.Leave();
        }
        Assert.True(run.Assisted);
        // Goes through bytes and back, so that the checks apply to what a replay file really
        // holds.
        var read = ReplayFile.FromBytes(ReplayFile.ToBytes(run));
        Assert.True(read.Assisted);
        Assert.Contains(read.preferences, p => p.key == AssistSettings.Speed.key && p.intValue == 4);
        // A comfort setting is kept in the replay as well, alongside the assists.
        Assert.Contains(read.preferences, p => p.key == ComfortSettings.HeldControls.key && p.intValue == 1);
        var verdict = ReplayVerifier.Verify(read);
        Assert.True(verdict.matches, verdict.reason + $" at frame {verdict.firstDifferentFrame}");

        // Played back without its assists, the same input is another run.
        read.preferences.RemoveAll(p => p.key == AssistSettings.Speed.key);
        // Without the speed entry the replay no longer runs at 0.6, so the result must differ.
        // This shows that the match above depended on the stored settings.
        Assert.False(ReplayVerifier.Verify(read).matches);
    }

    [Fact]
    public void A_run_without_assists_is_not_marked()
    {
        // The same seed as the assisted recording, but with no settings written, so the mark must
        // come from the assists.
        using var rig = new RecordingRig(seed: 11);
        rig.Start();
        rig.Play(60, new Random(3));
        Assert.False(rig.Leave().Assisted);
    }
}

/// <summary>The assists and comfort settings against the hit-stop and the screen shake.</summary>
public class AssistFeelTests
{
    [Fact]
    public void A_hit_stop_at_the_slower_game_speed_gives_that_speed_back()
    {
        using var f = new RunFixture();
        // Step 3 is a speed of 0.7, so a hit-stop that simply put the scale back to 1 would be
        // noticed.
        AssistSettings.Speed.Write(f.Engine.Preferences, 3);
        f.Start();
        var stop = f.Engine.CreateObject("HitStop").AddComponent<Delvora.Game.Player.HitStop>();
        stop.Freeze(4f / 90f);
        Assert.Equal(0f, f.Engine.Time.timeScale);
        // Enough frames for a freeze of 4/90 of a second (about 0.044) to run out.
        f.Host.Step(6);
        Assert.False(stop.IsHolding);
        Assert.Equal(0.7f, f.Engine.Time.timeScale);
    }

    /// <summary>
    /// Steps 0, 2 and 4 give none, half and all of the shake: a shake of 8 pixels becomes 0, 4 or
    /// 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 4)]
    [InlineData(4, 8)]
    public void The_shake_setting_scales_every_shake_as_it_plays(int step, float pixels)
    {
        using var host = new Delvora.Platform.Hosting.HeadlessHost();
        ComfortSettings.Shake.Write(host.Engine.Preferences, step);
        var shake = host.Engine.CreateObject("Shake").AddComponent<Delvora.Game.Player.ScreenShake>();
        // One frame passes before the shake is asked for, and another after it, so that the offset
        // has been worked out when it is read.
        host.Step();
        shake.Shake(8, 10);
        host.Step();
        // The offset is in world units, hence the conversion to pixels. The sign is dropped
        // because the size of the shake is what is tested, not its direction.
        Assert.Equal(pixels, MathF.Abs(shake.offset.X) * Delvora.Game.Player.ScreenShake.PixelsPerUnit, 3);
    }
}
