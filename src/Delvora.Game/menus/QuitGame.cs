using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Menus;

/// <summary>The menu's Quit button: asks the window to close at the end of the frame (the stores write as it closes).</summary>
public static class QuitGame
{
    public static void Request(Engine engine)
    {
        Log.Info("quit asked for from the menu");
        Screen.Of(engine).quitRequested = true;
    }
}
