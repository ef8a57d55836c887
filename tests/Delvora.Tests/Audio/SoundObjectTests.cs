/*
 * Tests the lifetime and the wiring of the sound object that SoundObject.Create builds in a scene.
 * Host registers small scenes that create one, two or no sound objects, and the tests move between
 * them and count what carries the tag. The rule throughout is that the oldest object outlives
 * scene changes and later ones remove themselves, which takes until a following frame. The
 * remaining tests check the sources on a freshly created object and the lookup of music by name.
 */
using Delvora.Game;
using Delvora.Game.Audio;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Audio;

public class SoundObjectTests
{
    static HeadlessHost Host()
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        host.Engine.Scenes.Register("First", e => SoundObject.Create(e));
        host.Engine.Scenes.Register("Second", e => SoundObject.Create(e));
        host.Engine.Scenes.Register("Twice", e =>
        {
            SoundObject.Create(e);
            SoundObject.Create(e);
        });
        // Creates nothing, so a sound object found after loading it must have come from an earlier
        // scene.
        host.Engine.Scenes.Register("Silent", _ => { });
        return host;
    }

    [Fact]
    public void A_later_scene_s_sound_object_removes_itself_and_the_music_plays_on()
    {
        using var host = Host();
        host.Load("First");
        var first = host.Engine.FindWithTag(Tags.Sounds)!;
        var music = MusicSource.Find(host.Engine)!;
        music.clip = MusicSource.Load(host.Engine, "lobby0");
        music.volume = MusicSource.LobbyVolume;
        // The music starts before any scene change, so a play count still at 1 in the end means it
        // was never stopped and restarted.
        first.GetComponent<SoundManager>()!.PlayambientMusic();
        host.Step(10);

        host.Engine.Scenes.LoadScene("Second");
        host.Step(3);
        // This second change shows that the survivor also outlasts a scene that brings no sound
        // object of its own.
        host.Engine.Scenes.LoadScene("Silent");
        host.Step(3);

        var left = host.Engine.FindGameObjectsWithTag(Tags.Sounds);
        Assert.Single(left);
        Assert.Same(first, left[0]);
        Assert.Same(music, MusicSource.Find(host.Engine));
        Assert.True(music.isPlaying);
        Assert.Equal(1, music.PlayCount);
    }

    [Fact]
    public void The_older_sound_object_is_the_one_found_while_the_newer_is_on_its_way_out()
    {
        using var host = Host();
        host.Load("First");
        var first = host.Engine.FindWithTag(Tags.Sounds);
        host.Load("Second");
        // Checked before the next step, while the newer object may still exist; a lookup that
        // returned it would hand out something about to disappear.
        Assert.Same(first, host.Engine.FindWithTag(Tags.Sounds));
        host.Step();
        Assert.Single(host.Engine.FindGameObjectsWithTag(Tags.Sounds));
    }

    [Fact]
    public void Two_sound_objects_in_one_scene_leave_one_not_none()
    {
        using var host = Host();
        host.Load("Twice");
        host.Step();
        // If each object gave way to the other, none would be left, so the count has to be exactly
        // one.
        Assert.Single(host.Engine.FindGameObjectsWithTag(Tags.Sounds));
    }

    [Fact]
    public void The_sound_object_holds_every_sound_with_its_clip_loop_and_mixer_group()
    {
        using var host = Host();
        host.Load("First");
        var root = host.Engine.FindWithTag(Tags.Sounds)!;
        var m = root.GetComponent<SoundManager>()!;

        // The music source has to stay the first child, because MusicSource.Find relies on that
        // place.
        Assert.Same(root.transform.GetChild(0).gameObject.GetComponent<AudioSource>(), m.ambientMusic);
        Assert.True(m.ambientMusic!.loop);
        Assert.Equal(MixerLevels.MusicVol, m.ambientMusic.outputAudioMixerGroup);

        var effects = new[]
        {
            m.chestOpenSound, m.coinPickSound, m.gemPickSound, m.doorOpenSound, m.punch0, m.punch1, m.stepGrassSound,
            m.stepGroundSound, m.hop0, m.defeatSound, m.potSound, m.waterSound, m.WingsSound, m.gunShot, m.woodBreak,
            m.barrelBreak, m.wallSlide, m.rockSlide,
        }.Concat(m.enemies).Concat(m.death).Concat(m.weapSounds).ToList();
        var ui = new[] { m.buttonSound, m.AccessDenied, m.AccessGranted };
        foreach (var s in effects)
            Assert.Equal(MixerLevels.SfxVol, s!.outputAudioMixerGroup);
        foreach (var s in ui)
            Assert.Equal(MixerLevels.UiVol, s!.outputAudioMixerGroup);
        Assert.Equal(MixerLevels.MusicVol, m.victoryMusic!.outputAudioMixerGroup);
        // The ambient music is left out here, since its clip is chosen by name and set separately,
        // as the first test does.
        foreach (var s in effects.Concat(ui).Append(m.victoryMusic))
        {
            Assert.NotNull(s!.clip);
            // A sound file that cannot be read loads as a single silent sample, so a minimum
            // length catches broken files that a null check would let through.
            Assert.True(s.clip.length > 0.02f);
            // Just the two slide sounds loop; a loop flag on any other source in this list fails,
            // including the victory music.
            Assert.Equal(s == m.wallSlide || s == m.rockSlide, s.loop);
        }
        Assert.True(m.enemies.Count >= 4);
        Assert.Equal(3, m.death.Count);
        // Entries 0 and 1 serve the default weapon, so five leave at least three for the numbered
        // ones.
        Assert.True(m.weapSounds.Count >= 5);
    }

    [Fact]
    public void A_music_name_that_leads_nowhere_gives_no_clip_and_a_log_line()
    {
        using var host = Host();
        using var log = new LogCapture("Music/noSuchTune", anyThread: true);
        // No scene is loaded in this test, so the clip loader is registered by hand before a clip
        // is asked for.
        SoundClipLoader.Register(host.Engine.Assets, host.DataDirectory);
        Assert.Null(MusicSource.Load(host.Engine, "noSuchTune"));
        Assert.NotEmpty(log.Lines);
    }
}
