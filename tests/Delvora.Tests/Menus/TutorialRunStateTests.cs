/*
 * Leaves the tutorial by each of its three ways and checks that the run's stored seed, depth and
 * coins have not moved. Known values are written before the scene loads, the hero is given coins
 * that are not stored, and each case confirms that its way out really happened before the store is
 * compared.
 */
using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Scenes;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Tests.Menus;

/// <summary>
/// The tutorial is no cave of the run: however it is left, the run's saved seed, its depth and the
/// saved gains are as they were before it.
/// </summary>
public class TutorialRunStateTests
{
    /// <summary>
    /// Three different values, so that one stored in another's place would show.
    /// </summary>
    const int Seed = 777, Depth = 3, Coins = 40;

    public enum WayOut { Door, Skip, Death }

    [Theory]
    [InlineData(WayOut.Door)]
    [InlineData(WayOut.Skip)]
    [InlineData(WayOut.Death)]
    public void Leaving_the_tutorial_keeps_the_saved_seed_depth_and_gains(WayOut way)
    {
        using var f = new MenuFixture();
        StartupScene.Register(f.Engine);
        f.Stub(SceneNames.Jogo);
        // A single life lets one hit of 1 end the tutorial in the Death case.
        f.WriteRecord(r =>
        {
            r.currentLevel = Seed;
            r.recordCounter = Depth;
            r.coins = Coins;
            r.playerLife = 1;
        });
        f.Host.Load(SceneNames.Tutorial);
        f.Frames(3);
        var p = TutorialScene.Last(f.Engine)!;
        // A seed drawn at the start would already be in the store.
        Assert.Equal(Seed, f.Store.getSavedCurrentLevel());
        // Coins held by the hero but not yet saved: if leaving banked them, the store would read
        // 45 and not 40.
        p.hero.coins = 5;

        switch (way)
        {
            // The door needs the totem, so the hero is put on it and pick is pressed first; hasKey
            // confirms this before he is moved to the door.
            case WayOut.Door:
                p.hero.transform.position = p.totem.transform.position;
                f.Frames(3);
                var input = UiEventSystem.For(f.Engine).Input;
                input.PressControl(Controls.pick);
                f.Frames(2);
                input.ReleaseControl(Controls.pick);
                f.Frames(3);
                Assert.True(p.exit.hasKey);
                p.hero.transform.position = p.door.transform.position;
                f.Frames(3);
                Assert.True(f.Host.RunUntil(() => f.Scene == SceneNames.MainMenu, 600), "the door never led to the menu");
                break;
            case WayOut.Skip:
                p.skip.onClick.Invoke();
                f.Frames(1);
                Assert.Equal(SceneNames.MainMenu, f.Scene);
                break;
            case WayOut.Death:
                p.hero.hit(1);
                f.Frames(2);
                // A different Parts object shows that the tutorial was built anew, so the death
                // took effect.
                Assert.NotSame(p, TutorialScene.Last(f.Engine));
                f.Frames(3);
                break;
        }

        Assert.Equal(Seed, f.Store.getSavedCurrentLevel());
        Assert.Equal(Depth, f.Store.getSavedRecordCounter());
        Assert.Equal(Coins, f.Store.getSavedCoins());
    }
}
