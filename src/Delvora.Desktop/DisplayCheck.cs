using System.Runtime.InteropServices;

namespace Delvora.Desktop;

/// <summary>
/// Whether a window can be opened at all. Without a display the window library fails deep inside
/// its start and takes the process down with it, so the game asks first and stops with one line.
/// </summary>
static partial class DisplayCheck
{
    public const string NoDisplay = "no display: the game needs a graphical session (or xvfb-run)";

    /// <summary>True where a window can be opened; on Windows and macOS there is always a desktop.</summary>
    public static bool Available(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            return true;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return false;
        return XServerAnswers(display);
    }

    // DISPLAY may name a server that is not running (a closed session, a stopped Xvfb).
    static bool XServerAnswers(string display)
    {
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0)
                return false;
            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library no X window can be opened either.
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
