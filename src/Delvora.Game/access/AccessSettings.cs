using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Access;

/// <summary>The settings that change how everything is drawn, put on the screen at start and after each change.</summary>
public static class AccessSettings
{
    /// <summary>The colour palette and the interface text size, from the preferences.</summary>
    public static void Apply(Engine engine)
    {
        ColourPalettes.Apply(engine);
        Screen.Of(engine).textScale = ComfortSettings.TextScale(engine.Preferences);
    }
}
