using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Audio;

namespace Delvora.Game.Audio;

/// <summary>
/// Every short sound of the game goes through here. The component holds no sound data: each
/// sound is an audio source prepared on the sound object (clip, base volume, loop flag, mixer
/// group); this decides which source plays, at which random pitch and volume, and whether a
/// sounding loop may be restarted. Random numbers come from the shared generator, in the order
/// each operation lists them.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The sound manager on the object tagged "Sounds", or null where the scene has none.</summary>
    public static SoundManager? Of(Engine engine) => engine.FindWithTag(Tags.Sounds)?.GetComponent<SoundManager>();

    /// <summary>The music source: the audio source of child 0 of the sound object.</summary>
    public AudioSource? ambientMusic;
    public AudioSource? buttonSound;
    public AudioSource? chestOpenSound;
    public AudioSource? coinPickSound;
    public AudioSource? gemPickSound;
    public AudioSource? doorOpenSound;
    public AudioSource? punch0;
    public AudioSource? punch1;
    public AudioSource? stepGrassSound;
    public AudioSource? stepGroundSound;
    public AudioSource? hop0;
    public AudioSource? victoryMusic;
    public AudioSource? defeatSound;
    public AudioSource? potSound;
    public AudioSource? waterSound;
    public AudioSource? AccessDenied;
    public AudioSource? AccessGranted;
    /// <summary>No operation plays it; kept for scene-bound events.</summary>
    public AudioSource? WingsSound;
    /// <summary>No operation plays it; kept for scene-bound events.</summary>
    public AudioSource? gunShot;
    public AudioSource? woodBreak;
    public AudioSource? barrelBreak;
    public AudioSource? wallSlide;
    public AudioSource? rockSlide;
    /// <summary>The hero hurt: a dull thud and a gasp.</summary>
    public AudioSource? heroHurt;
    /// <summary>The Ghost's own drone while it is near the hero; loops.</summary>
    public AudioSource? ghostNear;
    /// <summary>The tension layer laid over the cave's music once the Ghost is out; loops.</summary>
    public AudioSource? ghostMusic;

    /// <summary>Enemy voices, addressed by an enemy's 1-based sound number.</summary>
    public List<AudioSource> enemies = [];
    public List<AudioSource> death = [];
    /// <summary>Weapon sounds: entries 0 and 1 are the default group, entries 2 onward the numbered weapons.</summary>
    public List<AudioSource> weapSounds = [];

    public float chestPitchMin = 0.9f, chestPitchMax = 1.1f;
    public float coinPitchMin = 0.9f, coinPitchMax = 1.1f;
    public float pickUpPitch = 1.5f;
    public float hopPitchMin = 0.97f, hopPitchMax = 1.03f;
    public float potPitchMin = 0.9f, potPitchMax = 1.1f;
    public float barBoxPitchMin = 0.98f, barBoxPitchMax = 1.02f;
    public float waterPitchMin = 0.95f, waterPitchMax = 1.05f;
    public float enemyPitchMin = 0.7f, enemyPitchMax = 1.05f;
    public float enemyVolumeMin = 0.15f, enemyVolumeMax = 0.2f;
    public float deathPitchMin = 0.98f, deathPitchMax = 1.08f;
    public float deathVolumeMin = 0.15f, deathVolumeMax = 0.3f;

    readonly HashSet<string> reportedMissing = [];

    protected override void Awake()
    {
        if (ambientMusic == null && transform.childCount > 0)
            ambientMusic = transform.GetChild(0).gameObject.GetComponent<AudioSource>();
    }

    public void PlayambientMusic() => Play(ambientMusic, nameof(ambientMusic));
    public void StopambientMusic() => ambientMusic?.Stop();

    public void PlaybuttonSound() => Play(buttonSound, nameof(buttonSound));
    public void PlayAccessDenied() => Play(AccessDenied, nameof(AccessDenied));
    public void PlayAccessGranted() => Play(AccessGranted, nameof(AccessGranted));

    public void PlaychestOpenSound() => PlayAtPitch(chestOpenSound, nameof(chestOpenSound), Random.Range(chestPitchMin, chestPitchMax));
    public void PlaycoinPickSound() => PlayAtPitch(coinPickSound, nameof(coinPickSound), Random.Range(coinPitchMin, coinPitchMax));
    public void PlaygemPickSound() => PlayAtPitch(gemPickSound, nameof(gemPickSound), 1f);

    /// <summary>An item taken: the gem's source, higher.</summary>
    public void PlayPickUpSound() => PlayAtPitch(gemPickSound, nameof(gemPickSound), pickUpPitch);

    public void PlaydoorOpenSound() => Play(doorOpenSound, nameof(doorOpenSound));
    public void StopdoorOpenSound() => doorOpenSound?.Stop();

    /// <summary>
    /// -1 is the default weapon group (entries 0 and 1); any other value picks among entries 2
    /// onward — the value itself only tells the two groups apart. No pitch change.
    /// </summary>
    public void PlayWeapSound(int weap)
    {
        int index = weap == -1 ? Random.Range(0, 2) : Random.Range(2, weapSounds.Count);
        if (index >= weapSounds.Count)
        {
            ReportMissing($"{nameof(weapSounds)}[{index}]");
            return;
        }
        // The name is made only to report a missing sound, not at every swing.
        if (weapSounds[index] is { } source)
            source.Play();
        else
            ReportMissing($"{nameof(weapSounds)}[{index}]");
    }

    public void Playpunch()
    {
        if (Random.Range(0, 2) == 1)
            Play(punch0, nameof(punch0));
        else
            Play(punch1, nameof(punch1));
    }

    /// <summary>A footstep; dropped while either footstep is still sounding.</summary>
    public void PlaystepGroundSound()
    {
        if (IsPlaying(stepGroundSound) || IsPlaying(stepGrassSound))
            return;
        if (Random.Range(0, 2) == 1)
            Play(stepGroundSound, nameof(stepGroundSound));
        else
            Play(stepGrassSound, nameof(stepGrassSound));
    }

    public void Playhop() => PlayAtPitch(hop0, nameof(hop0), Random.Range(hopPitchMin, hopPitchMax));

    public void PlayvictoryMusic() => Play(victoryMusic, nameof(victoryMusic));
    public void PlaydefeatSound() => Play(defeatSound, nameof(defeatSound));
    public void PlaypotSound() => PlayAtPitch(potSound, nameof(potSound), Random.Range(potPitchMin, potPitchMax));

    public void PlayBarBoxSound()
    {
        bool wood = Random.Range(0, 2) == 1;
        float pitch = Random.Range(barBoxPitchMin, barBoxPitchMax);
        if (wood)
            PlayAtPitch(woodBreak, nameof(woodBreak), pitch);
        else
            PlayAtPitch(barrelBreak, nameof(barrelBreak), pitch);
    }

    /// <summary>A splash; dropped while the previous one is still sounding.</summary>
    public void PlaywaterSound()
    {
        if (IsPlaying(waterSound))
            return;
        PlayAtPitch(waterSound, nameof(waterSound), Random.Range(waterPitchMin, waterPitchMax));
    }

    /// <summary>The voice of an enemy by its 1-based sound number, from where the enemy is. 0, negative or too high: silence.</summary>
    public void PlayEnemieSound(int num, Vector2 position)
    {
        if (num <= 0 || num > enemies.Count)
            return;
        var source = enemies[num - 1];
        if (source == null)
        {
            ReportMissing($"{nameof(enemies)}[{num - 1}]");
            return;
        }
        source.transform.position = new Vector3(position.X, position.Y, 0f);
        source.pitch = Random.Range(enemyPitchMin, enemyPitchMax);
        source.volume = Random.Range(enemyVolumeMin, enemyVolumeMax);
        source.Play();
    }

    public void PlayEnemieKillSound()
    {
        int index = Random.Range(0, death.Count);
        if (index >= death.Count || death[index] == null)
        {
            ReportMissing($"{nameof(death)}[{index}]");
            return;
        }
        var source = death[index];
        source.pitch = Random.Range(deathPitchMin, deathPitchMax);
        source.volume = Random.Range(deathVolumeMin, deathVolumeMax);
        source.Play();
    }

    public void PlayheroHurt() => Play(heroHurt, nameof(heroHurt));

    /// <summary>Starts a loop if it is not sounding and sets its volume (the Ghost's drone and tension layer).</summary>
    public void PlayLoopAt(AudioSource? loop, float volume)
    {
        if (loop == null)
            return;
        loop.volume = volume;
        if (!loop.isPlaying)
            Play(loop, loop.gameObject.name);
    }

    public void StopLoop(AudioSource? loop)
    {
        if (loop != null && loop.isPlaying)
            loop.Stop();
    }

    public void playWallSlideSound()
    {
        if (!IsPlaying(wallSlide))
            Play(wallSlide, nameof(wallSlide));
    }

    public void stopWallSlideSound()
    {
        if (IsPlaying(wallSlide))
            wallSlide!.Stop();
    }

    public void playRockSlideSound()
    {
        if (!IsPlaying(rockSlide))
            Play(rockSlide, nameof(rockSlide));
    }

    public void stopRockSlideSound()
    {
        if (IsPlaying(rockSlide))
            rockSlide!.Stop();
    }

    static bool IsPlaying(AudioSource? source) => source != null && source.isPlaying;

    void PlayAtPitch(AudioSource? source, string what, float pitch)
    {
        if (source == null)
        {
            ReportMissing(what);
            return;
        }
        source.pitch = pitch;
        source.Play();
    }

    void Play(AudioSource? source, string what)
    {
        if (source == null)
        {
            ReportMissing(what);
            return;
        }
        source.Play();
    }

    // A sound the scene did not provide stays silent; say so once, not at every footstep.
    void ReportMissing(string what)
    {
        if (reportedMissing.Add(what))
            Log.Warn($"sound object \"{gameObject.name}\" has no {what}; it stays silent");
    }
}
