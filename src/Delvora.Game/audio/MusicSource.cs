using Delvora.Platform;
using Delvora.Platform.Audio;

namespace Delvora.Game.Audio;

/// <summary>
/// The music source protocol: the music source is the audio source of child 0 of the sound
/// object, and each scene that starts music sets its clip and volume.
/// </summary>
public static class MusicSource
{
    /// <summary>Volume of a cave's music, and of the lobby music (the chest scene sets the latter back when it closes).</summary>
    public const float LevelVolume = 0.17f;
    public const float LobbyVolume = 0.8f;

    /// <summary>The music source of the sound object, or null when there is no sound object (or it has no child 0 source).</summary>
    public static AudioSource? Find(Engine engine)
    {
        var sounds = engine.FindWithTag(Tags.Sounds);
        if (sounds == null || sounds.transform.childCount == 0)
            return null;
        return sounds.transform.GetChild(0).gameObject.GetComponent<AudioSource>();
    }

    /// <summary>Loads "Music\" + <paramref name="name"/>; null (logged by the loader) when there is no such piece.</summary>
    public static AudioClip? Load(Engine engine, string name) => engine.Assets.Load<AudioClip>("Music\\" + name);
}
