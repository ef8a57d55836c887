using Delvora.Tests.Desktop;

namespace Delvora.Tests.Gallery;

/// <summary>A table of cases run in the real game window on a virtual X server; skipped, with the reason, as <see cref="XvfbFactAttribute"/> is.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        Skip = DesktopGame.SkipReason;
    }
}
