using Delvora.Game.LevelGen;
using Delvora.Platform;

namespace Delvora.Tests.LevelGen;

/// <summary>A throw-away content folder with hand-written templates, for exact fixtures.</summary>
sealed class ContentFolder : IDisposable
{
    public ContentFolder() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "delvora-levelgen-" + Guid.NewGuid().ToString("N"));

    public Assets Assets => new(Root);

    /// <summary>Writes a template text at the asset path of template k of a code.</summary>
    public ContentFolder Template(string code, int k, string text)
    {
        string file = Path.Combine(Root, Assets.Normalize(BlockCode.TemplatePath(code, k)) + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    /// <summary>The same template for every one of the sixteen codes.</summary>
    public ContentFolder EveryCode(string text)
    {
        foreach (string code in BlockCode.All)
            Template(code, 0, text);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The game's shipped content, as the binaries see it.</summary>
static class GameContent
{
    public static Assets Assets { get; } = new(Path.Combine(AppContext.BaseDirectory, "content"));
}

/// <summary>Collects log lines written on this thread while it lives (the log's event is shared).</summary>
sealed class LogCapture : IDisposable
{
    readonly int thread = Environment.CurrentManagedThreadId;
    readonly List<string> lines = new();

    public LogCapture() => Log.Lines += OnLine;

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    void OnLine(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId == thread)
            lock (lines) lines.Add(message);
    }

    public void Dispose() => Log.Lines -= OnLine;
}
