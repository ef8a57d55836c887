namespace Delvora.Tests.Desktop;

/// <summary>A test that opens the real game window on a virtual X server; skipped, with the reason, where xvfb-run is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (DesktopGame.XvfbRun == null)
            Skip = "xvfb-run is not installed, so the desktop game cannot be started here (.ci/run installs xvfb and Mesa)";
        else if (DesktopGame.GamePath == null)
            Skip = "the desktop game is not built next to these tests (build Delvora.sln first)";
    }
}
