using System.Numerics;
using Delvora.Platform.Input;

namespace Delvora.Platform.UI;

/// <summary>
/// A one-line text field. Pressing it gives it the focus (pressing anywhere else takes it away);
/// while focused it takes the typed characters at the caret, Backspace and Delete remove one,
/// Left, Right, Home and End move the caret, Enter submits and Escape leaves. It shows its text
/// in <see cref="textComponent"/> with a blinking caret, and <see cref="placeholder"/> while empty.
/// A character it does not accept (<see cref="acceptsCharacter"/>), or any past
/// <see cref="characterLimit"/>, is left out and reported through <see cref="onCharacterRefused"/>.
/// </summary>
public sealed class TextInput : Selectable
{
    string content = "";
    int caret;
    int limit;

    public TextInput()
    {
        onValueChanged = new UiEvent<string>(this);
        onSubmit = new UiEvent<string>(this);
        onEndEdit = new UiEvent<string>(this);
        onCharacterRefused = new UiEvent<char>(this);
    }

    /// <summary>Runs with the new text after every change.</summary>
    public UiEvent<string> onValueChanged { get; }

    /// <summary>Runs with the text when the player presses Enter.</summary>
    public UiEvent<string> onSubmit { get; }

    /// <summary>Runs with the text whenever the field loses the focus (after <see cref="onSubmit"/> on Enter).</summary>
    public UiEvent<string> onEndEdit { get; }

    /// <summary>Runs with a typed character the field did not take: one <see cref="acceptsCharacter"/> refuses, or any at the limit.</summary>
    public UiEvent<char> onCharacterRefused { get; }

    /// <summary>Decides whether a typed character may go in (null: every printable character may).</summary>
    public Func<char, bool>? acceptsCharacter;

    public Text? textComponent;
    public Text? placeholder;

    /// <summary>Seconds of one caret blink (on, then off).</summary>
    public float caretBlinkPeriod = 1.06f;

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int characterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            if (limit > 0 && content.Length > limit)
                Replace(content[..limit], caret);
        }
    }

    public string text
    {
        get => content;
        set
        {
            string v = value ?? "";
            if (limit > 0 && v.Length > limit)
                v = v[..limit];
            Replace(v, v.Length);
        }
    }

    /// <summary>Characters before the caret.</summary>
    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, content.Length);
    }

    public bool isFocused => System?.focused == this;

    public override bool isPressed => false;

    internal float focusTime;

    UiEventSystem? System => gameObject == null ? null : Engine.GetService<UiEventSystem>();

    /// <summary>Gives the field the focus, with the caret at the end.</summary>
    public void ActivateInputField() => UiEventSystem.For(Engine).Focus(this);

    /// <summary>Takes the focus away (runs <see cref="onEndEdit"/> if it had it).</summary>
    public void DeactivateInputField()
    {
        if (isFocused)
            UiEventSystem.For(Engine).Focus(null);
    }

    internal override bool PointerDown(int pointerId, Vector2 position)
    {
        ActivateInputField();
        return false;
    }

    internal void Focused(float now)
    {
        caret = content.Length;
        focusTime = now;
    }

    internal void Unfocused() => onEndEdit.Invoke(content);

    internal void Apply(TextEvent e, float now)
    {
        focusTime = now;
        if (e.IsCharacter)
        {
            if (char.IsControl(e.Character))
                return;
            if ((limit > 0 && content.Length >= limit) || acceptsCharacter?.Invoke(e.Character) == false)
            {
                onCharacterRefused.Invoke(e.Character);
                return;
            }
            Replace(content.Insert(caret, e.Character.ToString()), caret + 1);
            return;
        }
        switch (e.Key)
        {
            case TextKey.Backspace when caret > 0:
                Replace(content.Remove(caret - 1, 1), caret - 1);
                break;
            case TextKey.Delete when caret < content.Length:
                Replace(content.Remove(caret, 1), caret);
                break;
            case TextKey.Left:
                caretPosition = caret - 1;
                break;
            case TextKey.Right:
                caretPosition = caret + 1;
                break;
            case TextKey.Home:
                caret = 0;
                break;
            case TextKey.End:
                caret = content.Length;
                break;
            case TextKey.Enter:
                onSubmit.Invoke(content);
                DeactivateInputField();
                break;
            case TextKey.Escape:
                DeactivateInputField();
                break;
        }
    }

    void Replace(string v, int newCaret)
    {
        bool changed = v != content;
        content = v;
        caret = Math.Clamp(newCaret, 0, content.Length);
        if (changed)
            onValueChanged.Invoke(content);
    }

    /// <summary>Shows the text, the caret and the placeholder (called by the layout).</summary>
    internal override void BeforeChildrenLayout()
    {
        bool focused = isFocused;
        if (textComponent != null)
        {
            textComponent.text = content;
            float period = caretBlinkPeriod > 0 ? caretBlinkPeriod : 1;
            bool on = focused && (Time.unscaledTime - focusTime) % period < period / 2;
            textComponent.caretIndex = on ? caret : -1;
        }
        if (placeholder != null)
            placeholder.enabled = content.Length == 0 && !focused;
    }
}
