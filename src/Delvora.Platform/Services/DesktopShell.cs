namespace Delvora.Platform.Services;

/// <summary>
/// What the desktop offers the game beyond drawing and input: the clipboard, and a second window
/// for a recorded run. The windowed host sets the engine's <see cref="DesktopShell"/>; headless, the
/// clipboard is kept in memory and no window opens.
/// </summary>
public class DesktopShell
{
    /// <summary>The engine's desktop, or the headless one where the host set none.</summary>
    public static DesktopShell Of(Engine engine)
    {
        var desktop = engine.GetService<DesktopShell>();
        if (desktop == null)
        {
            desktop = new DesktopShell();
            engine.SetService(desktop);
        }
        return desktop;
    }

    /// <summary>What was last copied (headless, or as the host last set it).</summary>
    public string Clipboard { get; protected set; } = "";

    /// <summary>Puts <paramref name="text"/> on the clipboard.</summary>
    public virtual void Copy(string text) => Clipboard = text;

    /// <summary>Opens the replay at <paramref name="path"/> in a window of its own; false where that cannot be done.</summary>
    public virtual bool ShowReplay(string path) => false;
}
