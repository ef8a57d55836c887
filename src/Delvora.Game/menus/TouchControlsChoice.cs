/*
 * Each press reads the stored mode, saves the next one and redraws the label from the preferences,
 * so no copy of the mode is held here.
 */
using Delvora.Game.Level;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>The settings' "Touch controls" button: automatic, always, never, in turn, kept in the preferences.</summary>
public sealed class TouchControlsChoice : Component
{
    public Text? stateText;

    /// <summary>
    /// Any value other than Always and Never reads as automatic.
    /// </summary>
    public static string Label(TouchControlsMode mode) => mode switch
    {
        TouchControlsMode.Always => "ALWAYS",
        TouchControlsMode.Never => "NEVER",
        _ => "AUTOMATIC",
    };

    protected override void Start() => Show();

    public void Next()
    {
        // Wraps after the third mode: (2 + 1) % 3 = 0, so a mode numbered 3 would not be reached.
        var next = (TouchControlsMode)(((int)TouchControls.ModeOf(Engine.Preferences) + 1) % 3);
        Engine.Preferences.SetInt(PrefKeys.TouchControls, (int)next);
        Engine.Preferences.Save();
        Show();
    }

    void Show()
    {
        if (stateText != null)
            stateText.text = Label(TouchControls.ModeOf(Engine.Preferences));
    }
}
