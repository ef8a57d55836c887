using System.Numerics;

namespace Delvora.Platform.UI;

/// <summary>
/// Builds the usual widget objects in one call each, so scene builders read as layouts. Every
/// widget is placed by an anchor point of its parent (<c>(0, 1)</c> top-left, <c>(1, 0)</c>
/// bottom-right), an offset from it and a size, in reference pixels with y up.
/// </summary>
public static class UiBuilder
{
    public static Canvas Canvas(Engine engine, string name, Vector2? referenceResolution = null, int sortingOrder = 0)
    {
        var c = engine.CreateObject(name).AddComponent<Canvas>();
        if (referenceResolution != null)
            c.referenceResolution = referenceResolution.Value;
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty object with a rectangle, to group and place widgets.</summary>
    public static RectTransform Group(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = parent.gameObject.Engine.CreateObject(name, parent);
        return RectTransform.Of(go).Anchor(anchor.X, anchor.Y, position, size);
    }

    public static T Widget<T>(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : Component, new()
    {
        var rt = Group(parent, name, anchor, position, size);
        return rt.gameObject.GetComponent<T>() ?? rt.gameObject.AddComponent<T>();
    }

    public static Text Text(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 8, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var t = Widget<Text>(parent, name, anchor, position, size);
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        return t;
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var i = Widget<Image>(parent, name, anchor, position, size);
        if (color != null)
            i.color = color.Value;
        return i;
    }

    /// <summary>A panel stretched over its parent, inset by <paramref name="margin"/>.</summary>
    public static Panel Panel(Transform parent, string name, float margin = 0)
    {
        var p = Widget<Panel>(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        p.rectTransform.Stretch(margin, margin, margin, margin);
        return p;
    }

    /// <summary>A button with a background image and, when <paramref name="label"/> is given, a centred text.</summary>
    public static Button Button(Transform parent, string name, string? label, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 8)
    {
        var img = Image(parent, name, anchor, position, size);
        var b = img.gameObject.AddComponent<Button>();
        if (label != null)
        {
            var t = Text(img.transform, "Text", label, Vector2.Zero, Vector2.Zero, Vector2.Zero, fontSize);
            t.rectTransform.Stretch();
        }
        return b;
    }

    /// <summary>A horizontal slider: a background, a fill stretched to the value and a handle at it.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color? fill = null, float handleWidth = 4)
    {
        var background = Image(parent, name, anchor, position, size, new Color(0.15f, 0.14f, 0.2f));
        var s = background.gameObject.AddComponent<Slider>();
        var f = Image(background.transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, fill ?? new Color(0.55f, 0.8f, 0.45f));
        f.rectTransform.pivot = Vector2.Zero;
        f.raycastTarget = false;
        var h = Image(background.transform, "Handle", Vector2.Zero, Vector2.Zero, new Vector2(handleWidth, 2));
        h.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        h.raycastTarget = false;
        s.fillRect = f.rectTransform;
        s.handleRect = h.rectTransform;
        s.targetGraphic = h;
        return s;
    }

    /// <summary>A text field with a background, its text and a placeholder.</summary>
    public static TextInput TextInput(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 8)
    {
        var background = Image(parent, name, anchor, position, size, new Color(0.1f, 0.1f, 0.14f));
        var input = background.gameObject.AddComponent<TextInput>();
        var text = Text(background.transform, "Text", "", Vector2.Zero, Vector2.Zero, Vector2.Zero, fontSize, TextAlignment.MiddleLeft);
        text.rectTransform.Stretch(left: 3, right: 3);
        var hint = Text(background.transform, "Placeholder", placeholder, Vector2.Zero, Vector2.Zero, Vector2.Zero, fontSize, TextAlignment.MiddleLeft);
        hint.rectTransform.Stretch(left: 3, right: 3);
        hint.color = new Color(1, 1, 1, 0.45f);
        input.textComponent = text;
        input.placeholder = hint;
        return input;
    }
}
