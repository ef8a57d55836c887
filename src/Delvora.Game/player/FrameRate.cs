using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Player;

/// <summary>
/// Writes the frame rate (1 / frame time) into its text every frame, and logs the median and the
/// slowest twentieth of the last <see cref="reportFrames"/> frame times. The level adds it when the
/// debug readout is asked for.
/// </summary>
public sealed class FrameRate : Component
{
    public Text? text;
    public int reportFrames = 600;

    float[] times = [];
    int count;

    /// <summary>The median frame time of the last full report, in seconds (0 before the first).</summary>
    public float lastMedian { get; private set; }

    protected override void Update()
    {
        // Unscaled, so the pause screen (time scale 0) shows the real rate rather than infinity.
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0)
            return;
        if (text != null)
            text.text = (1f / dt).ToString();
        if (reportFrames <= 0)
            return;
        if (times.Length != reportFrames)
        {
            times = new float[reportFrames];
            count = 0;
        }
        times[count++] = dt;
        if (count < times.Length)
            return;
        count = 0;
        Array.Sort(times);
        lastMedian = times[times.Length / 2];
        float slow = times[times.Length * 19 / 20];
        Log.Info($"frame time over {times.Length} frames: median {lastMedian * 1000:0.00} ms ({1 / lastMedian:0.0} fps), 95th percentile {slow * 1000:0.00} ms");
    }
}
