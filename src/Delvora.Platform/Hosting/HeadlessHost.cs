namespace Delvora.Platform.Hosting;

/// <summary>
/// Runs an engine without a window or audio device, stepping frames of a fixed length so every
/// run is the same. For tests, tools and benchmarks. A host made without a data directory uses a
/// fresh temporary one and deletes it when disposed.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly string? ownedDirectory;

    public HeadlessHost(string? dataDirectory = null, float frameSeconds = 1f / 90f, Assets? assets = null, int seed = 0)
    {
        if (dataDirectory == null)
        {
            ownedDirectory = Path.Combine(Path.GetTempPath(), "delvora-headless-" + Guid.NewGuid().ToString("N"));
            dataDirectory = ownedDirectory;
        }
        FrameSeconds = frameSeconds;
        Engine = new Engine(dataDirectory, assets, seed) { RethrowExceptions = true };
    }

    public Engine Engine { get; }
    public float FrameSeconds { get; set; }
    public string DataDirectory => Engine.DataDirectory;

    /// <summary>Builds a scene at once (the first scene, or a test's jump to another).</summary>
    public void Load(string sceneName) => Engine.Scenes.LoadNow(sceneName);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Frame(FrameSeconds);
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Engine.Frame(FrameSeconds);
        }
        return condition();
    }

    public void Dispose()
    {
        Engine.Writes.Flush();
        if (ownedDirectory == null)
            return;
        try
        {
            Directory.Delete(ownedDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
