/*
 * Pins down which source each SoundManager operation plays, how often, and how many random draws
 * it takes in which order. The usual pattern is to take a Twin of the shared generator, draw the
 * expected values from it in the manager's order, call the operation and compare. Draw counts
 * matter because the generator is shared: one extra draw would shift the values that later callers
 * get. Time passes only in Host.Step, so calls made without a step in between happen while the
 * earlier sound is still playing.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Game.Audio;
using Delvora.Platform.Audio;

namespace Delvora.Tests.Audio;

public class SoundManagerTests
{
    static int Plays(AudioSource? s) => s!.PlayCount;

    [Fact]
    public void A_footstep_requested_while_one_sounds_is_dropped_without_drawing()
    {
        using var f = new SoundFixture();
        var m = f.Manager;

        m.PlaystepGroundSound();
        // Read after the first footstep, which made its own draw, so that only the dropped
        // requests are measured.
        long draws = f.Engine.Random.Draws;
        f.Host.Step(2); // 0.04 s: the 0.1 s step is still sounding
        m.PlaystepGroundSound();
        m.PlaystepGroundSound();

        // The draw decides between ground and grass, so only the sum of both counts is known.
        Assert.Equal(1, Plays(m.stepGroundSound) + Plays(m.stepGrassSound));
        Assert.Equal(draws, f.Engine.Random.Draws);

        f.Host.Step(5); // past the end of the clip
        m.PlaystepGroundSound();
        Assert.Equal(2, Plays(m.stepGroundSound) + Plays(m.stepGrassSound));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_footstep_variant_follows_its_draw(int seed)
    {
        using var f = new SoundFixture(seed);
        for (int i = 0; i < 20; i++)
        {
            // The twin must be taken before the call, because the call moves the shared generator
            // on. A draw of 1 means ground and 0 means grass.
            bool ground = f.Twin().Range(0, 2) == 1;
            int groundBefore = Plays(f.Manager.stepGroundSound);
            f.Manager.PlaystepGroundSound();
            Assert.Equal(ground, Plays(f.Manager.stepGroundSound) > groundBefore);
            // Six frames are 0.12 s, longer than the 0.1 s clip, so the next footstep is not
            // dropped.
            f.Host.Step(6);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(-2)]
    public void A_numbered_weapon_never_plays_the_default_group(int weap)
    {
        using var f = new SoundFixture(weapons: 5);
        // No time passes in this loop, yet every call counts as a play: unlike footsteps, weapon
        // sounds are not held back while one is sounding.
        for (int i = 0; i < 300; i++)
            f.Manager.PlayWeapSound(weap);

        var plays = f.Manager.weapSounds.Select(Plays).ToArray();
        // Entries 0 and 1 are the default group, which only -1 selects. Even -2 counts as a
        // numbered weapon and draws from entries 2 to 4.
        Assert.Equal(0, plays[0]);
        Assert.Equal(0, plays[1]);
        Assert.All(plays[2..], p => Assert.True(p > 0));
        Assert.Equal(300, plays.Sum());
    }

    [Fact]
    public void The_default_weapon_plays_only_entries_0_and_1_at_unchanged_pitch()
    {
        using var f = new SoundFixture(weapons: 5);
        // A pitch other than 1 makes both a random pitch and a reset to normal show up below.
        foreach (var s in f.Manager.weapSounds)
            s.pitch = 0.8f;
        for (int i = 0; i < 200; i++)
            f.Manager.PlayWeapSound(-1);

        var plays = f.Manager.weapSounds.Select(Plays).ToArray();
        Assert.True(plays[0] > 0 && plays[1] > 0);
        Assert.Equal(200, plays[0] + plays[1]);
        Assert.All(f.Manager.weapSounds, s => Assert.Equal(0.8f, s.pitch));
    }

    [Fact]
    public void A_numbered_weapon_with_no_entries_past_the_default_group_stays_silent()
    {
        // Two entries fill just the default group, so a numbered weapon has nothing to choose from
        // and must not fall back on it.
        using var f = new SoundFixture(weapons: 2);
        using var log = new LogCapture("weapSounds[2]", anyThread: true);
        f.Manager.PlayWeapSound(4);
        f.Manager.PlayWeapSound(4);
        Assert.All(f.Manager.weapSounds, s => Assert.Equal(0, s.PlayCount));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void An_enemy_voice_by_its_number_plays_from_the_enemy_with_random_pitch_and_volume()
    {
        using var f = new SoundFixture(voices: 3);
        // Pitch and volume are drawn in that order, so the two twin draws below must not be
        // swapped.
        var twin = f.Twin();
        f.Manager.PlayEnemieSound(3, new Vector2(4.5f, -2f));

        // Enemy numbers count from 1, so number 3 is the entry at index 2.
        var last = f.Manager.enemies[2];
        Assert.Equal(1, last.PlayCount);
        Assert.Equal(new Vector3(4.5f, -2f, 0f), last.transform.position);
        Assert.Equal(twin.Range(0.7f, 1.05f), last.pitch);
        Assert.Equal(twin.Range(0.15f, 0.2f), last.volume);
        Assert.Equal(0, f.Manager.enemies[0].PlayCount + f.Manager.enemies[1].PlayCount);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(99)]
    public void An_enemy_sound_number_outside_the_list_plays_nothing_and_draws_nothing(int num)
    {
        // With three voices the valid numbers are 1 to 3, so 0 and 4 test the nearest values on
        // either side.
        using var f = new SoundFixture(voices: 3);
        long draws = f.Engine.Random.Draws;
        f.Manager.PlayEnemieSound(num, Vector2.One);
        Assert.All(f.Manager.enemies, s => Assert.Equal(0, s.PlayCount));
        Assert.Equal(draws, f.Engine.Random.Draws);
    }

    [Fact]
    public void An_enemy_death_picks_an_entry_then_its_pitch_then_its_volume()
    {
        using var f = new SoundFixture(deaths: 3);
        for (int i = 0; i < 30; i++)
        {
            // Taken again on each round, and drawn in the order entry, pitch, volume. Another
            // order would give other values from the same seed.
            var twin = f.Twin();
            int index = twin.Range(0, 3);
            float pitch = twin.Range(0.98f, 1.08f);
            float volume = twin.Range(0.15f, 0.3f);
            // The same entry may come up in several rounds, so the count is compared with its
            // value just before the call.
            int before = f.Manager.death[index].PlayCount;

            f.Manager.PlayEnemieKillSound();

            var s = f.Manager.death[index];
            Assert.Equal(before + 1, s.PlayCount);
            Assert.Equal((pitch, volume), (s.pitch, s.volume));
        }
        Assert.All(f.Manager.death, s => Assert.True(s.PlayCount > 0));
    }

    [Fact]
    public void An_item_pickup_plays_the_gem_higher_and_the_next_gem_is_back_at_pitch_1()
    {
        using var f = new SoundFixture();
        f.Manager.PlayPickUpSound();
        Assert.Equal(1.5f, f.Manager.gemPickSound!.pitch);
        f.Manager.PlaygemPickSound();
        // Both operations share one source, so the 1.5 of the item pickup would stick if the gem
        // sound did not set its own pitch.
        Assert.Equal(1f, f.Manager.gemPickSound.pitch);
        Assert.Equal(2, f.Manager.gemPickSound.PlayCount);
    }

    /// <summary>
    /// Operation name with the lowest and highest pitch. The names are looked up by reflection, and
    /// nameof makes a renamed method fail at compile time.
    /// </summary>
    public static TheoryData<string, float, float> PitchRules() => new()
    {
        { nameof(SoundManager.PlaychestOpenSound), 0.9f, 1.1f },
        { nameof(SoundManager.PlaycoinPickSound), 0.9f, 1.1f },
        { nameof(SoundManager.Playhop), 0.97f, 1.03f },
        { nameof(SoundManager.PlaypotSound), 0.9f, 1.1f },
        { nameof(SoundManager.PlaywaterSound), 0.95f, 1.05f },
    };

    [Theory]
    [MemberData(nameof(PitchRules))]
    public void Random_pitches_are_one_draw_in_their_range(string operation, float min, float max)
    {
        using var f = new SoundFixture();
        var source = operation switch
        {
            nameof(SoundManager.PlaychestOpenSound) => f.Manager.chestOpenSound,
            nameof(SoundManager.PlaycoinPickSound) => f.Manager.coinPickSound,
            nameof(SoundManager.Playhop) => f.Manager.hop0,
            nameof(SoundManager.PlaypotSound) => f.Manager.potSound,
            _ => f.Manager.waterSound,
        };
        // Finds public methods only, and they are invoked without arguments, so a new row in the
        // table must name an operation of that shape.
        var play = typeof(SoundManager).GetMethod(operation)!;
        for (int i = 0; i < 20; i++)
        {
            float expected = f.Twin().Range(min, max);
            long draws = f.Engine.Random.Draws;
            play.Invoke(f.Manager, null);
            Assert.Equal(expected, source!.pitch);
            // Exactly one draw, for the pitch; a second one would put later predictions out of
            // step.
            Assert.Equal(draws + 1, f.Engine.Random.Draws);
            f.Host.Step(6); // let the splash end, which may not overlap itself
        }
        Assert.Equal(20, source!.PlayCount);
    }

    [Fact]
    public void A_splash_is_not_restarted_while_it_sounds()
    {
        using var f = new SoundFixture();
        f.Manager.PlaywaterSound();
        float pitch = f.Manager.waterSound!.pitch;
        f.Manager.PlaywaterSound();
        Assert.Equal(1, f.Manager.waterSound.PlayCount);
        // An unchanged pitch shows that the refused call returned before it set a new one on the
        // sounding source.
        Assert.Equal(pitch, f.Manager.waterSound.pitch);
    }

    [Fact]
    public void A_blow_and_a_breaking_box_pick_their_variant_from_the_first_draw()
    {
        using var f = new SoundFixture();
        for (int i = 0; i < 20; i++)
        {
            // In both operations a draw of 1 picks the first variant: punch0 for the blow,
            // woodBreak for the box.
            bool first = f.Twin().Range(0, 2) == 1;
            int p0 = f.Manager.punch0!.PlayCount;
            f.Manager.Playpunch();
            Assert.Equal(first, f.Manager.punch0.PlayCount > p0);

            // A new twin is needed here because Playpunch has moved the generator on since the
            // last one.
            var twin = f.Twin();
            bool wood = twin.Range(0, 2) == 1;
            float pitch = twin.Range(0.98f, 1.02f);
            f.Manager.PlayBarBoxSound();
            var played = wood ? f.Manager.woodBreak! : f.Manager.barrelBreak!;
            Assert.Equal(pitch, played.pitch);
        }
        Assert.Equal(20, f.Manager.punch0!.PlayCount + f.Manager.punch1!.PlayCount);
        Assert.Equal(20, f.Manager.woodBreak!.PlayCount + f.Manager.barrelBreak!.PlayCount);
    }

    [Fact]
    public void The_slide_loops_start_once_and_stop_only_when_sounding()
    {
        using var f = new SoundFixture();
        var m = f.Manager;

        // Stopping a loop that was never started must do nothing, and must not disturb the start
        // that follows.
        m.stopWallSlideSound();
        m.playWallSlideSound();
        // Twenty frames are 0.4 s, four times the clip, so the source is still playing only
        // because it loops, and the second start is ignored.
        f.Host.Step(20);
        m.playWallSlideSound();
        m.playRockSlideSound();
        m.playRockSlideSound();

        Assert.Equal(1, m.wallSlide!.PlayCount);
        Assert.Equal(1, m.rockSlide!.PlayCount);
        Assert.True(m.wallSlide.isPlaying && m.rockSlide.isPlaying);

        m.stopWallSlideSound();
        m.stopRockSlideSound();
        Assert.False(m.wallSlide.isPlaying || m.rockSlide.isPlaying);
    }

    [Fact]
    public void Plain_operations_play_without_touching_the_pitch_and_stops_stop()
    {
        using var f = new SoundFixture();
        var m = f.Manager;
        var plain = new (Action Play, AudioSource Source)[]
        {
            (m.PlaybuttonSound, m.buttonSound!), (m.PlayAccessDenied, m.AccessDenied!), (m.PlayAccessGranted, m.AccessGranted!),
            (m.PlaydoorOpenSound, m.doorOpenSound!), (m.PlayvictoryMusic, m.victoryMusic!), (m.PlaydefeatSound, m.defeatSound!),
            (m.PlayambientMusic, f.Music),
        };
        // A marker value: an operation that set the pitch, even to 1, would be caught below.
        foreach (var (_, s) in plain)
            s.pitch = 1.25f;
        long draws = f.Engine.Random.Draws;
        foreach (var (play, s) in plain)
        {
            play();
            Assert.Equal(1, s.PlayCount);
            Assert.Equal(1.25f, s.pitch);
        }
        // One count taken around the whole loop shows that none of these operations draws.
        Assert.Equal(draws, f.Engine.Random.Draws);

        m.StopdoorOpenSound();
        m.StopambientMusic();
        Assert.False(m.doorOpenSound!.isPlaying || f.Music.isPlaying);
    }

    [Fact]
    public void The_music_source_is_child_0_of_the_sound_object_unless_the_scene_set_one()
    {
        using var f = new SoundFixture();
        // A second manager is added to the same object with ambientMusic unset, so the value read
        // next was filled in while the component was being added.
        var m = f.Engine.Objects.First(o => o.tag == Tags.Sounds).AddComponent<SoundManager>();
        Assert.Same(f.Music, m.ambientMusic);
        Assert.Same(f.Music, MusicSource.Find(f.Engine));
    }

    [Fact]
    public void A_sound_the_scene_did_not_provide_is_silent_and_reported_once()
    {
        using var f = new SoundFixture();
        f.Manager.coinPickSound = null;
        using var log = new LogCapture("coinPickSound", anyThread: true);
        f.Manager.PlaycoinPickSound();
        f.Manager.PlaycoinPickSound();
        // Two calls give one line, so a missing sound in a busy scene does not flood the log.
        Assert.Single(log.Lines);
    }
}
