/*
 * Checks that a block's own movement from one step to the next switches the shared rock slide
 * sound on and off. Block creates the object and lets it take one step at rest; each test then
 * sets positions by hand and steps the host, so a movement is the difference between two steps.
 * PlayCount shows restarts that isPlaying alone would hide.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Game.Audio;

namespace Delvora.Tests.Audio;

public class soundWhenMoveTests
{
    // Each host frame is one fixed step; the block is moved between frames as physics would move it.
    static soundWhenMove Block(SoundFixture f, Vector3 at)
    {
        var block = f.Engine.CreateObject("Rock");
        block.transform.position = at;
        var s = block.AddComponent<soundWhenMove>();
        f.Host.Step(); // Start, and a first step at rest
        return s;
    }

    [Fact]
    public void A_block_pushed_on_level_ground_starts_the_slide_once_and_stops_on_the_first_still_step()
    {
        using var f = new SoundFixture();
        var block = Block(f, Vector3.Zero);
        var rock = f.Manager.rockSlide!;

        for (int i = 1; i <= 10; i++)
        {
            // Each step moves 0.05 sideways, well beyond the threshold, which lies between 0.009
            // and 0.011.
            block.transform.position = new Vector3(0.05f * i, 0f, 0f);
            f.Host.Step();
            Assert.True(rock.isPlaying);
        }
        Assert.Equal(1, rock.PlayCount);
        Assert.True(block.isOn);

        f.Host.Step(); // no movement
        Assert.False(rock.isPlaying);
        Assert.False(block.isOn);
        // Further still steps must not start the sound again.
        f.Host.Step(5);
        Assert.Equal(1, rock.PlayCount);
    }

    [Fact]
    public void A_falling_block_is_silent_even_while_it_drifts_sideways()
    {
        using var f = new SoundFixture();
        var block = Block(f, Vector3.Zero);
        for (int i = 1; i <= 10; i++)
        {
            // The sideways part alone would count as sliding; the drop of 0.1 per step is what
            // keeps the block silent.
            block.transform.position = new Vector3(0.05f * i, -0.1f * i, 0f);
            f.Host.Step();
        }
        Assert.Equal(0, f.Manager.rockSlide!.PlayCount);
    }

    [Theory]
    [InlineData(0.009f, false)]
    [InlineData(0.011f, true)]
    [InlineData(-0.011f, true)]
    public void Only_movement_beyond_the_threshold_counts(float dx, bool slides)
    {
        using var f = new SoundFixture();
        var block = Block(f, Vector3.Zero);
        // The small rise of 0.005 must not be taken for leaving the ground, and the sign of dx
        // must not matter.
        block.transform.position = new Vector3(dx, 0.005f, 0f);
        f.Host.Step();
        Assert.Equal(slides, f.Manager.rockSlide!.isPlaying);
    }

    [Fact]
    public void A_second_moving_block_does_not_restart_the_sounding_loop()
    {
        using var f = new SoundFixture();
        var a = Block(f, Vector3.Zero);
        var b = Block(f, new Vector3(3f, 0f, 0f));
        for (int i = 1; i <= 5; i++)
        {
            a.transform.position = new Vector3(0.05f * i, 0f, 0f);
            // The blocks approach each other but end at 0.25 and 2.75, so they never meet.
            b.transform.position = new Vector3(3f - 0.05f * i, 0f, 0f);
            f.Host.Step();
        }
        Assert.Equal(1, f.Manager.rockSlide!.PlayCount);
    }

    [Fact]
    public void Without_a_sound_object_the_block_slides_silently()
    {
        using var f = new SoundFixture();
        // Retagged before the block exists, so its start cannot find the sounds by tag.
        f.Engine.FindWithTag(Tags.Sounds)!.tag = "Untagged";
        using var log = new LogCapture("slides silently", anyThread: true);
        var block = Block(f, Vector3.Zero);
        block.transform.position = new Vector3(1f, 0f, 0f);
        f.Host.Step();
        Assert.Null(block.source);
        // isOn follows the movement even with no source to play.
        Assert.True(block.isOn);
        Assert.NotEmpty(log.Lines);
    }
}
