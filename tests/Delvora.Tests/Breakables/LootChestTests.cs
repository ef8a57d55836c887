/*
 * Checks the chest holder from the saved key count through to the scene it opens. The nested Menu
 * builds a small screen with silent sounds, and its Click sends real pointer input; the tests then
 * read the saved record, the scenes opened and the play counts. LootKeyTests covers the way in: a
 * key taken in a cave is banked by the exit and then shows on a holder built from the same save.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Game.Audio;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Hosting;
using Delvora.Platform.UI;

namespace Delvora.Tests.Breakables;

/// <summary>The chest holder on a menu screen: the loot keys it shows and what pressing it does.</summary>
public class LootChestTests
{
    sealed class Menu : IDisposable
    {
        public readonly HeadlessHost Host = new(frameSeconds: 0.02f);
        public readonly List<string> Scenes = [];
        public lootChest Holder = null!;
        public AudioSource Button = null!, Granted = null!, Denied = null!;

        /// <summary>
        /// The keys go into the shared record before the scene loads, because the holder shows them
        /// as soon as it starts. With chestScene false, the chest scene is never registered, so a
        /// press finds nowhere to go.
        /// </summary>
        public Menu(int keys, bool chestScene = true)
        {
            SaveFile.Shared(Engine).Record.lootKeys = keys;
            if (chestScene)
                Engine.Scenes.Register(SceneNames.ChestOpen, _ => Scenes.Add(SceneNames.ChestOpen));
            Engine.Scenes.Register("Menu", Build);
            Host.Load("Menu");
            Host.Step();
        }

        /// <summary>
        /// Runs when the scene loads and fills Holder and the three sources, which are null until
        /// then. The tagged sounds object is made before the holder.
        /// </summary>
        void Build(Engine e)
        {
            var sf = SceneParts.SaveHolder(e);
            var sounds = e.CreateObject("Sounds");
            sounds.tag = Tags.Sounds;
            Button = SceneParts.Silence(sounds.transform, "button", 0.1f);
            Granted = SceneParts.Silence(sounds.transform, "granted", 0.1f);
            Denied = SceneParts.Silence(sounds.transform, "denied", 0.1f);
            sounds.AddComponent(new SoundManager { buttonSound = Button, AccessGranted = Granted, AccessDenied = Denied });
            var canvas = MenuSkin.Canvas(e, "Canvas");
            Holder = LootChestWidget.Build(e, canvas.transform, sf, MenuSkin.BottomRight, new Vector2(-4, 26));
        }

        public Engine Engine => Host.Engine;
        /// <summary>
        /// Read from the shared record, not from the holder, so it shows what was really spent.
        /// </summary>
        public int SavedKeys => SaveFile.Shared(Engine).Record.lootKeys;
        public string Shown => Holder.valueText!.text;
        public bool Dark => Holder.darkBack!.activeSelf;
        public bool Gold => Holder.yellowBack!.activeSelf;

        /// <summary>A pointer press and release on the middle of the holder.</summary>
        public void Click()
        {
            var ui = UiEventSystem.For(Engine);
            // The layout must be current before the holder's screen rectangle is read, or the
            // pointer could land beside it.
            ui.Layout();
            var at = Holder.GetComponent<RectTransform>()!.screenRect.center;
            ui.Input.PointerDown(0, at);
            // A step between press and release lets the interface handle them in separate frames.
            Host.Step();
            ui.Input.PointerUp(0, at);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(0, "0/10", false)]
    [InlineData(3, "3/10", false)]
    [InlineData(9, "9/10", false)]
    [InlineData(10, "10/10", true)]
    [InlineData(13, "13/10", true)]
    public void It_shows_the_saved_keys_against_the_keys_a_chest_needs(int keys, string text, bool enough)
    {
        using var menu = new Menu(keys);
        // The text gives the true count even above ten, while the meter stops at its maximum: 13
        // keys show as 13/10 with the value at 10.
        Assert.Equal(text, menu.Shown);
        // The meter is full from one chest's worth of keys on.
        Assert.Equal(Math.Min(keys, 10), menu.Holder.keySlider!.value);
        Assert.Equal(10, menu.Holder.keySlider.maxValue);
        Assert.Equal(!enough, menu.Dark);
        Assert.Equal(enough, menu.Gold);
        Assert.Equal(enough ? lootChest.JiggleState : lootChest.StillState, menu.Holder.anim!.state);
    }

    [Fact]
    public void With_enough_keys_the_chest_jiggles()
    {
        using var menu = new Menu(10);
        var chest = menu.Holder.anim!.GetComponent<RectTransform>()!;
        var home = menu.Holder.anim.home;
        // Distinct positions over 100 steps, or 2 s. More than two are required, so moving to one
        // side and back is not enough.
        var seen = new HashSet<Vector2>();
        for (int i = 0; i < 100; i++)
        {
            menu.Host.Step();
            seen.Add(chest.anchoredPosition);
        }
        Assert.True(seen.Count > 2, "the chest did not move");
        // A pixel to each side and up, back home between bursts.
        Assert.Contains(home, seen);
        Assert.All(seen, p => Assert.True(Math.Abs(p.X - home.X) <= 1 && p.Y - home.Y is >= 0 and <= 1, $"{p} is too far from {home}"));
    }

    [Theory]
    [InlineData(10, 0)]
    [InlineData(14, 4)]
    public void Pressing_it_with_enough_keys_spends_a_chest_of_keys_and_opens_the_chest_scene(int keys, int left)
    {
        using var menu = new Menu(keys);
        menu.Click();
        // One chest costs ten keys and the rest stay: 14 leaves 4.
        Assert.Equal(left, menu.SavedKeys);
        Assert.Equal([SceneNames.ChestOpen], menu.Scenes);
        Assert.Equal(1, menu.Button.PlayCount);
        Assert.Equal(1, menu.Granted.PlayCount);
        Assert.Equal(0, menu.Denied.PlayCount);
    }

    [Fact]
    public void Pressing_it_without_enough_keys_only_refuses()
    {
        using var menu = new Menu(9);
        menu.Click();
        // A refusal costs nothing and opens nothing; the button's own sound still plays, followed
        // up by the denied one.
        Assert.Equal(9, menu.SavedKeys);
        Assert.Empty(menu.Scenes);
        Assert.Equal(1, menu.Button.PlayCount);
        Assert.Equal(1, menu.Denied.PlayCount);
        Assert.Equal(0, menu.Granted.PlayCount);
    }

    [Fact]
    public void It_reads_the_keys_again_when_pressed()
    {
        // Keys brought home since the screen opened (or spent elsewhere) count at the press.
        using var menu = new Menu(4);
        // The holder started with 4 keys, too few. Only a fresh read at the press finds 11, pays
        // ten and leaves 1.
        SaveFile.Shared(menu.Engine).Record.lootKeys = 11;
        menu.Click();
        Assert.Equal(1, menu.SavedKeys);
        Assert.Equal([SceneNames.ChestOpen], menu.Scenes);
    }

    [Fact]
    public void Without_a_chest_scene_the_keys_are_kept()
    {
        // Opened outside the menu's block, so its lines can be read after the menu is disposed.
        using var log = new LogCapture(anyThread: true);
        using (var menu = new Menu(10, chestScene: false))
        {
            menu.Click();
            // The keys may be spent only if the chest scene can open; otherwise the player would
            // pay for nothing.
            Assert.Equal(10, menu.SavedKeys);
            Assert.Equal(1, menu.Denied.PlayCount);
            Assert.Equal(0, menu.Granted.PlayCount);
        }
        Assert.Contains(log.Lines, l => l.Contains("\"ChestOpen\" is missing") && l.Contains("10 keys are kept"));
    }
}

/// <summary>Chest keys taken in a cave reach the chest holder through the save.</summary>
public class LootKeyTests
{
    [Fact]
    public void A_chest_key_taken_in_a_cave_shows_on_the_chest_holder_once_the_level_is_banked()
    {
        using var cave = new BreakableCave(8, r => r.lootKeys = 2);
        var placer = cave.Engine.FindObjectOfType<Delvora.Game.LevelGen.makeAllTerrainShit>()!;
        // Spawned just below the hero's centre, so he picks it up without moving.
        placer.SpawnKey(cave.Hero.transform.position + new Vector3(0, -0.2f, 0));
        cave.Host.Step(3);
        var exit = cave.Engine.FindObjectOfType<endGamePortal>()!;
        // The exit counts only the key from this run; the 2 already saved are not part of it.
        Assert.Equal(1, exit.totalKeys);

        // Banking must come before the holder is built and started: it adds the run's 1 key to the
        // saved 2, and the holder then reads 3.
        exit.saveCoinsGemsAndKills();
        var holder = LootChestWidget.Build(cave.Engine, MenuSkin.Canvas(cave.Engine, "Menu canvas").transform, cave.Save, MenuSkin.Center, Vector2.Zero);
        cave.Host.Step();
        Assert.Equal(3, holder.keys);
        Assert.Equal("3/10", holder.valueText!.text);
    }
}
