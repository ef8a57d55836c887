/*
 * Builds the game-type screen in one pass, after which its components do the work through the
 * callbacks bound here. Register files Build under the scene's name, and Build lays the save
 * store, scenery, canvas and widgets down in dependency order. Card draws one mode's box and ties
 * its button to a method of the shared GameTypeManager. The lucky-number strip is wired both ways:
 * the arrows call the picker, and the picker holds the label and the two images it works on.
 */
using System.Numerics;
using Delvora.Game.Menus;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Scenes;

/// <summary>
/// "GameTypeSelector": the two ways to play, each on its own card, both leading back to the main
/// menu; beside them the daily cave and the cave-code field; under them the lucky-number picker,
/// whose number shows its own colour.
/// </summary>
public static class GameTypeSelectorScene
{
    public const string Name = SceneNames.GameTypeSelector;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    static void Build(Engine engine)
    {
        // Comes first because the special-runs panel, the picker and the arrow sound below all
        // take something from this store.
        var sf = MenuScenery.SaveStore(engine);
        MenuScenery.Build(engine);
        var root = MenuSkin.Canvas(engine, "Canvas").transform;
        MenuSkin.Title(root, "Title", "HOW WILL YOU DELVE?", MenuSkin.Top, new Vector2(0, -6), new Vector2(280, 18));

        // Made before the cards, since each card's button is given one of this component's methods
        // to call.
        var modes = engine.CreateObject("Game types").AddComponent<GameTypeManager>();
        Card(root, "Story", new Vector2(-104, 6), "STORY", "Cave after cave,\neach deeper.\nYour gains\nstay with you.",
            ButtonLook.Gold, modes.storyModePressed, engine.Assets.Load<Delvora.Platform.Drawing.SpriteSheet>("Sprites/Portals/StartPortal"));
        Card(root, "Roguelike", new Vector2(0, 6), "ROGUELIKE", "One run, one\nlife at a time.\nHow far before\nthe Ghost?",
            ButtonLook.Red, modes.rogueLikeModePressed, engine.Assets.Load<Delvora.Platform.Drawing.SpriteSheet>("Sprites/Reaper/Ghost"));

        // Third column, the same 100 by 120 as the cards: centres 104 apart leave a gap of 4
        // between neighbours.
        SpecialRunsPanel.Build(engine, root, sf, new Vector2(104, 6), new Vector2(100, 120));

        // The lucky number: it only shows its colour.
        var strip = MenuSkin.Box(root, "Lucky number", MenuSkin.Bottom, new Vector2(0, 5), new Vector2(176, 26), MenuSkin.Well).transform;
        MenuSkin.Label(strip, "Label", "LUCKY NUMBER", MenuSkin.Left, new Vector2(7, 0), new Vector2(74, 10), 8, MenuSkin.Bone,
            TextAlignment.MiddleLeft);
        var picker = engine.CreateObject("Picker").AddComponent<LevelNumbText>();
        picker.SaveFile = sf.gameObject;
        var leftArrow = MenuSkin.Button(strip, "Left", "<", MenuSkin.Left, new Vector2(84, 0), new Vector2(14, 14));
        // Press and release are bound separately, so the picker learns when a hold ends as well as
        // when it starts.
        leftArrow.BindPress(picker.pressLeft, picker.unPressLeft);
        picker.text = MenuSkin.Label(strip, "Number", "0", MenuSkin.Left, new Vector2(99, 0), new Vector2(22, 10), 8, MenuSkin.White);
        var rightArrow = MenuSkin.Button(strip, "Right", ">", MenuSkin.Left, new Vector2(122, 0), new Vector2(14, 14));
        rightArrow.BindPress(picker.pressRight, picker.unPressRight);
        // With the focus on the picker, left and right step the number.
        foreach (var arrow in new[] { leftArrow, rightArrow })
            (arrow.leftButton, arrow.rightButton) = (leftArrow, rightArrow);
        var square = MenuSkin.Rect(strip, "Square", MenuSkin.Left, new Vector2(142, 0), new Vector2(10, 10)).gameObject.AddComponent<Image>();
        square.raycastTarget = false;
        var triangle = MenuSkin.Picture(strip, "Triangle", MenuSkin.Frame(engine, "Sprites/UI/HUD/gem"), MenuSkin.Left,
            new Vector2(154, 0), new Vector2(14, 14));
        // The picker's references can only be filled in once the images exist, so this must stay
        // below their creation.
        picker.squareImage = square;
        picker.triangleImage = triangle;
        // With no sound object on the store this is null, and the picker has no arrow sound.
        picker.arrowSound = sf.sound?.buttonSound;

        var back = engine.CreateObject("Back").AddComponent<backButton>();
        MenuSkin.BackButton(root, back.callMain);
    }

    static void Card(Transform root, string name, Vector2 at, string title, string text, ButtonLook look, Action choose,
        Delvora.Platform.Drawing.SpriteSheet? art)
    {
        var card = MenuSkin.Box(root, name, MenuSkin.Center, at, new Vector2(100, 120), MenuSkin.PanelWood).transform;
        MenuSkin.Title(card, "Title", title, MenuSkin.Top, new Vector2(0, -8), new Vector2(92, 16), 8);
        // A sheet that failed to load leaves the card without a picture but otherwise usable.
        var picture = MenuSkin.Picture(card, "Art", art?.First, MenuSkin.Top, new Vector2(0, -20), new Vector2(26, 26));
        // Art without an "idle" animation stays on its first frame.
        if (art != null && art.HasAnimation("idle"))
        {
            var anim = picture.gameObject.AddComponent<ImageAnimator>();
            anim.sheet = art;
        }
        var body = MenuSkin.Label(card, "Text", text, MenuSkin.Top, new Vector2(0, -48), new Vector2(92, 42), 8, MenuSkin.Bone);
        // The text brings its own line breaks, so a longer line must be split by hand with \n.
        body.wrap = false;
        var button = MenuSkin.Button(card, "Choose", "PLAY " + title, MenuSkin.Bottom, new Vector2(0, 6), new Vector2(88, 16), look);
        button.onClick.AddListener(choose);
    }
}
