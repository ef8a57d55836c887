using System.Collections.Concurrent;
using System.Diagnostics;
using Delvora.Platform;
using Delvora.Platform.Audio;

namespace Delvora.Game.Audio;

/// <summary>
/// Makes sound clips loadable by path ("Sounds/coinPick", "Music\lobby0"): the file is rendered by
/// the synthesiser. A piece of music takes around a tenth of a second to render, too long for a
/// frame, so <see cref="PrerenderAll"/> renders the whole folder set on worker threads at start-up
/// and a load then only picks up the finished clip (waiting for it if it is not done yet).
/// </summary>
public static class SoundClipLoader
{
    /// <summary>The folders rendered ahead, in the order they are needed: effects, then the lobby music.</summary>
    public static readonly string[] Folders = ["Sounds", "Music"];

    // Renders started ahead, by content root and normalised asset path.
    static readonly ConcurrentDictionary<(string Root, string Path), Task<RenderedClip?>> ahead = new();

    /// <summary>Registers the clip loader with the assets.</summary>
    public static void Register(Assets assets) => assets.Register<AudioClip>(Load);

    /// <summary>
    /// Starts rendering every sound and music file of the content on worker threads and returns at
    /// once; returns the tasks so a caller can wait for or time them. Rendering a file twice is never done.
    /// </summary>
    public static IReadOnlyList<Task<RenderedClip?>> PrerenderAll(Assets assets)
    {
        var paths = Folders.SelectMany(f => assets.List(f))
            .Where(p => assets.FindFile(p, ".json") != null)
            .OrderBy(p => p.StartsWith("Music/", StringComparison.Ordinal) && !p.StartsWith("Music/lobby", StringComparison.Ordinal))
            .ToList();
        return paths.Select(p => Ahead(assets, p)).ToList();
    }

    static Task<RenderedClip?> Ahead(Assets assets, string path) =>
        ahead.GetOrAdd((assets.Root, Key(path)), key => Task.Run(() => SynthContent.Load(assets, key.Path)));

    static string Key(string path) => path.Replace('\\', '/').Trim('/');

    static AudioClip? Load(Assets assets, string path)
    {
        RenderedClip? rendered;
        if (ahead.TryGetValue((assets.Root, Key(path)), out var task))
        {
            if (!task.IsCompleted)
            {
                var wait = Stopwatch.StartNew();
                task.Wait();
                Log.Info($"waited {wait.ElapsedMilliseconds} ms for \"{path}\" to finish rendering");
            }
            rendered = task.Result;
        }
        else
            rendered = SynthContent.Load(assets, path);
        return rendered == null ? null : new AudioClip(Key(path), rendered.Samples, RenderedClip.SampleRate);
    }
}
