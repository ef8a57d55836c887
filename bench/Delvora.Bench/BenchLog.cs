using Delvora.Platform;

namespace Delvora.Bench;

/// <summary>
/// Quiets the game's informational log lines while a benchmark runs, but keeps its warnings and
/// errors on the console: a benchmark whose scene was clamped or damaged must not report figures in silence.
/// </summary>
static class BenchLog
{
    static bool forwarding;

    public static void WarningsOnly()
    {
        Log.Console = false;
        if (forwarding)
            return;
        forwarding = true;
        Log.Lines += (level, message) =>
        {
            if (level != LogLevel.Info)
                Console.Error.WriteLine($"[{(level == LogLevel.Warning ? "warning" : "error")}] {message}");
        };
    }
}
