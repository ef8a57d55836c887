using System.Globalization;

namespace Delvora.Platform;

/// <summary>Keeps a damaged file beside its place under a dated name, so a new file never overwrites it.</summary>
public static class SetAside
{
    /// <summary>
    /// Moves "NAME.EXT" to "NAME.damaged-yyyyMMdd-HHmm.EXT" beside it (with "-2", "-3"… when
    /// that name is taken) and returns the new path; null, with the reason, when it could not be kept.
    /// The extension stays last, so the kept file still opens as what it is.
    /// </summary>
    public static string? Move(string path, DateTime now, out string? error, StoreFiles? files = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string ext = Path.GetExtension(path);
        string baseName = Path.Combine(folder, Path.GetFileNameWithoutExtension(path) + ".damaged-"
            + now.ToString("yyyyMMdd-HHmm", CultureInfo.InvariantCulture));
        string target = baseName + ext;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = baseName + "-" + n.ToString(CultureInfo.InvariantCulture) + ext;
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
