using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The name screen ("UserNameScene"): the player types a name and confirms it with Enter or the
/// button. Names may use any letter the game's font draws (accents included). While typing, the
/// field refuses a character the font cannot draw and any past <see cref="maxLength"/>, with the
/// refusal sound and a line that says why. A name that is empty (or only spaces) is not saved
/// either. A good name is stored in the record and the main menu opens.
/// </summary>
public sealed class UserNameManager : Component
{
    public SaveFile? sf;
    public TextInput? inputField;

    /// <summary>Where the screen says what is wrong with the name (or how many letters are left).</summary>
    public Text? messageText;

    public int maxLength = 16;

    /// <summary>The way back without saving, shown only to a player who already has a name.</summary>
    public GameObject? cancelButton;

    public const string EmptyMessage = "Your name cannot be empty";

    public string TooLongMessage => $"Names can have at most {maxLength} letters";

    /// <summary>
    /// The line shown when <paramref name="c"/> was typed and the font cannot draw it. It does not
    /// quote the character: the font could not show it.
    /// </summary>
    public static string BadCharacterMessage(char c) => "That character cannot be used in a name";

    SpriteSheetFont? font;

    protected override void Start()
    {
        RequiredLink.Check(this, sf, nameof(sf));
        string? current = sf?.getSavedUserName();
        font = UiFont.Standard(Engine.Assets);
        if (inputField != null)
        {
            inputField.characterLimit = maxLength;
            inputField.acceptsCharacter = CanDraw;
            inputField.onCharacterRefused.AddListener(Refused);
            inputField.text = current ?? "";
            inputField.onSubmit.AddListener(_ => SaveUserName());
            inputField.onValueChanged.AddListener(_ => showCount());
            inputField.ActivateInputField();
        }
        cancelButton?.SetActive(!string.IsNullOrWhiteSpace(current));
        showCount();
    }

    // The screen has one field: it keeps the keyboard even after a click elsewhere or an Enter.
    protected override void Update()
    {
        // Typing goes on while the field has the focus; the arrow keys may take it to the buttons.
        if (inputField != null && inputField.isActiveAndEnabled && !inputField.isFocused
            && UiEventSystem.For(Engine).selected is var s && (s == null || s == inputField))
            inputField.ActivateInputField();
    }

    /// <summary>Why <paramref name="name"/> cannot be saved; null when it can.</summary>
    public string? Problem(string? name)
    {
        string trimmed = (name ?? "").Trim();
        if (trimmed.Length == 0)
            return EmptyMessage;
        if (trimmed.Length > maxLength)
            return TooLongMessage;
        foreach (char c in trimmed)
            if (!CanDraw(c))
                return BadCharacterMessage(c);
        return null;
    }

    // Without the font (a damaged install) the plain ASCII marks are the ones every font has.
    bool CanDraw(char c) => font != null ? font.CanDraw(c) && c != '\n' : c >= ' ' && c <= '~';

    /// <summary>A typed character the field did not take: past the limit, or one the font cannot draw.</summary>
    void Refused(char c)
    {
        string message = CanDraw(c) ? TooLongMessage : BadCharacterMessage(c);
        Show(message, MenuSkin.Pink);
        Log.Info($"name screen: typed character '{c}' (U+{(int)c:X4}) refused ({message})");
        sf?.playAccessDeniedSound();
    }

    /// <summary>The confirm button and Enter: stores a good name and opens the main menu.</summary>
    public void SaveUserName()
    {
        string typed = inputField?.text ?? "";
        string? problem = Problem(typed);
        if (problem != null)
        {
            Show(problem, MenuSkin.Pink);
            Log.Info($"name screen: name refused ({problem})");
            sf?.playAccessDeniedSound();
            return;
        }
        if (sf == null)
        {
            Log.Error("name screen: no save store in the scene; the name cannot be kept");
            return;
        }
        sf.saveUserName(typed.Trim());
        Log.Info($"name screen: \"{typed.Trim()}\" kept");
        sf.playAccessGrantedSound();
        Engine.Scenes.LoadScene(SceneNames.MainMenu);
    }

    public void Cancel() => Engine.Scenes.LoadScene(SceneNames.MainMenu);

    void showCount()
    {
        int length = (inputField?.text ?? "").Trim().Length;
        if (length > maxLength)
            Show(TooLongMessage, MenuSkin.Pink);
        else
            Show($"{length}/{maxLength}", MenuSkin.Bone);
    }

    void Show(string message, Color colour)
    {
        if (messageText == null)
            return;
        messageText.text = message;
        messageText.color = colour;
    }
}
