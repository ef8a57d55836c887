namespace Delvora.Platform;

/// <summary>Severity of a diagnostic line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The diagnostic log: every line goes to the console and, once <see cref="OpenFile"/> has been
/// called, to a log file in the data directory. Tests can capture lines through <see cref="Lines"/>.
/// Logging never throws: when the file cannot be written (a full disk) the log says so on the
/// console and writes the console only until the next start.
/// </summary>
public static class Log
{
    public const string FileName = "delvora.log";
    public const string PreviousFileName = "delvora.previous.log";

    static readonly object gate = new();
    static TextWriter? file;

    /// <summary>Raised for every line written; tests subscribe to see what was logged.</summary>
    public static event Action<LogLevel, string>? Lines;

    /// <summary>When false nothing is printed to the console (files and listeners still get lines).</summary>
    public static bool Console { get; set; } = true;

    /// <summary>True while lines are copied to a file.</summary>
    public static bool WritingFile
    {
        get
        {
            lock (gate)
                return file != null;
        }
    }

    [ThreadStatic]
    static int mutedHere;

    /// <summary>
    /// Drops every line written on this thread until the result is disposed: work done on a
    /// background thread only to prepare (a throwaway build) must not fill the log with lines
    /// the game's own build writes again.
    /// </summary>
    public static IDisposable MuteThisThread()
    {
        mutedHere++;
        return new Unmute();
    }

    sealed class Unmute : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done)
                return;
            done = true;
            mutedHere--;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (mutedHere > 0)
            return;
        string line = $"[{level.ToString().ToLowerInvariant()}] {message}";
        lock (gate)
        {
            if (Console)
                ToConsole(line);
            if (file != null)
            {
                try
                {
                    file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    if (!Console)
                        ToConsole(line);
                    DropFile($"[error] the log file cannot be written ({e.Message}); logging to the console only until the next start");
                }
            }
        }
        Lines?.Invoke(level, message);
    }

    /// <summary>
    /// Starts copying lines to <c>delvora.log</c> in the given folder. The previous run's log is
    /// kept as <c>delvora.previous.log</c> (replacing the one before it).
    /// </summary>
    public static void OpenFile(string directory) => OpenFile(directory, d => new StreamWriter(d, append: false) { AutoFlush = true });

    /// <summary>As <see cref="OpenFile(string)"/> with the writer made by <paramref name="open"/> from the log's path (tests).</summary>
    public static void OpenFile(string directory, Func<string, TextWriter> open)
    {
        lock (gate)
        {
            CloseQuietly();
            string current = Path.Combine(directory, FileName);
            try
            {
                Directory.CreateDirectory(directory);
                if (File.Exists(current))
                    File.Move(current, Path.Combine(directory, PreviousFileName), overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ToConsole($"[warning] the previous log could not be kept as {PreviousFileName}: {e.Message}");
            }
            try
            {
                file = open(current);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                ToConsole($"[warning] cannot open the log file in {directory}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
            CloseQuietly();
    }

    // Called with the gate held.
    static void DropFile(string why)
    {
        CloseQuietly();
        ToConsole(why);
    }

    static void CloseQuietly()
    {
        var old = file;
        file = null;
        try
        {
            old?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // What the writer still held is lost with the file; the console has every line.
        }
    }

    static void ToConsole(string line)
    {
        try
        {
            System.Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }
}
