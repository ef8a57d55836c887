using Delvora.Platform;

namespace Delvora.Tests.Audio;

/// <summary>Collects the log lines written while it is alive that contain a given text.</summary>
sealed class LogCapture : IDisposable
{
    readonly string filter;
    readonly List<string> lines = [];

    public LogCapture(string filter)
    {
        this.filter = filter;
        Log.Lines += OnLine;
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
                return lines.ToList();
        }
    }

    void OnLine(LogLevel level, string message)
    {
        if (!message.Contains(filter, StringComparison.Ordinal))
            return;
        lock (lines)
            lines.Add(message);
    }

    public void Dispose() => Log.Lines -= OnLine;
}
