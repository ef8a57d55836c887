using Delvora.Game.Menus;
using Delvora.Game.Scenes;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Tests.Menus;

public class UserNameTests
{
    static MenuFixture NameScreen(string? currentName)
    {
        var f = new MenuFixture();
        StartupScene.Register(f.Engine);
        f.Stub(SceneNames.Jogo);
        f.Stub(SceneNames.Tutorial);
        f.WriteRecord(name: currentName);
        f.Prefs.SetInt(MainSpawnManager.TutorialKey, 1);
        f.Host.Load(SceneNames.UserNameScene);
        f.Frames(2);
        return f;
    }

    static void Type(MenuFixture f, string text, bool enter = true)
    {
        var input = UiEventSystem.For(f.Engine).Input;
        foreach (char c in text)
            input.TypeCharacter(c);
        if (enter)
            input.TypeKey(TextKey.Enter);
        f.Frames(2);
    }

    static UserNameManager Manager(MenuFixture f) => f.Engine.FindObjectOfType<UserNameManager>()!;

    [Fact]
    public void A_name_typed_and_confirmed_with_enter_is_saved_and_the_menu_opens()
    {
        using var f = NameScreen(null);
        Type(f, "  Mira ");

        Assert.Equal("Mira", f.Store.getSavedUserName());
        Assert.Equal(SceneNames.MainMenu, f.Scene);
        // the record reached the file when the name screen closed
        Assert.Equal("Mira", new Delvora.Game.Progress.SaveStore(f.Directory, f.Store.sizes).getSavedUserName());
    }

    [Theory]
    [InlineData("", UserNameManager.EmptyMessage)]
    [InlineData("    ", UserNameManager.EmptyMessage)]
    [InlineData("Abcdefghijklmnopq", "Names can have at most 16 letters")]
    [InlineData("Zoë", UserNameManager.BadCharacterMessage)]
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
    public void The_confirm_button_saves_like_enter_and_sixteen_letters_are_allowed()
    {
        using var f = NameScreen(null);
        Type(f, "Abcdefghijklmnop", enter: false);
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
