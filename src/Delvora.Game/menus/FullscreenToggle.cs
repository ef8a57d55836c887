using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>The settings' fullscreen switch: asks the window to fill the monitor or go back, and shows which it is.</summary>
public sealed class FullscreenToggle : Component
{
    public Text? stateText;

    public void Toggle()
    {
        var screen = Screen.Of(Engine);
        screen.fullScreen = !screen.fullScreen;
        Show();
    }

    protected override void Start() => Show();

    // The window can also be switched with F11 while this screen is open.
    protected override void Update() => Show();

    void Show()
    {
        if (stateText != null)
            stateText.text = Screen.Of(Engine).fullScreen ? "ON" : "OFF";
    }
}
