/*
 * Builds the name entry screen: a panel with a text field, a message line and a confirm button,
 * and a back button in the corner. One UserNameManager serves them all: it is given the save, the
 * field and the message label before the buttons' clicks are tied to its methods. Nothing typed is
 * read here.
 */
using System.Numerics;
using Delvora.Game.Menus;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Scenes;

/// <summary>"UserNameScene": a stone panel with the name field, the confirm button and the message line.</summary>
public static class UserNameSceneBuilder
{
    public const string Name = SceneNames.UserNameScene;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    static void Build(Engine engine)
    {
        var sf = MenuScenery.SaveStore(engine);
        MenuScenery.Build(engine);
        var root = MenuSkin.Canvas(engine, "Canvas").transform;

        var panel = MenuSkin.Box(root, "Panel", MenuSkin.Center, new Vector2(0, 6), new Vector2(216, 116)).transform;
        MenuSkin.Title(panel, "Title", "WHO GOES DOWN?", MenuSkin.Top, new Vector2(0, -10), new Vector2(200, 18));
        MenuSkin.Label(panel, "Hint", "Type your name, then press Enter", MenuSkin.Top, new Vector2(0, -32), new Vector2(200, 10), 8,
            MenuSkin.Bone);

        // The well is both the field's background and the object that carries the TextInput.
        var well = MenuSkin.Box(panel, "Name field", MenuSkin.Top, new Vector2(0, -46), new Vector2(150, 20), MenuSkin.Well);
        var input = well.gameObject.AddComponent<TextInput>();
        input.textComponent = MenuSkin.Label(well.transform, "Text", "", MenuSkin.Center, Vector2.Zero, new Vector2(138, 16), 8,
            MenuSkin.White, TextAlignment.MiddleLeft);
        // Same size, place and alignment as the text label, so the typed name begins where the
        // prompt stood.
        input.placeholder = MenuSkin.Label(well.transform, "Placeholder", "your name", MenuSkin.Center, Vector2.Zero,
            new Vector2(138, 16), 8, MenuSkin.Grey, TextAlignment.MiddleLeft);
        input.placeholder.shadow = false;
        // White leaves the well's colour unchanged while it is pressed.
        input.pressedColor = Color.white;

        var message = MenuSkin.Label(panel, "Message", "", MenuSkin.Top, new Vector2(0, -70), new Vector2(200, 10), 8, MenuSkin.Bone);

        var manager = engine.CreateObject("UserName").AddComponent<UserNameManager>();
        manager.sf = sf;
        manager.inputField = input;
        manager.messageText = message;

        var ok = MenuSkin.Button(panel, "Confirm", "THAT'S ME", MenuSkin.Bottom, new Vector2(0, 8), new Vector2(84, 20), ButtonLook.Green);
        ok.onClick.AddListener(manager.SaveUserName);
        // Hangs on the canvas, not the panel, so it stays in the screen's corner.
        var cancel = MenuSkin.Button(root, "Cancel", "BACK", MenuSkin.BottomLeft, new Vector2(6, 6), new Vector2(44, 16), ButtonLook.Red);
        cancel.onClick.AddListener(manager.Cancel);
        cancel.cancels = true;
        input.mainChoice = true;
        // Lets the manager show or hide the way back.
        manager.cancelButton = cancel.gameObject;
    }
}
