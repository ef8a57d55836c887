using Delvora.Platform;

namespace Delvora.Game.Scenes;

/// <summary>Every scene of the game: registering them with an engine, and their names without one.</summary>
public static class GameScenes
{
    /// <summary>
    /// The names <see cref="Register"/> registers, in ordinal order, known without making an engine
    /// (the command line checks <c>--scene</c> against them before anything starts).
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
    [
        ArmourStoreScene.Name, ChestOpenScene.Name, GalleryScene.Name, GameTypeSelectorScene.Name, JogoScene.Name,
        MainMenuScene.Name, SettingsScene.Name, StartScene.Name, StartupScene.Name, TutorialScene.Name,
        UserNameSceneBuilder.Name, WeaponsStoreScene.Name,
    ];

    public static void Register(Engine engine)
    {
        StartScene.Register(engine);
        JogoScene.Register(engine);
        GalleryScene.Register(engine);
        StartupScene.Register(engine);
    }
}
