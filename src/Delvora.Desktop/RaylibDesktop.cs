using System.Diagnostics;
using Delvora.Platform;
using Delvora.Platform.Services;
using Raylib_cs;

namespace Delvora.Desktop;

/// <summary>The clipboard of the window system, and replays shown by a second copy of the game.</summary>
sealed class RaylibDesktop : DesktopShell
{
    public override void Copy(string text)
    {
        Clipboard = text;
        Raylib.SetClipboardText(text);
    }

    /// <summary>Starts this program again with <c>--replay</c> and the file; nothing of the path passes through a shell.</summary>
    public override bool ShowReplay(string path)
    {
        string? self = Environment.ProcessPath;
        if (self == null || !File.Exists(path))
            return false;
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        // Started through the dotnet host, the game's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet" && typeof(RaylibDesktop).Assembly.Location is { Length: > 0 } dll)
            start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--replay");
        start.ArgumentList.Add(Path.GetFullPath(path));
        try
        {
            Process.Start(start)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"the replay viewer could not be started: {e.Message}");
            return false;
        }
    }
}
