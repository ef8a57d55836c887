namespace Delvora.Platform;

/// <summary>
/// Where the game keeps its per-user files (save, preferences, log, the local online account).
/// Chosen in this order: an explicit override (the <c>--data-dir</c> option), the
/// <c>DELVORA_DATA_DIR</c> environment variable, then the platform's per-user data folder.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "DELVORA_DATA_DIR";

    /// <summary>Resolves the folder and creates it if it does not exist yet.</summary>
    public static string Resolve(string? overridePath = null)
    {
        string path = !string.IsNullOrWhiteSpace(overridePath) ? overridePath
            : Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } fromEnv ? fromEnv
            : DefaultPath();
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(path);
        return path;
    }

    static string DefaultPath()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return LinuxPath(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Delvora");
    }

    /// <summary>The XDG rule: $XDG_DATA_HOME/Delvora when it is set, else ~/.local/share/Delvora.</summary>
    internal static string LinuxPath(string? xdgDataHome, string home) =>
        Path.Combine(!string.IsNullOrEmpty(xdgDataHome) ? xdgDataHome : Path.Combine(home, ".local", "share"), "Delvora");
}
