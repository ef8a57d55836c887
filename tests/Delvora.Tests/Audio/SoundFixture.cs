/*
 * Builds the object tree the sound tests run on: one root tagged as the sound object, a child
 * source for each sound, and a SoundManager whose fields point at those children. Tests call the
 * manager, advance time through Host.Step and read play counts, pitch and volume from the sources.
 * Twin lets them work out random results beforehand, so it has to be taken before the call it
 * predicts.
 */
using Delvora.Game;
using Delvora.Game.Audio;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Audio;

/// <summary>
/// A sound manager on a headless engine whose sources hold silent clips of a known length, so
/// the "while it is playing" rules can be timed exactly. One frame is one fixed step (0.02 s).
/// </summary>
sealed class SoundFixture : IDisposable
{
    public const float ClipSeconds = 0.1f;

    public SoundFixture(int seed = 1, int weapons = 5, int voices = 3, int deaths = 3)
    {
        Host = new HeadlessHost(frameSeconds: 0.02f, seed: seed);
        var root = Engine.CreateObject("Sounds");
        root.tag = Tags.Sounds;
        // Must be the first child created: the music source is looked up as child 0 of the root,
        // and the manager's ambientMusic is not set here.
        var music = NewSource(root, "AmbientMusic", loop: true);
        Manager = new SoundManager
        {
            buttonSound = NewSource(root, "button"),
            chestOpenSound = NewSource(root, "chest"),
            coinPickSound = NewSource(root, "coin"),
            gemPickSound = NewSource(root, "gem"),
            doorOpenSound = NewSource(root, "door"),
            punch0 = NewSource(root, "punch0"),
            punch1 = NewSource(root, "punch1"),
            stepGrassSound = NewSource(root, "grass"),
            stepGroundSound = NewSource(root, "ground"),
            hop0 = NewSource(root, "hop"),
            victoryMusic = NewSource(root, "victory"),
            defeatSound = NewSource(root, "defeat"),
            potSound = NewSource(root, "pot"),
            waterSound = NewSource(root, "water"),
            AccessDenied = NewSource(root, "denied"),
            AccessGranted = NewSource(root, "granted"),
            woodBreak = NewSource(root, "wood"),
            barrelBreak = NewSource(root, "barrel"),
            wallSlide = NewSource(root, "wallSlide", loop: true),
            rockSlide = NewSource(root, "rockSlide", loop: true),
        };
        for (int i = 0; i < weapons; i++)
            Manager.weapSounds.Add(NewSource(root, "weap" + i));
        for (int i = 0; i < voices; i++)
            Manager.enemies.Add(NewSource(root, "voice" + i));
        for (int i = 0; i < deaths; i++)
            Manager.death.Add(NewSource(root, "death" + i));
        // Attached last, when all the fields and lists are filled, so the manager never runs on
        // the engine half set up.
        root.AddComponent(Manager);
        Music = music;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public SoundManager Manager { get; }
    public AudioSource Music { get; }

    /// <summary>A twin of the shared generator as it stands now, to predict the next draws.</summary>
    public SharedRandom Twin()
    {
        var twin = new SharedRandom(Engine.Random.Seed);
        // Starts from the same seed and discards as many draws as the engine has made. This relies
        // on a whole-number draw moving the generator on exactly as far as a fractional one, since
        // tests mix both.
        for (long i = 0; i < Engine.Random.Draws; i++)
            twin.Range(0, 2);
        return twin;
    }

    /// <summary>
    /// For 0.1 s this gives 4410 zero samples, which is 5 frames of 0.02 s.
    /// </summary>
    public static AudioClip SilentClip(float seconds) => new("silence", new float[(int)(seconds * 44100)]);

    AudioSource NewSource(GameObject root, string name, bool loop = false)
    {
        var child = Engine.CreateObject(name, root.transform);
        var source = child.AddComponent<AudioSource>();
        source.clip = SilentClip(ClipSeconds);
        source.loop = loop;
        return source;
    }

    public void Dispose() => Host.Dispose();
}
