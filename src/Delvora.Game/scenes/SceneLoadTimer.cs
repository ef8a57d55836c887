using System.Diagnostics;
using Delvora.Platform;

namespace Delvora.Game.Scenes;

/// <summary>Logs how long a scene took from the start of its build to the end of its first drawn frame.</summary>
public sealed class SceneLoadTimer : Component
{
    public long startedAt = Stopwatch.GetTimestamp();
    public string sceneName = "";

    /// <summary>Milliseconds from the build to the first drawn frame (−1 until then).</summary>
    public double elapsedMs { get; private set; } = -1;

    protected override void Start()
    {
        StartCoroutine(AfterFirstFrame());
    }

    IEnumerator<Wait> AfterFirstFrame()
    {
        yield return Wait.EndOfFrame;
        elapsedMs = Stopwatch.GetElapsedTime(startedAt).TotalMilliseconds;
        Log.Info($"scene \"{sceneName}\" ready: its first frame was drawn {elapsedMs:0.0} ms after its build began");
    }
}
