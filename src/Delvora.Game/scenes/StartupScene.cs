using System.Numerics;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Scenes;

/// <summary>
/// "Startup", the game's first scene: the title over the cave while the online games adapter
/// signs the player in; its reply opens "MainMenu". Also registers every scene of the hub.
/// </summary>
public static class StartupScene
{
    public const string Name = SceneNames.Startup;

    /// <summary>Registers the start-up scene and the menus it leads to.</summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Name, Build);
        MainMenuScene.Register(engine);
        UserNameSceneBuilder.Register(engine);
        SettingsScene.Register(engine);
        GameTypeSelectorScene.Register(engine);
        TutorialScene.Register(engine);
        ChestOpenScene.Register(engine);
        ArmourStoreScene.Register(engine);
        WeaponsStoreScene.Register(engine);
    }

    static void Build(Engine engine)
    {
        MenuScenery.SaveStore(engine);
        MenuScenery.Build(engine);

        var canvas = MenuSkin.Canvas(engine, "Canvas");
        var root = canvas.transform;
        var screen = MenuSkin.Picture(root, "Loading screen", MenuSkin.Frame(engine, "Sprites/UI/loadingScreen"), MenuSkin.Center,
            Vector2.Zero, new Vector2(320, 180));
        screen.preserveAspect = false;

        var spinner = MenuSkin.Picture(root, "Spinner", null, MenuSkin.Bottom, new Vector2(-44, 14), new Vector2(10, 10));
        var anim = spinner.gameObject.AddComponent<ImageAnimator>();
        anim.sheet = engine.Assets.Load<SpriteSheet>("Sprites/UI/loadingSpinner");
        var status = MenuSkin.Label(root, "Status", "", MenuSkin.Bottom, new Vector2(6, 14), new Vector2(90, 10), 8, MenuSkin.Bone,
            TextAlignment.MiddleLeft);

        var manager = engine.CreateObject("Startup").AddComponent<StartupManager>();
        manager.statusText = status;
        engine.CreateObject("PlayGames").AddComponent<PlayGamesManager>();
    }
}
