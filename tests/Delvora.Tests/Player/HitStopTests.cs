using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;
using Delvora.Tests.Run;

namespace Delvora.Tests.Player;

/// <summary>The hit-stop: how long it holds, that it only delays the simulation, and how it meets the pause.</summary>
public class HitStopTests
{
    static (HeadlessHost host, HitStop stop, Rigidbody2D body) Falling()
    {
        var host = new HeadlessHost(frameSeconds: 1f / 90f);
        var e = host.Engine;
        e.BeginBuild();
        var go = e.CreateObject("Stone");
        var body = go.AddComponent<Rigidbody2D>();
        body.velocity = new Vector2(1.5f, 3f);
        var stop = e.CreateObject("HitStop").AddComponent<HitStop>();
        e.EndBuild();
        return (host, stop, body);
    }

    [Theory]
    [InlineData(90, 6f / 90f, 6)]
    [InlineData(90, 3f / 90f, 3)]
    [InlineData(45, 6f / 90f, 3)]
    [InlineData(144, 6f / 90f, 10)]
    [InlineData(60, 3f / 90f, 2)]
    public void It_holds_the_same_real_time_at_any_frame_rate_then_the_game_runs_on(int fps, float seconds, int frames)
    {
        var (host, stop, _) = Falling();
        using var _h = host;
        host.FrameSeconds = 1f / fps;
        var time = host.Engine.Time;
        host.Step(10);
        stop.Freeze(seconds);
        long steps = time.fixedStepCount;
        host.Step();
        int frozen = 1;
        while (time.timeScale == 0f && frozen < 100)
        {
            host.Step();
            frozen++;
        }
        // Frames after the blow that ran no physics step: as many as fill the time (the last one partly).
        Assert.Equal(frames, frozen);
        Assert.InRange(frozen / (float)fps, seconds - 1e-4f, seconds + 1f / fps);
        Assert.Equal(steps, time.fixedStepCount);
        Assert.Equal(1f, time.timeScale);
        host.Step(3);
        Assert.True(time.fixedStepCount > steps, "physics did not resume");
    }

    [Fact]
    public void A_longer_stop_asked_during_a_short_one_is_kept_and_a_shorter_one_changes_nothing()
    {
        var (host, stop, _) = Falling();
        using var _h = host;
        host.Step(5);
        stop.Freeze(3f / 90f);
        host.Step(2);
        stop.Freeze(6f / 90f);
        host.Step(1);
        stop.Freeze(1f / 90f);
        int frames = 0;
        while (stop.IsHolding && frames < 100)
        {
            host.Step();
            frames++;
        }
        // Six frames from the second ask, one of them already run.
        Assert.Equal(5, frames);
    }

    [Fact]
    public void The_simulation_after_a_stop_is_the_simulation_without_it_only_later()
    {
        var (plainHost, _, plain) = Falling();
        var (stopHost, stop, stopped) = Falling();
        using var _a = plainHost;
        using var _b = stopHost;
        var plainSteps = new List<Vector2>();
        var stoppedSteps = new List<Vector2>();
        void Record(HeadlessHost h, Rigidbody2D b, List<Vector2> into)
        {
            long before = h.Engine.Time.fixedStepCount;
            h.Step();
            if (h.Engine.Time.fixedStepCount != before)
                into.Add(b.position);
        }
        for (int i = 0; i < 200; i++)
        {
            if (i == 40 || i == 41 || i == 120)
                stop.Freeze(6f / 90f);
            Record(plainHost, plain, plainSteps);
            Record(stopHost, stopped, stoppedSteps);
        }
        Assert.True(stoppedSteps.Count < plainSteps.Count, "the stop held nothing back");
        for (int i = 0; i < stoppedSteps.Count; i++)
            Assert.Equal(plainSteps[i], stoppedSteps[i]);
    }

    [Fact]
    public void A_pause_during_a_stop_keeps_the_game_paused()
    {
        var (host, stop, _) = Falling();
        using var _h = host;
        stop.Freeze(6f / 90f);
        host.Step();
        stop.Cancel();
        host.Engine.Time.timeScale = 0;   // what the pause does
        host.Step(20);
        Assert.Equal(0f, host.Engine.Time.timeScale);
        Assert.False(stop.IsHolding);
    }

    [Fact]
    public void The_hurt_hero_stops_the_game_and_keeps_his_fifty_steps_of_blink()
    {
        using var f = new RunFixture().Start();
        var stop = f.Engine.CreateObject("HitStop").AddComponent<HitStop>();
        var shake = f.Engine.CreateObject("Shake").AddComponent<ScreenShake>();
        f.Run.vertVar.hitStop = stop;
        f.Run.vertVar.screenShake = shake;
        var time = f.Engine.Time;
        f.Hero.hit();
        Assert.True(stop.IsHolding);
        Assert.True(shake.IsShaking);
        long start = time.fixedStepCount;
        var body = f.Hero.spriteRenderer!;
        int frames = 0;
        var colours = new List<(long step, Color colour)>();
        while (f.Hero.hitColorTime > 0 && frames < 500)
        {
            f.Host.Step();
            frames++;
            colours.Add((time.fixedStepCount - start, body.color));
        }
        // Red from the blow through every frozen frame, so the hit shows while the game stands still;
        // then the blink as before: white for its first five steps, red from the fifth.
        Assert.All(colours.Where(c => c.step == 0), c => Assert.Equal(Color.red, c.colour));
        Assert.All(colours.Where(c => c.step is >= 1 and < 5), c => Assert.Equal(Color.white, c.colour));
        Assert.Equal(Color.red, colours.First(c => c.step == 5).colour);
        // 50 physics steps of blink whatever the stop; the stop only adds frames.
        Assert.Equal(50, time.fixedStepCount - start);
        // Frames of 0.02 s: as many as fill the stop, the last partly.
        Assert.Equal(50 + (int)MathF.Ceiling(stop.heroHitSeconds / 0.02f), frames);
        Assert.Equal(2, f.Hero.life);
    }
}
