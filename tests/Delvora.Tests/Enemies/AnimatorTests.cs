/*
 * Builds one animated figure in a headless host and checks which sprite it shows after a counted
 * number of steps. Each test makes a Rig with its animations, calls myStart itself, then advances
 * the host. A step is 0.02 s, so the step counts are chosen against the frame rates: at 10 fps a
 * frame lasts five steps. Looping animations are picked through anim, while one-shots run as
 * coroutines that hold the loop back through wait.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Game.Enemies;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Enemies;

/// <summary>The sprite animator: its loop, its one-shots and the body outline it hands the collider.</summary>
public class AnimatorTests
{
    /// <summary>
    /// The text before the colon names the sheet and the text after it the sprite, so "splash0"
    /// passed to Anim is also the name that Shown reports.
    /// </summary>
    const string Sheet = "Sprites/Effects/BloodSplash:";

    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(frameSeconds: 0.02f);
        public readonly My_Animator Animator;
        public readonly SpriteRenderer Sr;
        public readonly Camera Camera;

        /// <summary>
        /// Leaves myStart to the test, because the animations, the collider and any change of
        /// position have to be in place before the first frame is taken. The camera stands back at
        /// z = -10 and looks at the origin, where the figure counts as on screen.
        /// </summary>
        public Rig(params Animation[] anims)
        {
            SpriteAtlas.Register(Host.Engine.Assets);
            var cam = Host.Engine.CreateObject("Camera");
            cam.transform.position = new Vector3(0, 0, -10);
            Camera = cam.AddComponent<Camera>();
            var go = Host.Engine.CreateObject("Figure");
            Sr = go.AddComponent<SpriteRenderer>();
            Animator = go.AddComponent<My_Animator>();
            Animator.plCollider = go.AddComponent<PolygonCollider2D>();
            Animator.anims = anims;
        }

        /// <summary>
        /// Gives an empty string while no sprite is set, so a failed comparison names the sprite
        /// instead of throwing.
        /// </summary>
        public string Shown => Sr.sprite?.name ?? "";

        public void Dispose() => Host.Dispose();
    }

    static Animation Anim(int fps, params string[] frames) => new() { fps = fps, sprites = frames.Select(f => Sheet + f).ToArray() };

    [Fact]
    public void The_first_frame_shows_at_once_so_the_loop_finds_the_enemy_on_screen()
    {
        using var r = new Rig(Anim(10, "splash0", "splash1"));
        r.Animator.myStart();
        Assert.Equal("splash0", r.Shown);
        // 7 steps are 0.14 s, past the change at 0.1 s and short of the one at 0.2 s.
        r.Host.Step(7);
        Assert.Equal("splash1", r.Shown);
    }

    [Fact]
    public void Each_animation_keeps_its_own_frame_and_resumes_where_it_stopped()
    {
        using var r = new Rig(Anim(10, "splash0", "splash1", "splash2"), Anim(10, "splash3", "splash4"));
        r.Animator.myStart();
        // Frames change every 0.1 s; each check falls between two changes.
        r.Host.Step(7);
        Assert.Equal("splash1", r.Shown);
        r.Animator.anim = 1;
        r.Host.Step(7);
        Assert.Equal("splash3", r.Shown);
        // The changes at 0.1, 0.2 and 0.3 s show splash1, splash3 and splash2: the first animation
        // goes on from its second frame after the switch, and the second starts at its own first.
        r.Animator.anim = 0;
        r.Host.Step(5);
        Assert.Equal("splash2", r.Shown);
    }

    [Fact]
    public void Off_screen_the_frames_stand_still()
    {
        using var r = new Rig(Anim(20, "splash0", "splash1", "splash2"));
        r.Animator.transform.position = new Vector3(50, 0, 0);
        r.Animator.myStart();
        // At 20 fps these 30 steps (0.6 s) would hold 12 frame changes if the animator ran off
        // screen.
        for (int i = 0; i < 30; i++)
        {
            r.Host.Step();
            Assert.Equal("splash0", r.Shown);
        }
        r.Animator.transform.position = Vector3.Zero;
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            r.Host.Step();
            seen.Add(r.Shown);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_one_shot_pauses_the_loop_and_a_later_one_cuts_it_short_without_letting_the_loop_in_between()
    {
        // The loops run at 50 fps, a new frame on each step, so a loop let in between the
        // one-shots would show at once.
        using var r = new Rig(Anim(50, "splash4"), Anim(50, "splash3"));
        r.Animator.myStart();
        r.Animator.anims = [Anim(50, "splash4"), Anim(50, "splash3")];
        var attack = Anim(10, "splash0", "splash1", "splash2");
        var death = Anim(10, "splash3", "splash4");
        r.Animator.StartCoroutine(r.Animator.playOneAnim(attack, false));
        Assert.True(r.Animator.wait);
        Assert.Equal("splash0", r.Shown);
        // The death starts at 0.04 s. The attack's next frame is due at 0.1 s and the death's at
        // 0.14 s, so the check at 0.12 s falls between them and must still find splash3.
        r.Host.Step(2);
        r.Animator.StartCoroutine(r.Animator.playOneAnim(death, true));
        Assert.Equal("splash3", r.Shown);
        // The attack ends at its next frame; the death keeps the loop paused.
        r.Host.Step(4);
        Assert.True(r.Animator.wait);
        Assert.Equal("splash3", r.Shown);
        r.Host.Step(12);
        Assert.False(r.Animator.wait);
        Assert.False(r.Animator.animate);
        Assert.Equal("splash4", r.Shown);
        Assert.Equal(Layers.DeadEnemy, r.Animator.gameObject.layer);
    }

    [Fact]
    public void The_collider_takes_the_outline_of_the_first_sprite_symmetric_about_the_pivot()
    {
        using var r = new Rig(Anim(4, "splash0", "splash1"));
        r.Animator.myStart();
        var path = r.Animator.plCollider!.GetPath(0);
        Assert.Equal(8, path.Length);
        Assert.Equal(-path.Min(p => p.X), path.Max(p => p.X), 4);
        var sprite = r.Sr.sprite!;
        // Half the sprite's width in world units is the widest the outline may reach from the
        // pivot; 1e-4 allows for rounding.
        Assert.True(path.Max(p => p.X) <= sprite.rect.width / 2f / sprite.pixelsPerUnit + 1e-4f);
    }

    [Fact]
    public void No_animations_show_nothing_and_an_empty_animation_keeps_the_last_frame()
    {
        using var r = new Rig();
        r.Animator.myStart();
        r.Host.Step(10);
        Assert.Null(r.Sr.sprite);
        Assert.Equal(0, r.Host.Engine.ExceptionCount);

        using var r2 = new Rig(Anim(10, "splash0", "splash1"), new Animation { fps = 10 });
        r2.Animator.myStart();
        // 3 steps (0.06 s) end before the first change, so the switch to the empty animation
        // happens on splash0, and four changes' worth of time must leave it there.
        r2.Host.Step(3);
        r2.Animator.anim = 1;
        string before = r2.Shown;
        r2.Host.Step(20);
        Assert.Equal(before, r2.Shown);
        Assert.Equal(0, r2.Host.Engine.ExceptionCount);
    }
}
