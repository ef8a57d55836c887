/*
 * Drives the name-entry scene as a player would and checks what ends up in the field, the message
 * text, the save record and the current scene. Each test builds its own fixture through
 * NameScreen, feeds keys through Type, and then reads the manager that the scene created. Enter
 * and SaveUserName are the two ways to confirm a name, and Cancel leaves without saving. Frames
 * must be stepped after input before results are read.
 */
using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Scenes;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Tests.Menus;

public class UserNameTests
{
    /// <summary>
    /// A null name stands for a player without a saved name; a non-null one puts the screen in its
    /// name-changing state. The record and the preference are written before Load, so the scene
    /// finds them when it starts.
    /// </summary>
    static MenuFixture NameScreen(string? currentName)
    {
        var f = new MenuFixture();
        StartupScene.Register(f.Engine);
        f.Stub(SceneNames.Jogo);
        f.Stub(SceneNames.Tutorial);
        f.WriteRecord(name: currentName);
        f.Prefs.SetInt(PrefKeys.Tutorial, 1);
        f.Host.Load(SceneNames.UserNameScene);
        f.Frames(2);
        return f;
    }

    /// <summary>
    /// Characters are queued back to back, with frames stepped only at the end, so assertions see
    /// the state after the whole text. With empty text and enter false it merely steps two frames.
    /// </summary>
    static void Type(MenuFixture f, string text, bool enter = true)
    {
        var input = UiEventSystem.For(f.Engine).Input;
        foreach (char c in text)
            input.TypeCharacter(c);
        if (enter)
            input.TypeKey(TextKey.Enter);
        f.Frames(2);
    }

    /// <summary>
    /// The lookup runs afresh on each call. The ! only quiets the compiler, so a call made when no
    /// manager exists fails at the caller's first member access.
    /// </summary>
    static UserNameManager Manager(MenuFixture f) => f.Engine.FindObjectOfType<UserNameManager>()!;

    [Fact]
    public void A_name_typed_and_confirmed_with_enter_is_saved_and_the_menu_opens()
    {
        using var f = NameScreen(null);
        // The spaces around the name test trimming: two before and one after must be gone from the
        // saved "Mira".
        Type(f, "  Mira ");

        Assert.Equal("Mira", f.Store.getSavedUserName());
        Assert.Equal(SceneNames.MainMenu, f.Scene);
        // the record reached the file when the name screen closed
        Assert.Equal("Mira", new Delvora.Game.Progress.SaveStore(f.Directory, f.Store.sizes).getSavedUserName());
    }

    [Theory]
    [InlineData("", UserNameManager.EmptyMessage)]
    [InlineData("    ", UserNameManager.EmptyMessage)]
    public void A_name_that_cannot_be_kept_is_refused_with_a_message(string typed, string message)
    {
        using var f = NameScreen(null);
        Type(f, typed);

        Assert.Equal(SceneNames.UserNameScene, f.Scene);
        Assert.Null(f.Store.getSavedUserName());
        Assert.Equal(message, Manager(f).messageText!.text);
        // the field keeps the keyboard, so the player can mend the name at once
        Assert.True(Manager(f).inputField!.isFocused);
    }

    [Fact]
    public void A_name_with_letters_beyond_ascii_is_accepted_kept_and_shown_in_full_on_the_menu()
    {
        using var f = NameScreen(null);
        Type(f, "Zoë Łukasz");
        f.Frames(2);

        Assert.Equal("Zoë Łukasz", f.Store.getSavedUserName());
        Assert.Equal(SceneNames.MainMenu, f.Scene);
        var label = MainMenuTests.Manager(f).nameText!;
        Assert.Equal("Zoë Łukasz", label.text);
        // The font draws every letter (each with ink of its own), and the name fits the player card uncut.
        var font = UiFont.Standard(f.Engine.Assets)!;
        Assert.Null(font.FirstMissing(label.text));
        // A letter's advance includes the font's spacing, so an advance no greater than the
        // spacing would mean a blank glyph.
        Assert.All("ëŁ", c => Assert.True(font.Advance(c) > font.Spacing, $"'{c}' has no ink"));
        UiEventSystem.For(f.Engine).Layout();
        Assert.Equal("Zoë Łukasz", TextFitter.Fit(label).text);
    }

    [Theory]
    [InlineData("日本", "", "本")]
    [InlineData("Bo€", "Bo", "€")]
    public void A_character_the_font_cannot_draw_is_refused_while_typing_with_a_message(string typed, string kept, string refused)
    {
        using var f = NameScreen(null);
        Type(f, typed, enter: false);

        var m = Manager(f);
        Assert.Equal(kept, m.inputField!.text);
        // The message names the last refused character: for "日本" both are dropped and 本 is
        // reported.
        Assert.Equal(UserNameManager.BadCharacterMessage(refused[0]), m.messageText!.text);
        // The message is drawn in the font: it does not quote the character it cannot draw.
        Assert.Null(UiFont.Standard(f.Engine.Assets)!.FirstMissing(m.messageText.text));
        Assert.True(m.inputField.isFocused);
        Assert.Equal(SceneNames.UserNameScene, f.Scene);
    }

    [Fact]
    public void The_field_stops_taking_letters_at_sixteen_and_says_so()
    {
        using var f = NameScreen(null);
        // Twenty letters are typed; a to p fill the sixteen places and q to t are dropped.
        Type(f, "Abcdefghijklmnopqrst", enter: false);

        var m = Manager(f);
        Assert.Equal("Abcdefghijklmnop", m.inputField!.text);
        Assert.Equal(m.TooLongMessage, m.messageText!.text);
        // A letter taken away makes room again.
        Type(f, "", enter: false);
        // Removing the p leaves fifteen letters, and the counter replaces the too-long message.
        UiEventSystem.For(f.Engine).Input.TypeKey(TextKey.Backspace);
        f.Frames(2);
        Assert.Equal("15/16", m.messageText.text);
    }

    [Fact]
    public void The_confirm_button_saves_like_enter_and_sixteen_letters_are_allowed()
    {
        using var f = NameScreen(null);
        Type(f, "Abcdefghijklmnop", enter: false);
        // Exactly sixteen letters still show the counter; the too-long message needs a seventeenth
        // attempt.
        Assert.Equal("16/16", Manager(f).messageText!.text);
        Manager(f).SaveUserName();
        f.Frames(1);
        Assert.Equal("Abcdefghijklmnop", f.Store.getSavedUserName());
    }

    [Fact]
    public void Changing_a_name_starts_from_the_old_one_and_can_be_left_without_saving()
    {
        using var f = NameScreen("Ann");
        var m = Manager(f);
        Assert.Equal("Ann", m.inputField!.text);
        Assert.True(m.cancelButton!.activeSelf);

        // Enter is held back so that Cancel meets an unsaved edit, and the record must still say
        // "Ann".
        Type(f, "ette", enter: false);
        m.Cancel();
        f.Frames(1);
        Assert.Equal(SceneNames.MainMenu, f.Scene);
        Assert.Equal("Ann", f.Store.getSavedUserName());
    }

    [Fact]
    public void A_first_name_has_no_way_back()
    {
        using var f = NameScreen(null);
        Assert.False(Manager(f).cancelButton!.activeSelf);
    }
}
