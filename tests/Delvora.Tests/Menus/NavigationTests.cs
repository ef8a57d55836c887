/*
 * Checks which scene is active after the player or the start-up sequence moves through the menus
 * of a headless game. Hub prepares a game with a saved player, stubs for the play, tutorial and
 * shop scenes, and one loaded scene. The tests then press a button, send a key or let time pass,
 * and step frames before they look at the active scene, since a scene change needs frames to take
 * effect.
 */
using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Scenes;
using Delvora.Platform.UI;

namespace Delvora.Tests.Menus;

public class NavigationTests
{
    /// <summary>
    /// The before callback runs after the record and preferences are written but ahead of the load,
    /// so it can change what the scene meets in its first two frames, such as a slower sign-in
    /// reply.
    /// </summary>
    static MenuFixture Hub(string scene, Action<MenuFixture>? before = null)
    {
        var f = new MenuFixture();
        StartupScene.Register(f.Engine);
        f.Stub(SceneNames.Jogo);
        f.Stub(SceneNames.Tutorial);
        f.Stub(SceneNames.WeaponsStore);
        f.WriteRecord();
        f.Prefs.SetInt(PrefKeys.Tutorial, 1);
        before?.Invoke(f);
        f.Host.Load(scene);
        f.Frames(2);
        return f;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_game_modes_lead_to_the_main_menu(bool story)
    {
        using var f = Hub(SceneNames.GameTypeSelector);
        var modes = f.Engine.FindObjectOfType<GameTypeManager>()!;
        if (story)
            modes.storyModePressed();
        else
            modes.rogueLikeModePressed();
        f.Frames(1);
        Assert.Equal(SceneNames.MainMenu, f.Scene);
    }

    [Theory]
    [InlineData(SceneNames.Settings)]
    [InlineData(SceneNames.GameTypeSelector)]
    public void Escape_presses_the_back_button_of_a_menu_screen(string scene)
    {
        using var f = Hub(scene);
        var input = UiEventSystem.For(f.Engine).Input;
        input.PressControl(Controls.pause, Delvora.Platform.Input.InputSource.Keyboard);
        f.Frames(1);
        // The release comes a frame after the press, so the screen sees both as separate events.
        input.ReleaseControl(Controls.pause, Delvora.Platform.Input.InputSource.Keyboard);
        f.Frames(2);
        Assert.Equal(SceneNames.MainMenu, f.Scene);
    }

    [Fact]
    public void The_store_button_opens_the_shop()
    {
        using var f = Hub(SceneNames.MainMenu);
        f.Engine.FindObjectOfType<CallStore>()!.callStore();
        f.Frames(1);
        Assert.Equal(SceneNames.WeaponsStore, f.Scene);
    }

    [Fact]
    public void The_buttons_of_places_not_open_yet_cannot_be_pressed()
    {
        using var f = Hub(SceneNames.MainMenu);
        // The buttons are found through their child named "Soon", so adding or removing that label
        // changes the list and fails the name check.
        var soon = f.Engine.Objects.Where(o => o.name == "Soon").Select(o => o.transform.parent!.gameObject.GetComponent<Button>()!).ToList();
        Assert.Equal(["Powers"], soon.Select(b => b.gameObject.name));
        Assert.All(soon, b => Assert.False(b.interactable));
    }

    [Fact]
    public void The_start_up_scene_opens_the_main_menu_once_the_sign_in_replies()
    {
        using var f = Hub(SceneNames.Startup);
        f.Frames(3);
        Assert.Equal(SceneNames.MainMenu, f.Scene);
    }

    [Fact]
    public void The_start_up_scene_opens_the_menu_itself_when_no_sign_in_reply_comes()
    {
        using var f = Hub(SceneNames.Startup, before: fx => fx.Online.Settings = fx.Online.Settings with { replyDelayFrames = 100_000 });
        var startup = f.Engine.FindObjectOfType<StartupManager>()!;
        // The wait is shortened once the scene is running. A run of 0.3 s stays below 0.5 s, and
        // 0.3 + 0.4 = 0.7 s is past it, while the reply is 100,000 frames away.
        startup.signInWait = 0.5f;
        f.Host.RunSeconds(0.3f);
        Assert.Equal(SceneNames.Startup, f.Scene);
        f.Host.RunSeconds(0.4f);
        Assert.Equal(SceneNames.MainMenu, f.Scene);
    }
}
