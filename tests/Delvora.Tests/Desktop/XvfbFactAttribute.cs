namespace Delvora.Tests.Desktop;

/// <summary>A test that opens the real game window on a virtual X server; skipped, with the reason, where xvfb-run is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        Skip = DesktopGame.SkipReason;
    }
}
