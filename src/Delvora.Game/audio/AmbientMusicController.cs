using Delvora.Platform;
using Delvora.Platform.Audio;

namespace Delvora.Game.Audio;

/// <summary>
/// Keeps the sound object alive and unique across scene loads: the first one made lives on for
/// the whole run, and the copy each later scene brings removes itself, so music started in one
/// scene keeps playing in the next.
/// </summary>
public sealed class AmbientMusicController : Component
{
    public AudioSource? audioSource;
    public string mytag = "";

    protected override void Awake()
    {
        Engine.DontDestroyOnLoad(gameObject);
        audioSource = GetComponent<AudioSource>();
        mytag = tag;
        verificarExistencia();
    }

    void verificarExistencia()
    {
        // Copies already on their way out do not count: two copies woken in the same scene would
        // otherwise each see the other and both go, leaving no sound object at all.
        int alive = FindGameObjectsWithTag(mytag).Count(o => !o.IsDestroying);
        if (alive > 1)
            Destroy(gameObject);
    }

    public void PlayMusic()
    {
        if (audioSource != null && !audioSource.isPlaying)
            audioSource.Play();
    }

    public void StopMusic() => audioSource?.Stop();
}
