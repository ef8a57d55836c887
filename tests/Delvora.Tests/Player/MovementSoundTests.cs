/*
 * Drives a hero through caves drawn as text and judges his sounds by play counts and playing
 * flags. Each test builds a CaveFixture and calls AddSounds before the first step; one step later
 * the hero holds that same manager, as the first test checks. Buttons and stepped frames then do
 * the rest, and the counts are read from the sources of the manager that AddSounds returned.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Game.Audio;
using Delvora.Platform.Audio;

namespace Delvora.Tests.Player;

/// <summary>The hero's sounds: the hop on about one press in five, footsteps while running, the wall-slide loop.</summary>
public class MovementSoundTests
{
    static SoundManager AddSounds(CaveFixture cave)
    {
        var e = cave.Engine;
        e.BeginBuild();
        var root = e.CreateObject("Sounds");
        root.tag = Tags.Sounds;
        AudioSource Source(string name, float seconds, bool loop = false) => SceneParts.Silence(root.transform, name, seconds, loop);
        // The sources are assigned before the manager is attached to the root, so the component
        // already holds them when it joins the object.
        var sound = new SoundManager
        {
            hop0 = Source("hop", 0.1f),
            stepGroundSound = Source("stepGround", 0.15f),
            stepGrassSound = Source("stepGrass", 0.15f),
            wallSlide = Source("wallSlide", 1f, loop: true),
        };
        root.AddComponent(sound);
        e.EndBuild();
        return sound;
    }

    static readonly string[] Floor =
    [
        "#..........................#",
        "#..........................#",
        "#..H.......................#",
        "############################",
    ];

    [Fact]
    public void About_one_jump_press_in_five_hops()
    {
        using var cave = new CaveFixture(Floor);
        var sound = AddSounds(cave);
        cave.Step();
        Assert.Same(sound, cave.Hero.sound);
        // Draws runs on from whatever was drawn before, so only the difference from this mark
        // counts.
        long draws = cave.Engine.Random.Draws;
        for (int i = 0; i < 1000; i++)
            cave.Hero.PressButtonJump();
        // One draw per press, whatever happens next (the hop's pitch takes one more when it plays).
        int hops = sound.hop0!.PlayCount;
        // No frame is stepped between the presses, so they alone account for the draws: 200 hops
        // would make 1200.
        Assert.Equal(1000 + hops, cave.Engine.Random.Draws - draws);
        // One in five gives 200 expected hops with a standard deviation of about 12.6, so the
        // range allows a little over three deviations each way.
        Assert.InRange(hops, 160, 240);
    }

    [Fact]
    public void Running_on_the_ground_plays_footsteps_and_standing_or_flying_does_not()
    {
        using var cave = new CaveFixture(Floor);
        var sound = AddSounds(cave);
        cave.Settle();
        // Steps already played while the hero settled become the zero point for the later counts.
        int landing = Steps(sound);
        cave.Step(30);
        Assert.Equal(landing, Steps(sound));

        cave.Hero.PressButtonRight();
        cave.Step(60);
        int running = Steps(sound) - landing;
        Assert.True(running >= 3, $"{running} footsteps in 60 steps of running");

        cave.Hero.PressButtonJump();
        // Three frames get him off the ground before the count is taken; it must then stay the
        // same for eight more, though right is still held.
        cave.Step(3);
        int inAir = Steps(sound);
        cave.Step(8);
        Assert.Equal(inAir, Steps(sound));
    }

    static int Steps(SoundManager s) => s.stepGroundSound!.PlayCount + s.stepGrassSound!.PlayCount;

    [Fact]
    public void Sliding_down_a_wall_loops_the_slide_sound_until_the_feet_touch_ground()
    {
        string[] room =
        [
            "#.........#",
            "#.........#",
            "#.........#",
            "#.........#",
            "#.........#",
            "#.........#",
            "#......H..#",
            "#.........#",
            "#.........#",
            "###########",
        ];
        using var cave = new CaveFixture(room);
        var sound = AddSounds(cave);
        var p = cave.Position;
        // The right wall starts at column 10, so his centre is 0.28 from its face, close enough to
        // slide.
        cave.Hero.transform.position = p with { X = 10 * CaveFixture.Cell - 0.28f };
        cave.Step(20);
        Assert.True(sound.wallSlide!.isPlaying);
        // A count of one after twenty frames shows that the loop was started once and left
        // running, not restarted each frame.
        Assert.Equal(1, sound.wallSlide.PlayCount);
        Assert.True(cave.RunUntil(() => cave.Hero.onGround, 300));
        // RunUntil stops as soon as onGround is true; one more frame lets the sound react to the
        // landing.
        cave.Step();
        Assert.False(sound.wallSlide.isPlaying);
        Assert.False(cave.Hero.isWallSoundOn);
    }
}
