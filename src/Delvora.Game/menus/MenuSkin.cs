using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>The colour of a skinned button: blue for ordinary ones, gold for the main action, green to confirm, red to leave.</summary>
public enum ButtonLook
{
    Blue,
    Gold,
    Green,
    Red,
}

/// <summary>
/// Builds the menus' widgets from the interface skin (Sprites/UI): nine-sliced panels and buttons
/// with their pressed and disabled frames, sliders with track, fill and knob, and texts in the
/// pixel font with a drop shadow. Positions are reference pixels of the 320 × 180 layout, y up,
/// each widget placed by an anchor point of its parent.
/// </summary>
public static class MenuSkin
{
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);

    // The master palette's interface colours.
    public static readonly Color Gold = Hex("#f8c83c");
    public static readonly Color PaleGold = Hex("#fff0a0");
    public static readonly Color Bone = Hex("#b4b0c4");
    public static readonly Color White = Hex("#f4f0e6");
    public static readonly Color Grey = Hex("#7c768c");
    public static readonly Color Outline = Hex("#140c1c");
    public static readonly Color Gloom = Hex("#2c1e34");
    public static readonly Color Red = Hex("#d8403a");
    public static readonly Color Pink = Hex("#f88a74");
    public static readonly Color LightGreen = Hex("#a0d858");
    public static readonly Color Sky = Hex("#48b4ec");

    public const string Panel = "Sprites/UI/panel";
    public const string PanelWood = "Sprites/UI/panelWood";
    public const string Well = "Sprites/UI/well";

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Assets, object> prepared = new();

    /// <summary>Lets the engine's assets load sprite sheets, once per set of assets.</summary>
    public static void Prepare(Engine engine)
    {
        if (prepared.TryGetValue(engine.Assets, out _))
            return;
        SpriteAtlas.Register(engine.Assets);
        prepared.AddOrUpdate(engine.Assets, new object());
    }

    /// <summary>A frame of a sheet by "path" (its first frame) or "path:frame"; null (logged by the loader) when missing.</summary>
    public static SpriteSheetFrame? Frame(Engine engine, string path)
    {
        Prepare(engine);
        int colon = path.LastIndexOf(':');
        string sheetPath = colon < 0 ? path : path[..colon];
        var sheet = engine.Assets.Load<SpriteSheet>(sheetPath);
        if (sheet == null)
            return null;
        if (colon < 0)
            return sheet.First;
        var frame = sheet.Frame(path[(colon + 1)..]);
        if (frame == null)
            Log.Warn($"sprite \"{sheetPath}\" has no frame \"{path[(colon + 1)..]}\"");
        return frame ?? sheet.First;
    }

    public static Canvas Canvas(Engine engine, string name, int sortingOrder = 0)
    {
        var canvas = engine.CreateObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty rectangle to group and place widgets.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = parent.gameObject.Engine.CreateObject(name, parent);
        return go.AddComponent<RectTransform>().Anchor(anchor.X, anchor.Y, position, size);
    }

    /// <summary>A rectangle stretched over its parent, inset by <paramref name="margin"/>.</summary>
    public static RectTransform Fill(Transform parent, string name, float margin = 0)
    {
        var go = parent.gameObject.Engine.CreateObject(name, parent);
        return go.AddComponent<RectTransform>().Stretch(margin, margin, margin, margin);
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 8, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var t = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? White;
        t.alignment = alignment;
        t.shadow = true;
        t.shadowColor = Outline.WithAlpha(0.9f);
        return t;
    }

    /// <summary>A title in large gold letters with a dark outline.</summary>
    public static Text Title(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 16)
    {
        var t = Label(parent, name, text, anchor, position, size, fontSize, Gold);
        t.outline = true;
        t.outlineColor = Outline;
        t.shadow = false;
        return t;
    }

    /// <summary>A nine-sliced panel (stone, wood or a sunken well); it catches pointers, so nothing beneath it can be pressed.</summary>
    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string sprite = Panel)
    {
        var image = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        image.sprite = Frame(parent.gameObject.Engine, sprite);
        image.type = ImageType.Sliced;
        return image;
    }

    /// <summary>A picture of a sprite frame, kept in proportion inside its rectangle.</summary>
    public static Image Picture(Transform parent, string name, SpriteSheetFrame? frame, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        image.sprite = frame;
        image.preserveAspect = true;
        image.raycastTarget = false;
        if (frame == null)
            image.color = Color.clear;
        return image;
    }

    /// <summary>A plain rectangle of colour (shades and dimmers).</summary>
    public static Image Shade(Transform parent, string name, Color color)
    {
        var image = Fill(parent, name).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    static string ButtonSheet(ButtonLook look) => look switch
    {
        ButtonLook.Gold => "Sprites/UI/buttonGold",
        ButtonLook.Green => "Sprites/UI/buttonGreen",
        ButtonLook.Red => "Sprites/UI/buttonRed",
        _ => "Sprites/UI/button",
    };

    /// <summary>A skinned button with a centred label; its label sinks a pixel while it is held.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        ButtonLook look = ButtonLook.Blue, float fontSize = 8)
    {
        var button = Plate(parent, name, anchor, position, size, look);
        var text = Label(button.transform, "Label", label, Center, Vector2.Zero, size, fontSize,
            look == ButtonLook.Gold ? Outline : White);
        if (look == ButtonLook.Gold)
            text.shadow = false;
        button.gameObject.AddComponent<PressedShift>().content = text.rectTransform;
        return button;
    }

    /// <summary>A skinned button showing an icon (16 × 16 art) and an optional caption under it.</summary>
    public static Button IconButton(Transform parent, string name, SpriteSheetFrame? icon, Vector2 anchor, Vector2 position, Vector2 size,
        ButtonLook look = ButtonLook.Blue)
    {
        var button = Plate(parent, name, anchor, position, size, look);
        var picture = Picture(button.transform, "Icon", icon, Center, new Vector2(0, 1), new Vector2(16, 16));
        button.gameObject.AddComponent<PressedShift>().content = picture.rectTransform;
        return button;
    }

    static Button Plate(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ButtonLook look)
    {
        var engine = parent.gameObject.Engine;
        string sheet = ButtonSheet(look);
        var image = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        image.sprite = Frame(engine, sheet + ":normal");
        image.type = ImageType.Sliced;
        var button = image.gameObject.AddComponent<Button>();
        // The frames show the state; the tints stay white.
        button.pressedSprite = Frame(engine, sheet + ":pressed");
        button.disabledSprite = Frame(engine, sheet + ":disabled");
        button.pressedColor = Color.white;
        button.disabledColor = Color.white;
        button.gameObject.AddComponent<ButtonStyle>().Set(image, image.sprite, Frame(engine, sheet + ":focused"));
        return button;
    }

    /// <summary>
    /// Shows a button for a place that is not open yet: greyed, not pressable (so a click never
    /// goes nowhere), with a small gold "SOON" tag on its corner.
    /// </summary>
    public static Button ComingSoon(Button button)
    {
        button.interactable = false;
        foreach (var t in button.gameObject.GetComponentsInChildren<Text>(includeInactive: true))
            t.color = Bone;
        var tag = Box(button.transform, "Soon", TopRight, new Vector2(3, 5), new Vector2(28, 8), Well);
        tag.raycastTarget = false;
        var text = Label(tag.transform, "Text", "SOON", Center, new Vector2(0, 0), new Vector2(28, 8), 8, Gold);
        text.shadow = false;
        return button;
    }

    public const string AdTagName = "AD tag";

    /// <summary>
    /// Marks a choice that plays an advert: a small gold "AD" tag on its top-right corner, or, on a
    /// plate too small to wear it there (<paramref name="inside"/>), at its right end with the label moved left of it. Returns the button.
    /// </summary>
    public static Button AdTag(Button button, bool inside = false)
    {
        if (inside && button.GetComponent<PressedShift>()?.content is { } label)
        {
            label.sizeDelta = new Vector2(label.sizeDelta.X - 18, label.sizeDelta.Y);
            label.anchoredPosition = new Vector2(-9, label.anchoredPosition.Y);
        }
        var tag = inside
            ? Box(button.transform, AdTagName, Right, new Vector2(-3, 0), new Vector2(18, 10), Well)
            : Box(button.transform, AdTagName, TopRight, new Vector2(5, 5), new Vector2(18, 10), Well);
        tag.raycastTarget = false;
        Label(tag.transform, "Text", "AD", Center, Vector2.Zero, new Vector2(18, 8), 8, Gold).shadow = false;
        return button;
    }

    /// <summary>A slider: a sunken track, a fill of the given colour (red, gold, purple, teal, green, blue) and the knob.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string fill = "gold")
    {
        var engine = parent.gameObject.Engine;
        var track = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        track.sprite = Frame(engine, "Sprites/UI/sliderTrack:track");
        track.type = ImageType.Sliced;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.pressedColor = Color.white;
        slider.disabledColor = new Color(1, 1, 1, 0.5f);

        var fillImage = Fill(track.transform, "Fill").gameObject.AddComponent<Image>();
        fillImage.sprite = Frame(engine, "Sprites/UI/sliderFill:" + fill);
        fillImage.type = ImageType.Sliced;
        fillImage.raycastTarget = false;
        fillImage.rectTransform.pivot = Vector2.Zero;

        var knob = Rect(track.transform, "Handle", Center, Vector2.Zero, new Vector2(8, 9)).gameObject.AddComponent<Image>();
        knob.sprite = Frame(engine, "Sprites/UI/sliderKnob:normal");
        knob.raycastTarget = false;
        knob.rectTransform.anchorMin = new Vector2(0, 0.5f);
        knob.rectTransform.anchorMax = new Vector2(0, 0.5f);
        // Stretched over the track's height by the slider; three more pixels make the knob's nine.
        knob.rectTransform.sizeDelta = new Vector2(8, 3);

        slider.fillRect = fillImage.rectTransform;
        slider.handleRect = knob.rectTransform;
        slider.targetGraphic = knob;
        slider.pressedSprite = Frame(engine, "Sprites/UI/sliderKnob:pressed");
        return slider;
    }

    /// <summary>A horizontal bar that only shows a value (no knob, not pressable).</summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string fill = "green")
    {
        var slider = Slider(parent, name, anchor, position, size, fill);
        slider.handleRect!.gameObject.SetActive(false);
        slider.interactable = false;
        slider.disabledColor = Color.white;
        slider.GetComponent<Image>()!.raycastTarget = false;
        return slider;
    }

    /// <summary>
    /// The red "BACK" button in the bottom-left corner of a menu screen; Esc (the pause control)
    /// presses it too. Returns the button.
    /// </summary>
    public static Button BackButton(Transform canvas, Action back, string label = "BACK")
    {
        var button = Button(canvas, "Back", label, BottomLeft, new Vector2(6, 6), new Vector2(44, 16), ButtonLook.Red);
        button.control = Controls.pause;
        button.cancels = true;
        button.onClick.AddListener(back);
        return button;
    }

    /// <summary>
    /// The one pause screen of the level and the tutorial, on a canvas of its own over the play:
    /// the play dimmed behind a stone panel titled "PAUSED", the green CONTINUE button (which Esc
    /// presses too) and the given choices under it, each (name, label, look). Hidden until shown.
    /// </summary>
    public static (GameObject screen, Button resume, Button[] choices) PauseScreen(Engine engine, params (string name, string label, ButtonLook look)[] choices)
    {
        var (screen, _, resume, buttons) = PauseScreen(engine, 0, choices);
        return (screen, resume, buttons);
    }

    /// <summary>The pause screen with <paramref name="footer"/> more pixels at the foot of a wider panel, for what the scene adds there.</summary>
    public static (GameObject screen, Transform panel, Button resume, Button[] choices) PauseScreen(Engine engine, float footer,
        params (string name, string label, ButtonLook look)[] choices)
    {
        var canvas = Canvas(engine, "Pause canvas", 5).transform;
        var dim = Shade(canvas, "Dim", Outline.WithAlpha(0.55f));
        var panel = Box(dim.transform, "Panel", Center, Vector2.Zero, new Vector2(footer > 0 ? 150 : 120, 50 + 20 * choices.Length + footer)).transform;
        Title(panel, "Title", "PAUSED", Top, new Vector2(0, -8), new Vector2(110, 16), 8);
        var resume = Button(panel, "Continue", "CONTINUE", Top, new Vector2(0, -26), new Vector2(96, 16), ButtonLook.Green);
        resume.control = Controls.pause;
        // Focused when the screen opens, and what Escape (the pad's east button) presses.
        resume.mainChoice = true;
        resume.cancels = true;
        var buttons = new Button[choices.Length];
        for (int i = 0; i < choices.Length; i++)
            buttons[i] = Button(panel, choices[i].name, choices[i].label, Top, new Vector2(0, -46 - 20 * i), new Vector2(96, 16), choices[i].look);
        dim.gameObject.SetActive(false);
        return (dim.gameObject, panel, resume, buttons);
    }

    /// <summary>
    /// The notice line of a menu screen (over everything but the cards): one line in a dark band near
    /// the top, where refusals and news are said (<see cref="MessageManager.Notify(string)"/>).
    /// </summary>
    public static MessageManager Notice(Engine engine)
    {
        var canvas = Canvas(engine, "Notice canvas", 8).transform;
        var band = Box(canvas, "Notice band", Top, new Vector2(0, -40), new Vector2(220, 14), "Sprites/UI/noticeBar");
        band.raycastTarget = false;
        var text = Label(band.transform, "Notice", "", Center, Vector2.Zero, new Vector2(214, 12), 8, White);
        text.outline = true;
        text.outlineColor = Outline;
        text.shadow = false;
        var holder = engine.CreateObject("Notice", canvas);
        return holder.AddComponent(new MessageManager { text = text, shadow = band.gameObject });
    }

    public static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.white;
}
