using Delvora.Platform;

namespace Delvora.Game.Menus;

/// <summary>The back button of the menu scenes: returns to the main menu.</summary>
public sealed class backButton : Component
{
    public void callMain() => Engine.Scenes.LoadScene(SceneNames.MainMenu);
}
