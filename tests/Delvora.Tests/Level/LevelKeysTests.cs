using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Tests.Level;

/// <summary>The level's pause screen and game-over card by the menu keys, and the same keys left to the hero while playing.</summary>
public class LevelKeysTests
{
    sealed class Level : IDisposable
    {
        public readonly HeadlessHost Host = new();

        public Level()
        {
            Engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = 7 });
            JogoScene.Register(Engine);
            Engine.Scenes.Register(Game.SceneNames.MainMenu, _ => { });
            Host.Load(JogoScene.Name);
            Host.RunUntil(() => Hero.onGround, 400);
            Host.Step(20);
        }

        public Engine Engine => Host.Engine;
        public UiEventSystem Ui => UiEventSystem.For(Engine);
        public NewPlayerMovement Hero => Engine.FindObjectOfType<NewPlayerMovement>()!;

        public void Tap(params string[] controls)
        {
            foreach (var c in controls)
                Ui.Input.SetControl(c, true);
            Host.Step(1);
            foreach (var c in controls)
                Ui.Input.SetControl(c, false);
            Host.Step(2);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void While_playing_the_menu_keys_leave_the_hero_alone_and_escape_opens_the_pause_screen_on_continue()
    {
        using var level = new Level();
        Assert.Null(level.Ui.selected);
        // Space (jump and press) makes the hero jump; Down (look down and move the focus) does no menu thing.
        level.Ui.Input.SetControl(Controls.jump, true);
        level.Ui.Input.SetControl(NavigationControls.navSubmit, true);
        level.Host.Step(6);
        Assert.True(level.Hero.rb!.velocity.Y > 1f, $"the hero did not jump ({level.Hero.rb.velocity.Y})");
        level.Ui.Input.SetControl(Controls.jump, false);
        level.Ui.Input.SetControl(NavigationControls.navSubmit, false);
        level.Host.Step(2);
        level.Tap(Controls.lookDown, NavigationControls.navDown);
        Assert.Null(level.Ui.selected);
        Assert.Equal(1f, level.Engine.Time.timeScale);

        level.Tap(Controls.pause, NavigationControls.navCancel);
        Assert.Equal(0f, level.Engine.Time.timeScale);
        Assert.Equal("Continue", level.Ui.selected?.gameObject.name);
        level.Tap(NavigationControls.navDown);
        Assert.Equal("Retry", level.Ui.selected?.gameObject.name);

        // Escape (pause and back) resumes once: the game is not paused again.
        level.Tap(Controls.pause, NavigationControls.navCancel);
        Assert.Equal(1f, level.Engine.Time.timeScale);
        Assert.Null(level.Ui.selected);
    }

    [Fact]
    public void The_game_over_card_opens_on_retry_and_escape_goes_to_the_menu()
    {
        using var level = new Level();
        var exit = level.Engine.FindObjectOfType<endGamePortal>()!;
        exit.GameOver();
        Assert.True(level.Host.RunUntil(() => exit.endCard!.activeInHierarchy, 600), "no game-over card");
        // The card slides up into view; its offers arrive first, yet Retry takes the focus once it shows.
        level.Host.Step(120);
        Assert.Equal("Retry", level.Ui.selected?.gameObject.name);
        level.Tap(NavigationControls.navCancel);
        level.Host.Step(3);
        Assert.Equal(Game.SceneNames.MainMenu, level.Engine.Scenes.ActiveSceneName);
    }
}
