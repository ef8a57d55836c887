using Delvora.Tests.Desktop;

namespace Delvora.Tests.Gallery;

/// <summary>A table of cases run in the real game window on a virtual X server; skipped, with the reason, as <see cref="XvfbFactAttribute"/> is.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (DesktopGame.XvfbRun == null)
            Skip = "xvfb-run is not installed, so the desktop game cannot be started here (.ci/run installs xvfb and Mesa)";
        else if (DesktopGame.GamePath == null)
            Skip = "the desktop game is not built next to these tests (build Delvora.sln first)";
    }
}
