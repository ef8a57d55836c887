namespace Delvora.Tests.Desktop;

/// <summary>A test that starts the built game without opening a window; skipped, with the reason, where the game is not built.</summary>
public sealed class GameBuiltTheoryAttribute : TheoryAttribute
{
    public GameBuiltTheoryAttribute()
    {
        Skip = DesktopGame.NotBuiltReason;
    }
}

/// <inheritdoc cref="GameBuiltTheoryAttribute"/>
public sealed class GameBuiltFactAttribute : FactAttribute
{
    public GameBuiltFactAttribute()
    {
        Skip = DesktopGame.NotBuiltReason;
    }
}
