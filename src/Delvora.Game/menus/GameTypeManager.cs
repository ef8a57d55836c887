using Delvora.Platform;

namespace Delvora.Game.Menus;

/// <summary>The game-mode selector ("GameTypeSelector"): both modes lead back to the main menu.</summary>
public sealed class GameTypeManager : Component
{
    public void storyModePressed() => Engine.Scenes.LoadScene(SceneNames.MainMenu);

    public void rogueLikeModePressed() => Engine.Scenes.LoadScene(SceneNames.MainMenu);
}
