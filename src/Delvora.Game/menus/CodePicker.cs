using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// A code of eight characters shown as "XXXX-XXXX", typed into a field or put together on an
/// on-screen card of keys (for players on a pad): the cave-code field of the game-mode screen
/// and the link-code field of the online panel.
/// </summary>
public static class CodePicker
{
    public const int Characters = 8;

    /// <summary>The code with one more character (the dash comes by itself); unchanged once full.</summary>
    public static string Add(string code, char c)
    {
        if (code.Replace("-", "").Length >= Characters)
            return code;
        if (code.Length == 4 && !code.Contains('-'))
            code += "-";
        return code + c;
    }

    /// <summary>The code without its last character (and the dash before it).</summary>
    public static string Delete(string code)
    {
        if (code.Length == 0)
            return code;
        string text = code[..^1];
        return text.EndsWith('-') ? text[..^1] : text;
    }

    /// <summary>
    /// The field's well with its text input (nine characters with the dash, a "XXXX-XXXX" hint),
    /// at <paramref name="at"/> of <paramref name="parent"/>.
    /// </summary>
    public static TextInput Field(Transform parent, Vector2 anchor, Vector2 at, float width)
    {
        var well = MenuSkin.Box(parent, "Code field", anchor, at, new Vector2(width, 14), MenuSkin.Well);
        var input = well.gameObject.AddComponent<TextInput>();
        input.textComponent = MenuSkin.Label(well.transform, "Text", "", MenuSkin.Center, Vector2.Zero, new Vector2(width - 6, 12), 8,
            MenuSkin.White, TextAlignment.MiddleCenter);
        input.placeholder = MenuSkin.Label(well.transform, "Placeholder", "XXXX-XXXX", MenuSkin.Center, Vector2.Zero,
            new Vector2(width - 6, 12), 8, MenuSkin.Grey, TextAlignment.MiddleCenter);
        input.placeholder.shadow = false;
        input.characterLimit = Characters + 1;
        input.pressedColor = Color.white;
        return input;
    }

    /// <summary>
    /// The card of keys over <paramref name="root"/>, hidden: a key per character of
    /// <paramref name="alphabet"/>, DEL, GO (closes the card, then <paramref name="go"/>) and
    /// CLOSE; the code typed so far shows above the keys.
    /// </summary>
    public static GameObject Card(Transform root, string title, string alphabet, TextInput input, Action<char> pick, Action delete,
        Action go)
    {
        var shade = MenuSkin.Shade(root, "Picker", MenuSkin.Outline.WithAlpha(0.7f)).transform;
        var card = MenuSkin.Box(shade, "Card", MenuSkin.Center, Vector2.Zero, new Vector2(196, 132)).transform;
        MenuSkin.Title(card, "Title", title, MenuSkin.Top, new Vector2(0, -8), new Vector2(180, 12), 8);
        var shown = MenuSkin.Label(card, "Code", "", MenuSkin.Top, new Vector2(0, -21), new Vector2(180, 10), 8, MenuSkin.White);
        input.onValueChanged.AddListener(text => shown.text = text);
        const int Columns = 8, Cell = 20;
        for (int i = 0; i < alphabet.Length; i++)
        {
            char c = alphabet[i];
            var at = new Vector2((i % Columns - (Columns - 1) / 2f) * (Cell + 2), -38 - i / Columns * 17);
            var key = MenuSkin.Button(card, "Key " + c, c.ToString(), MenuSkin.Top, at, new Vector2(Cell, 15));
            key.onClick.AddListener(() => pick(c));
        }
        var del = MenuSkin.Button(card, "Delete", "DEL", MenuSkin.Bottom, new Vector2(-62, 6), new Vector2(50, 13), ButtonLook.Red);
        del.onClick.AddListener(delete);
        var goButton = MenuSkin.Button(card, "Go", "GO", MenuSkin.Bottom, new Vector2(0, 6), new Vector2(50, 13), ButtonLook.Green);
        goButton.onClick.AddListener(() =>
        {
            shade.gameObject.SetActive(false);
            go();
        });
        var close = MenuSkin.Button(card, "Close", "CLOSE", MenuSkin.Bottom, new Vector2(62, 6), new Vector2(50, 13));
        close.control = Controls.pause;
        close.cancels = true;
        close.onClick.AddListener(() => shade.gameObject.SetActive(false));
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }
}
