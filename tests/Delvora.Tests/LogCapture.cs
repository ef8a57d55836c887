using Delvora.Platform;

namespace Delvora.Tests;

/// <summary>
/// Collects the log lines written while it is alive. The log's event is shared by every test
/// running at once, so it keeps only the lines written on the thread that made it, unless
/// <c>anyThread</c> is set (for work that logs from threads of its own); and, given
/// <c>containing</c> or <c>level</c>, only the lines with that text or of that level.
/// </summary>
sealed class LogCapture : IDisposable
{
    readonly string? containing;
    readonly int? thread;
    readonly LogLevel? level;
    readonly List<string> lines = [];

    public LogCapture(string? containing = null, bool anyThread = false, LogLevel? level = null)
    {
        this.containing = containing;
        this.level = level;
        thread = anyThread ? null : Environment.CurrentManagedThreadId;
        Log.Lines += OnLine;
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
                return lines.ToArray();
        }
    }

    void OnLine(LogLevel lineLevel, string message)
    {
        if (level != null && lineLevel != level)
            return;
        if (thread != null && Environment.CurrentManagedThreadId != thread)
            return;
        if (containing != null && !message.Contains(containing, StringComparison.Ordinal))
            return;
        lock (lines)
            lines.Add(message);
    }

    public void Dispose() => Log.Lines -= OnLine;
}
