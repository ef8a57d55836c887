/*
 * Builds the settings screen when the engine runs the scene registered under Name. Build lays out
 * a canvas with two panels and creates the components that do the work, such as SettingsManager,
 * KeyRebinder and FullscreenToggle. Those that show state are handed their labels and sliders, and
 * the buttons and sliders call back into them, so Build keeps nothing itself once it returns.
 * VolumeRow makes one slider line of the left panel. A component has to exist before a listener
 * that names its method is added, which fixes much of the order here.
 */
using System.Numerics;
using Delvora.Game.Menus;
using Delvora.Platform;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Game.Scenes;

/// <summary>
/// "Settings": a sound panel (music, effects and interface volumes), the view zoom stepper (the render scale), the
/// fullscreen switch and the name change on the left; the controls list on the right.
/// </summary>
public static class SettingsScene
{
    public const string Name = SceneNames.Settings;

    /// <summary>
    /// Passes Build as a delegate without running it, so registering creates no objects.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    static void Build(Engine engine)
    {
        var sf = MenuScenery.SaveStore(engine);
        MenuScenery.Build(engine);
        // Parent of the title, both panels and the buttons at the foot; the access page is also
        // given this object at the end.
        var root = MenuSkin.Canvas(engine, "Canvas").transform;
        MenuSkin.Title(root, "Title", "SETTINGS", MenuSkin.Top, new Vector2(0, -6), new Vector2(200, 18));

        // Created before the rows because the sliders and zoom buttons below are stored in its
        // fields or call its methods.
        var settings = engine.CreateObject("Settings").AddComponent<SettingsManager>();
        var left = MenuSkin.Box(root, "Sound and display", MenuSkin.Center, new Vector2(-84, -4), new Vector2(140, 132)).transform;

        MenuSkin.Label(left, "Sound", "SOUND", MenuSkin.TopLeft, new Vector2(10, -8), new Vector2(80, 9), 8, MenuSkin.Gold,
            TextAlignment.MiddleLeft);
        // The out argument writes the percent label straight into settings, so musicPercent and
        // its siblings must stay fields: C# does not accept an ordinary property there. Rows start
        // 14 apart (-20, -34, -48) and are 10 high, which leaves gaps of 4.
        settings.musicSlider = VolumeRow(left, "Music", -20, "purple", out settings.musicPercent);
        settings.sfxSlider = VolumeRow(left, "Effects", -34, "teal", out settings.sfxPercent);
        settings.uiSlider = VolumeRow(left, "Interface", -48, "gold", out settings.uiPercent);
        // The listeners go on after all three sliders and labels are stored, so a slider change
        // cannot reach updateValues with only some of them set. The new value is dropped because
        // updateValues takes no argument.
        foreach (var slider in new[] { settings.musicSlider, settings.sfxSlider, settings.uiSlider })
            slider.onValueChanged.AddListener(_ => settings.updateValues());

        MenuSkin.Label(left, "Display", "DISPLAY", MenuSkin.TopLeft, new Vector2(10, -64), new Vector2(80, 9), 8, MenuSkin.Gold,
            TextAlignment.MiddleLeft);
        // The render scale ("DPI") decides how much of the cave the level shows: it is the view's zoom.
        MenuSkin.Label(left, "Quality label", "View zoom", MenuSkin.TopLeft, new Vector2(10, -78), new Vector2(60, 12), 8, MenuSkin.Bone,
            TextAlignment.MiddleLeft);
        // The stepper runs from left to right as minus 70 to 86, well 88 to 110 and plus 112 to
        // 128, with gaps of 2; the fullscreen button below spans the same 70 to 128.
        var down = MenuSkin.Button(left, "Quality down", "-", MenuSkin.TopLeft, new Vector2(70, -76), new Vector2(16, 16));
        down.onClick.AddListener(settings.qualityDown);
        var well = MenuSkin.Box(left, "Quality well", MenuSkin.TopLeft, new Vector2(88, -76), new Vector2(22, 16), MenuSkin.Well);
        // Starts empty and is handed to settings, as Build does not know the current zoom.
        settings.qualityValue = MenuSkin.Label(well.transform, "Quality", "", MenuSkin.Center, Vector2.Zero, new Vector2(22, 14), 8,
            MenuSkin.PaleGold);
        var up = MenuSkin.Button(left, "Quality up", "+", MenuSkin.TopLeft, new Vector2(112, -76), new Vector2(16, 16));
        up.onClick.AddListener(settings.qualityUp);

        MenuSkin.Label(left, "Fullscreen label", "Fullscreen", MenuSkin.TopLeft, new Vector2(10, -96), new Vector2(60, 12), 8, MenuSkin.Bone,
            TextAlignment.MiddleLeft);
        var full = MenuSkin.Button(left, "Fullscreen", "", MenuSkin.TopLeft, new Vector2(70, -94), new Vector2(58, 16));
        var toggle = full.gameObject.AddComponent<FullscreenToggle>();
        // The button was made with an empty label; this finds that Text among its children and
        // gives it to the toggle as the place for the state.
        toggle.stateText = full.GetComponentInChildren<Text>();
        full.onClick.AddListener(toggle.Toggle);

        MenuSkin.Label(left, "Touch label", "Touch", MenuSkin.TopLeft, new Vector2(10, -112), new Vector2(60, 12), 8, MenuSkin.Bone,
            TextAlignment.MiddleLeft);
        var touch = MenuSkin.Button(left, "Touch controls", "", MenuSkin.TopLeft, new Vector2(70, -110), new Vector2(62, 16));
        // Wired like the fullscreen switch: the component sits on the button's own object and
        // takes the button's Text, so a replaced button needs both set again.
        var touchChoice = touch.gameObject.AddComponent<TouchControlsChoice>();
        touchChoice.stateText = touch.GetComponentInChildren<Text>();
        touch.onClick.AddListener(touchChoice.Next);

        var rename = MenuSkin.Button(root, "Change name", "CHANGE NAME", MenuSkin.BottomRight, new Vector2(-6, 4), new Vector2(96, 16),
            ButtonLook.Gold);
        rename.onClick.AddListener(sf.resetUsername);

        var right = MenuSkin.Box(root, "Controls", MenuSkin.Center, new Vector2(74, -4), new Vector2(164, 132), MenuSkin.PanelWood).transform;
        MenuSkin.Label(right, "Title", "CONTROLS", MenuSkin.TopLeft, new Vector2(10, -8), new Vector2(80, 9), 8, MenuSkin.Gold,
            TextAlignment.MiddleLeft);
        MenuSkin.Label(right, "Keys head", "KEYS", MenuSkin.TopLeft, new Vector2(66, -8), new Vector2(40, 9), 8, MenuSkin.Grey,
            TextAlignment.MiddleLeft);
        MenuSkin.Label(right, "Pad head", "PAD", MenuSkin.TopLeft, new Vector2(120, -8), new Vector2(40, 9), 8, MenuSkin.Grey,
            TextAlignment.MiddleLeft);
        // Created before the loop because each row's click handler captures it; its rows arrive
        // after the loop, once the list is complete.
        var rebinder = engine.CreateObject("Rebinding").AddComponent<KeyRebinder>();
        var rows = new List<KeyRebinder.Row>();
        int i = 0;
        foreach (string control in KeyBindingsList.ControlsInOrder)
        {
            // Ten pixels a row keeps the nine rows clear of the reset button at the panel's foot.
            float y = -20 - i++ * 10;
            // The control string is what the rebinder is given; the action name serves only as the
            // row's text and in its object names.
            string action = KeyBindingsList.ActionName(control);
            MenuSkin.Label(right, action, action, MenuSkin.TopLeft, new Vector2(10, y), new Vector2(56, 9), 8, MenuSkin.White,
                TextAlignment.MiddleLeft);
            // The keys and pad columns are one button: pressing it waits for the new input.
            var hit = MenuSkin.Rect(right, action + " binding", MenuSkin.TopLeft, new Vector2(63, y + 0.5f), new Vector2(98, 10))
                .gameObject.AddComponent<Image>();
            // Invisible, yet it gives the button one area that covers both columns.
            hit.color = Color.clear;
            var button = hit.gameObject.AddComponent<Button>();
            // A foreach variable is new in each pass, so each handler keeps its own control.
            // Capturing i instead would give them all the final count.
            button.onClick.AddListener(() => rebinder.Listen(control));
            var row = new KeyRebinder.Row { control = control };
            // Offsets are relative to the hit area, which starts at 63: 63 + 3 = 66 and 63 + 57 =
            // 120, the x of the KEYS and PAD heads. Move a head and its column together.
            row.keys = MenuSkin.Label(hit.transform, "Keys", "", MenuSkin.TopLeft, new Vector2(3, -1), new Vector2(54, 9), 8, MenuSkin.PaleGold,
                TextAlignment.MiddleLeft);
            row.pad = MenuSkin.Label(hit.transform, "Pad", "", MenuSkin.TopLeft, new Vector2(57, -1), new Vector2(40, 9), 8, MenuSkin.Bone,
                TextAlignment.MiddleLeft);
            rows.Add(row);
        }
        rebinder.rows = rows.ToArray();
        // In a panel 132 high this button lies 116 to 128 below the top. The ninth row starts at
        // -100 and ends near -109; a tenth would reach about -119 and run into it.
        var reset = MenuSkin.Button(right, "Reset controls", "RESET TO DEFAULTS", MenuSkin.Bottom, new Vector2(0, 4), new Vector2(104, 12));
        reset.onClick.AddListener(rebinder.ResetToDefaults);
        // Between ACCESS and CHANGE NAME at the foot; a longer message is drawn smaller, never under a button.
        rebinder.message = MenuSkin.Label(root, "Controls message", "", MenuSkin.Bottom, new Vector2(2, 8), new Vector2(108, 9), 8,
            MenuSkin.PaleGold);

        var back = engine.CreateObject("Back").AddComponent<backButton>();
        MenuSkin.BackButton(root, back.callMain);

        // The assists, comfort and colours have a page of their own, over this one.
        var access = AccessSettingsPage.Build(engine, MenuSkin.Canvas(engine, "Access canvas", sortingOrder: 1).transform, root.gameObject);
        // Added once the page exists, since the click calls that page's Open; Build does not open
        // it.
        var open = MenuSkin.Button(root, "Access", "ACCESS", MenuSkin.BottomLeft, new Vector2(54, 6), new Vector2(52, 16), ButtonLook.Gold);
        open.onClick.AddListener(access.Open);
    }

    /// <summary>
    /// Lays a row out from the left: name 10 to 63, slider 64 to 106, percent 108 to 134, inside a
    /// panel 140 wide. The slider comes back without a listener and the percent label empty; the
    /// caller wires them.
    /// </summary>
    static Slider VolumeRow(Transform panel, string label, float y, string fill, out Text? percent)
    {
        MenuSkin.Label(panel, label + " label", label, MenuSkin.TopLeft, new Vector2(10, y), new Vector2(53, 10), 8, MenuSkin.Bone,
            TextAlignment.MiddleLeft);
        // The slider is 6 high in a row of 10, so starting 2 lower centres it: for y = -20 it
        // covers -22 to -28 within -20 to -30.
        var slider = MenuSkin.Slider(panel, label, MenuSkin.TopLeft, new Vector2(64, y - 2), new Vector2(42, 6), fill);
        percent = MenuSkin.Label(panel, label + " percent", "", MenuSkin.TopLeft, new Vector2(108, y), new Vector2(26, 10), 8,
            MenuSkin.White, TextAlignment.MiddleRight);
        return slider;
    }
}
