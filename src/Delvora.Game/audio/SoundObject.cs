using Delvora.Platform;
using Delvora.Platform.Audio;

namespace Delvora.Game.Audio;

/// <summary>
/// Builds the sound object every scene carries: tagged "Sounds", its child 0 the music source,
/// one child per sound with its clip, base volume, loop flag and mixer group, the
/// <see cref="SoundManager"/> wired to them and the <see cref="AmbientMusicController"/> that
/// keeps the first such object alive across scene loads.
/// </summary>
public static class SoundObject
{

    /// <summary>How loud the music source starts; the scene that plays music sets its own volume.</summary>
    public const float MusicStartVolume = 0.8f;

    /// <summary>One sound of the object: the manager field it fills, its asset path, and its scene settings.</summary>
    sealed record Entry(string Path, float Volume, string Group, bool Loop, Action<SoundManager, AudioSource> Assign);

    static Entry Sfx(string file, float volume, Action<SoundManager, AudioSource> assign, bool loop = false) =>
        new("Sounds/" + file, volume, MixerLevels.SfxVol, loop, assign);

    static Entry Ui(string file, float volume, Action<SoundManager, AudioSource> assign) =>
        new("Sounds/" + file, volume, MixerLevels.UiVol, false, assign);

    // Base volumes balance the rendered files (all normalised near full scale) against each other:
    // frequent sounds (footsteps, coins, swings) sit lower than rare ones (chest, door, victory).
    static readonly Entry[] Entries =
    [
        Ui("button", 0.6f, (m, s) => m.buttonSound = s),
        Sfx("chestOpen", 0.8f, (m, s) => m.chestOpenSound = s),
        Sfx("coinPick", 0.45f, (m, s) => m.coinPickSound = s),
        Sfx("gemPick", 0.55f, (m, s) => m.gemPickSound = s),
        Sfx("doorOpen", 0.8f, (m, s) => m.doorOpenSound = s),
        Sfx("punch0", 0.7f, (m, s) => m.punch0 = s),
        Sfx("punch1", 0.7f, (m, s) => m.punch1 = s),
        Sfx("stepGrass", 0.3f, (m, s) => m.stepGrassSound = s),
        Sfx("stepGround", 0.3f, (m, s) => m.stepGroundSound = s),
        Sfx("hop0", 0.4f, (m, s) => m.hop0 = s),
        new("Music/victory", 0.8f, MixerLevels.MusicVol, false, (m, s) => m.victoryMusic = s),
        Sfx("defeat", 0.7f, (m, s) => m.defeatSound = s),
        Sfx("pot", 0.6f, (m, s) => m.potSound = s),
        Sfx("water", 0.5f, (m, s) => m.waterSound = s),
        Ui("accessDenied", 0.6f, (m, s) => m.AccessDenied = s),
        Ui("accessGranted", 0.6f, (m, s) => m.AccessGranted = s),
        Sfx("wings", 0.5f, (m, s) => m.WingsSound = s),
        Sfx("gunShot", 0.6f, (m, s) => m.gunShot = s),
        Sfx("woodBreak", 0.6f, (m, s) => m.woodBreak = s),
        Sfx("barrelBreak", 0.6f, (m, s) => m.barrelBreak = s),
        Sfx("wallSlide", 0.35f, (m, s) => m.wallSlide = s, loop: true),
        Sfx("rockSlide", 0.5f, (m, s) => m.rockSlide = s, loop: true),
        Sfx("heroHurt", 0.75f, (m, s) => m.heroHurt = s),
        Sfx("ghostNear", 0f, (m, s) => m.ghostNear = s, loop: true),
        new("Music/ghostTension", 0f, MixerLevels.MusicVol, true, (m, s) => m.ghostMusic = s),
    ];

    /// <summary>Enemy voices in sound-number order (sound number 1 is the first).</summary>
    public static readonly string[] EnemyVoices = ["enemy1", "enemy2", "enemy3", "enemy4", "enemy5"];
    public static readonly string[] DeathSounds = ["death0", "death1", "death2"];
    /// <summary>Entries 0 and 1 are the default weapon group, the rest the numbered weapons.</summary>
    public static readonly string[] WeaponSounds = ["weap0", "weap1", "weap2", "weap3", "weap4", "weap5"];

    /// <summary>Places the sound object in the scene being built and returns it.</summary>
    public static GameObject Create(Engine engine)
    {
        // The clips below read only their files: their samples come when they are first played.
        SoundClipLoader.Register(engine.Assets, engine.DataDirectory);
        var root = engine.CreateObject("Sounds");
        root.tag = Tags.Sounds;

        var music = Source(engine, root, "AmbientMusic", null, MusicStartVolume, MixerLevels.MusicVol, loop: true);
        var manager = new SoundManager { ambientMusic = music };
        foreach (var e in Entries)
            e.Assign(manager, Source(engine, root, e.Path[(e.Path.LastIndexOf('/') + 1)..], e.Path, e.Volume, e.Group, e.Loop));
        foreach (string voice in EnemyVoices)
            manager.enemies.Add(Source(engine, root, voice, "Sounds/" + voice, 0.2f, MixerLevels.SfxVol, loop: false));
        foreach (string d in DeathSounds)
            manager.death.Add(Source(engine, root, d, "Sounds/" + d, 0.3f, MixerLevels.SfxVol, loop: false));
        foreach (string w in WeaponSounds)
            manager.weapSounds.Add(Source(engine, root, w, "Sounds/" + w, 0.5f, MixerLevels.SfxVol, loop: false));

        root.AddComponent(manager);
        root.AddComponent<AmbientMusicController>();
        return root;
    }

    static AudioSource Source(Engine engine, GameObject root, string name, string? clipPath, float volume, string group, bool loop)
    {
        var child = engine.CreateObject(name, root.transform);
        var source = child.AddComponent<AudioSource>();
        source.clip = clipPath == null ? null : engine.Assets.Load<AudioClip>(clipPath);
        source.volume = volume;
        source.outputAudioMixerGroup = group;
        source.loop = loop;
        return source;
    }
}
