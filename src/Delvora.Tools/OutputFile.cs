namespace Delvora.Tools;

/// <summary>Writes a tool's output file, turning a path that cannot be written into one clear line instead of a stack trace.</summary>
static class OutputFile
{
    /// <summary>Runs <paramref name="write"/>; false, with "cannot write PATH: reason" on <paramref name="errors"/>, when the file system refuses.</summary>
    public static bool TryWrite(string path, Action write, TextWriter errors)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"cannot write {path}: {e.Message}");
            return false;
        }
    }
}
