using System.Globalization;

namespace Delvora.Platform;

/// <summary>Keeps a damaged file beside its place under a dated name, so a new file never overwrites it.</summary>
public static class SetAside
{
    /// <summary>
    /// Moves <paramref name="path"/> to "NAME.damaged-yyyyMMdd-HHmmss" (with "-2", "-3"… when that
    /// name is taken) and returns the new path; null, with the reason, when it could not be kept.
    /// </summary>
    public static string? Move(string path, DateTime now, out string? error, StoreFiles? files = null)
    {
        string baseName = path + ".damaged-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = baseName;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            (files ?? StoreFiles.Real).Move(path, target);
            error = null;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }
}
