using Delvora.Game;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Audio;

namespace Delvora.Tests;

/// <summary>Objects that many test scenes need as a level or menu builds them.</summary>
static class SceneParts
{
    /// <summary>The object "SaveFile", tagged so the scene's components find it, with its save component.</summary>
    public static SaveFile SaveHolder(Engine e)
    {
        var holder = e.CreateObject("SaveFile");
        holder.tag = Tags.SaveFile;
        return holder.AddComponent<SaveFile>();
    }

    /// <summary>A sound source under <paramref name="parent"/> with a silent clip of the given length, so a test can see it play and stop.</summary>
    public static AudioSource Silence(Transform parent, string name, float seconds, bool loop = false)
    {
        var s = parent.gameObject.Engine.CreateObject(name, parent).AddComponent<AudioSource>();
        s.clip = new AudioClip(name, new float[(int)MathF.Round(44100 * seconds)]);
        s.loop = loop;
        return s;
    }
}
