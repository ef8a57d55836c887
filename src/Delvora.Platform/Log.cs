namespace Delvora.Platform;

/// <summary>Severity of a diagnostic line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The diagnostic log: every line goes to the console and, once <see cref="OpenFile"/> has been
/// called, to a log file in the data directory. Tests can capture lines through <see cref="Lines"/>.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;

    /// <summary>Raised for every line written; tests subscribe to see what was logged.</summary>
    public static event Action<LogLevel, string>? Lines;

    /// <summary>When false nothing is printed to the console (files and listeners still get lines).</summary>
    public static bool Console { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        string line = $"[{level.ToString().ToLowerInvariant()}] {message}";
        lock (gate)
        {
            if (Console)
                System.Console.Error.WriteLine(line);
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
        Lines?.Invoke(level, message);
    }

    /// <summary>Starts copying lines to <c>delvora.log</c> in the given folder (replacing the previous run's log).</summary>
    public static void OpenFile(string directory)
    {
        lock (gate)
        {
            file?.Dispose();
            try
            {
                Directory.CreateDirectory(directory);
                file = new StreamWriter(Path.Combine(directory, "delvora.log"), append: false) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                System.Console.Error.WriteLine($"[warning] cannot open the log file in {directory}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
