using System.Collections.Concurrent;
using System.Diagnostics;
using Delvora.Platform;
using Delvora.Platform.Audio;

namespace Delvora.Game.Audio;

/// <summary>
/// Makes sound clips loadable by path ("Sounds/coinPick", "Music\lobby0"). Loading a clip reads
/// only its content file: the samples come when something first needs them (the sound device
/// playing it, or its length), from the <see cref="RenderCache"/> when an entry for that file is
/// there and sound, else rendered by the synthesiser and written to the cache. A clip with a
/// cache entry knows its length from the entry's header before its samples are read.
/// <see cref="RenderAhead"/> fills the cache on a background thread at low parallelism, so a
/// first start renders what later scenes need while the player is in the menu.
/// </summary>
public static class SoundClipLoader
{
    /// <summary>The folders rendered ahead.</summary>
    public static readonly string[] Folders = ["Sounds", "Music"];

    /// <summary>Threads a background render of a piece of music uses (sounds render on one).</summary>
    public const int BackgroundParallelism = 2;

    const int SampleRate = RenderedClip.SampleRate;

    // One gate per cache entry: a demand waits for a render of the same file already under way
    // (then reads what it wrote) instead of rendering it a second time.
    static readonly ConcurrentDictionary<string, object> gates = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<(string Root, string Folder), Task> ahead = new();

    /// <summary>Registers the clip loader with the assets; with a data directory, rendered clips are cached there.</summary>
    public static void Register(Assets assets, string? dataDirectory)
    {
        var cache = dataDirectory == null ? null : new RenderCache(dataDirectory);
        assets.Register<AudioClip>((a, p) => Load(a, p, cache));
    }

    /// <summary>
    /// Starts (once per content root and cache) a background thread that renders every sound and
    /// piece of music that has no sound cache entry yet, the lobby music first, and returns it.
    /// </summary>
    public static Task RenderAhead(Assets assets, string dataDirectory)
    {
        var cache = new RenderCache(dataDirectory);
        return ahead.GetOrAdd((assets.Root, cache.Folder), _ =>
        {
            var done = new TaskCompletionSource();
            var thread = new Thread(() =>
            {
                var watch = Stopwatch.StartNew();
                int rendered = 0;
                try
                {
                    // Listed here, not by the caller: the game's start-up does not wait for the folders.
                    var paths = Folders.SelectMany(f => assets.List(f))
                        .Where(p => assets.FindFile(p, ".json") != null)
                        .OrderBy(p => p.StartsWith("Music/lobby", StringComparison.Ordinal) ? 0 : p.StartsWith("Sounds/", StringComparison.Ordinal) ? 1 : 2)
                        .ToList();
                    foreach (string path in paths)
                    {
                        var content = Read(assets, path);
                        if (content == null || cache.TryReadLength(content.Value.Hash, SampleRate) != null)
                            continue;
                        Obtain(cache, content.Value.Hash, content.Value.Json, path, BackgroundParallelism);
                        rendered++;
                        // A piece of music leaves tens of megabytes of mixing buffers behind; a
                        // background collection now keeps them from piling up into the game's peak.
                        if (path.StartsWith("Music/", StringComparison.Ordinal))
                            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
                    }
                    if (rendered > 0)
                        Log.Info($"audio cache: {rendered} of {paths.Count} sound files rendered ahead in {watch.ElapsedMilliseconds} ms");
                    done.SetResult();
                }
                catch (Exception e)
                {
                    Log.Error($"audio cache: rendering ahead stopped: {e}");
                    done.SetException(e);
                }
            })
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "audio render ahead",
            };
            thread.Start();
            return done.Task;
        });
    }

    static string Key(string path) => path.Replace('\\', '/').Trim('/');

    static (string Json, string Hash)? Read(Assets assets, string path)
    {
        string? file = assets.FindFile(path, ".json");
        if (file == null)
        {
            Log.Warn($"sound asset not found: \"{path}\"");
            return null;
        }
        try
        {
            string json = File.ReadAllText(file);
            return (json, RenderCache.Key(json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"sound asset \"{path}\" cannot be read: {e.Message}");
            return null;
        }
    }

    static AudioClip? Load(Assets assets, string path, RenderCache? cache)
    {
        string name = Key(path);
        var content = Read(assets, name);
        if (content == null)
            return null;
        var (json, hash) = content.Value;
        int? count = cache?.TryReadLength(hash, SampleRate);
        return new AudioClip(name, SampleRate, count, () => Obtain(cache, hash, json, name, parallelism: -1));
    }

    /// <summary>The samples of a content file: its cache entry when sound, else a fresh render (then cached).</summary>
    static short[] Obtain(RenderCache? cache, string hash, string json, string name, int parallelism)
    {
        lock (gates.GetOrAdd((cache?.Folder ?? "") + "/" + hash, _ => new object()))
        {
            if (cache?.TryRead(hash, SampleRate, name) is { } cached)
                return cached;
            var rendered = SynthContent.Render(json, name, parallelism);
            if (rendered == null)
                return [0]; // a broken file (logged by the renderer) plays as a moment of silence
            var pcm = AudioClip.ToPcm16(rendered.Samples);
            cache?.Write(hash, SampleRate, pcm, name);
            return pcm;
        }
    }
}
