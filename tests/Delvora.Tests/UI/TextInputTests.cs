/*
 * Tests editing in a TextInput: focus, caret movement, deletion, the character limit, submitting
 * and ending an edit, and the blinking caret. NameField() builds a field with a label and a hint,
 * and the calling test disposes the fixture it returns. Characters, keys and presses are queued on
 * f.Input and handled in order by f.Frame(), provided the field has focus, which comes from a
 * press or from ActivateInputField(). The label, its caret and the hint are read after
 * Ui.Layout().
 */
using System.Numerics;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Tests.UI;

public class TextInputTests
{
    /// <summary>
    /// The label and the hint are children of the field and are also assigned to it, which lets the
    /// field drive them: it writes its text and caret to the label and hides the hint once there is
    /// text.
    /// </summary>
    static (UiFixture f, TextInput field, Text shown, Text hint) NameField()
    {
        var f = new UiFixture();
        var field = f.Add<TextInput>("name", 0.5f, 0.5f, Vector2.Zero, new Vector2(120, 16));
        field.gameObject.AddComponent<Image>();
        var shown = f.Add<Text>("text", 0.5f, 0.5f, Vector2.Zero, new Vector2(110, 12), field.transform);
        var hint = f.Add<Text>("hint", 0.5f, 0.5f, Vector2.Zero, new Vector2(110, 12), field.transform);
        hint.text = "Your name";
        field.textComponent = shown;
        field.placeholder = hint;
        return (f, field, shown, hint);
    }

    /// <summary>
    /// Queues the characters one by one; nothing reaches a field until the next frame.
    /// </summary>
    static void Type(InputState input, string s)
    {
        foreach (char c in s)
            input.TypeCharacter(c);
    }

    [Fact]
    public void Pressing_the_field_focuses_it_and_typed_text_goes_in_at_the_caret()
    {
        var (f, field, shown, hint) = NameField();
        using var _ = f;
        var values = new List<string>();
        field.onValueChanged.AddListener(values.Add);
        // Typed with no field focused, so these characters are dropped. They are not kept for
        // later either: after the press below the text starts with "Ana".
        Type(f.Input, "lost");
        f.Frame();
        Assert.Equal("", field.text);

        f.Input.PointerDown(0, f.Center(field));
        f.Input.PointerUp(0, f.Center(field));
        f.Frame();
        Assert.True(field.isFocused);
        Type(f.Input, "Ana");
        // Two steps left take the caret from 3 to 1, so the 'n' goes in after "A" and leaves the
        // caret at 2. This relies on keys and characters sharing one order within the frame.
        f.Input.TypeKey(TextKey.Left);
        f.Input.TypeKey(TextKey.Left);
        f.Input.TypeCharacter('n');
        f.Frame();
        Assert.Equal("Anna", field.text);
        Assert.Equal(2, field.caretPosition);
        // One event per change of the text; the two caret moves raise none.
        Assert.Equal(["A", "An", "Ana", "Anna"], values);

        f.Ui.Layout();
        Assert.Equal("Anna", shown.text);
        Assert.Equal(2, shown.caretIndex);
        Assert.False(hint.enabled);
    }

    [Fact]
    public void Backspace_and_delete_remove_one_character_and_stop_at_the_ends()
    {
        var (f, field, _, _) = NameField();
        using var __ = f;
        field.text = "abc";
        field.ActivateInputField();
        // Activation puts the caret at the end, so this removes "c". Home and Delete then remove
        // "a", and the second Backspace, at position 0, does nothing, which leaves "b".
        f.Input.TypeKey(TextKey.Backspace);
        f.Input.TypeKey(TextKey.Home);
        f.Input.TypeKey(TextKey.Delete);
        f.Input.TypeKey(TextKey.Backspace);
        f.Frame();
        Assert.Equal("b", field.text);
        f.Input.TypeKey(TextKey.End);
        // One character is left, so the second and third Backspace meet an empty text and must
        // have no effect.
        for (int i = 0; i < 3; i++)
            f.Input.TypeKey(TextKey.Backspace);
        f.Frame();
        Assert.Equal("", field.text);
        Assert.Equal(0, field.caretPosition);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_for_setting_the_text()
    {
        var (f, field, _, _) = NameField();
        using var __ = f;
        field.characterLimit = 5;
        field.ActivateInputField();
        // Characters past the limit are ignored one at a time, so the first five stay.
        Type(f.Input, "Maximilian");
        f.Frame();
        Assert.Equal("Maxim", field.text);
        field.text = "Bartholomew";
        Assert.Equal("Barth", field.text);
        // Lowering the limit cuts the text already held, at once and without a frame.
        field.characterLimit = 3;
        Assert.Equal("Bar", field.text);
    }

    [Fact]
    public void Control_characters_are_not_typed()
    {
        var (f, field, _, _) = NameField();
        using var __ = f;
        field.ActivateInputField();
        // The tab, the U+0007 control character and the line feed are skipped, while the letters
        // around them still go in.
        Type(f.Input, "a\tb\u0007\n");
        f.Frame();
        Assert.Equal("ab", field.text);
    }

    [Fact]
    public void Enter_submits_the_text_and_ends_the_edit()
    {
        var (f, field, shown, hint) = NameField();
        using var _ = f;
        var log = new List<string>();
        field.onSubmit.AddListener(t => log.Add("submit:" + t));
        field.onEndEdit.AddListener(t => log.Add("end:" + t));
        field.ActivateInputField();
        Type(f.Input, "Bo");
        // Enter ends the edit while the queue is being worked through, so the "x" behind it in the
        // same frame finds no focus and is lost. onSubmit comes before onEndEdit.
        f.Input.TypeKey(TextKey.Enter);
        Type(f.Input, "x");
        f.Frame();
        Assert.Equal(["submit:Bo", "end:Bo"], log);
        Assert.Equal("Bo", field.text);
        Assert.False(field.isFocused);
        f.Ui.Layout();
        // −1 means that no caret is drawn.
        Assert.Equal(-1, shown.caretIndex);
    }

    [Fact]
    public void Escape_or_a_press_elsewhere_ends_the_edit_without_submitting()
    {
        var (f, field, _, hint) = NameField();
        using var fixture = f;
        int submits = 0, ends = 0;
        field.onSubmit.AddListener(_ => submits++);
        field.onEndEdit.AddListener(_ => ends++);
        field.ActivateInputField();
        f.Input.TypeKey(TextKey.Escape);
        f.Frame();
        Assert.False(field.isFocused);
        field.ActivateInputField();
        // The field covers x 400 to 880 and y 328 to 392, so (3, 3) is well outside it.
        f.Input.PointerDown(0, new Vector2(3, 3));
        f.Frame();
        Assert.False(field.isFocused);
        // Escape and the outside press each end the edit once, and neither submits.
        Assert.Equal((0, 2), (submits, ends));
        f.Ui.Layout();
        // The text is still empty, so the hint is shown again.
        Assert.True(hint.enabled);
    }

    [Fact]
    public void The_caret_blinks_while_focused()
    {
        var (f, field, shown, _) = NameField();
        using var _ = f;
        field.text = "hi";
        field.ActivateInputField();
        var seen = new HashSet<int>();
        // Enough frames to see the caret both shown and hidden; a set keeps each index once,
        // however long a phase lasts.
        for (int i = 0; i < 120; i++)
        {
            f.Frame();
            f.Ui.Layout();
            seen.Add(shown.caretIndex);
        }
        // 2 is the caret behind "hi" and −1 its hidden phase. The set is sorted because a HashSet
        // promises no order.
        Assert.Equal([-1, 2], seen.Order());
    }
}
