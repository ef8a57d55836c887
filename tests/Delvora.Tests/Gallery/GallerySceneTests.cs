/*
 * Builds the gallery scene in a headless host and reads back the objects that each page creates.
 * The nested Gallery class registers and loads the scene, and its Show turns to a page and runs a
 * step before OnPage searches it. Most tests use the shipped art; the last one writes a small
 * content folder with one damaged sprite. Page 0 holds the heroes in their states, and the sheet
 * pages come later. Where log lines matter, the capture is opened before the gallery so that
 * messages from loading are caught too.
 */
using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Game.Scenes;
using Delvora.Game.Scenes.Gallery;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Input;
using Delvora.Platform.UI;
using Delvora.Tests.LevelGen;

namespace Delvora.Tests.Gallery;

/// <summary>The "Gallery" scene built headless from the shipped art, page by page.</summary>
public class GallerySceneTests
{
    /// <summary>
    /// Owns the host, so each test disposes it to end the engine. Registration has to precede Load,
    /// which finds the scene by name, and one step runs before a test reads the pager.
    /// </summary>
    sealed class Gallery : IDisposable
    {
        public readonly HeadlessHost Host;

        public Gallery(Assets? assets = null)
        {
            Host = new HeadlessHost(assets: assets);
            GalleryScene.Register(Host.Engine);
            Host.Load(GalleryScene.Name);
            Host.Step();
        }

        public Engine Engine => Host.Engine;
        public GalleryPager Pager => Engine.FindObjectOfType<GalleryPager>()!;

        /// <summary>
        /// The step after the turn lets the new page's objects run once before they are searched.
        /// </summary>
        public void Show(int page)
        {
            Pager.Show(page);
            Host.Step();
        }

        /// <summary>
        /// The search starts at the current page's root, so objects left from a turned page are not
        /// counted.
        /// </summary>
        public List<T> OnPage<T>() where T : class => Pager.pageRoot!.GetComponentsInChildren<T>().ToList();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Every_shipped_sprite_frame_and_state_is_on_some_page_and_none_is_a_fallback()
    {
        using var log = new LogCapture();
        using var g = new Gallery();
        // Keys are "path:name", because different sheets may use the same frame or state name.
        var wantedFrames = new HashSet<string>();
        var wantedStates = new HashSet<string>();
        foreach (string path in SpriteSheetLoader.FindAll(g.Engine.Assets))
        {
            var sheet = g.Engine.Assets.Load<SpriteSheet>(path)!;
            Assert.False(sheet.IsFallback, path);
            foreach (var f in sheet.Frames)
                wantedFrames.Add($"{path}:{f.Name}");
            foreach (string s in sheet.AnimationNames)
                wantedStates.Add($"{path}:{s}");
        }

        var frames = new HashSet<string>();
        var states = new HashSet<string>();
        var labels = new HashSet<string>();
        for (int page = 0; page < g.Pager.pages.Count; page++)
        {
            g.Show(page);
            // Live cells and the pictures under labels are left out. Otherwise a frame that a live
            // cell happens to show could hide the lack of a cell of its own.
            foreach (var sr in g.OnPage<SpriteRenderer>())
                if (sr.sprite != null && sr.GetComponent<StatePlayer>() == null && sr.gameObject.GetComponentInParent<PixelLabel>() == null)
                    frames.Add($"{sr.sprite.texture.name}:{sr.sprite.name}");
            // The states come from the player's list and not from what is playing, so no page has
            // to run until each state has had its turn.
            foreach (var player in g.OnPage<StatePlayer>())
            {
                Assert.False(player.atlas!.Sheet.IsFallback, player.atlas.Sheet.Path);
                foreach (string s in player.states)
                    states.Add($"{player.atlas.Sheet.Path}:{s}");
            }
            foreach (var label in g.OnPage<PixelLabel>())
                labels.Add(label.text);
        }

        // Except keeps what was wanted but not found; extra frames or states on the pages do not
        // fail the test.
        Assert.Empty(wantedFrames.Except(frames));
        Assert.Empty(wantedStates.Except(states));
        // Each sheet is titled and each state has its label.
        Assert.Contains("Hero/hero0", labels);
        Assert.Contains("globalAtack0", labels);
        Assert.DoesNotContain(labels, l => l.Contains("(fallback)"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("rejected") || l.Contains("fallback checker") || l.Contains("could not be loaded"));
    }

    [Fact]
    public void The_hero_page_has_every_look_in_every_state_dressed_as_in_a_cave()
    {
        using var g = new Gallery();
        g.Show(0);
        var lists = g.Engine.Assets.LoadData<Lists>(Lists.Path)!;
        var heroes = g.OnPage<NewPlayerMovement>();
        // One hero for each pair of look and state: 3 looks in 5 states would need 15. Together
        // with the set of seen pairs below, this shows that no pair is missing.
        Assert.Equal(lists.Heroes.Length * HeroStatesPage.States.Length, heroes.Count);

        var seen = new HashSet<string>();
        foreach (var hero in heroes)
        {
            // The children are taken by position: the body is the hero's first child and the hat
            // the body's second. A change in the order in which they are built breaks these
            // lookups.
            var body = hero.transform.GetChild(0);
            var player = body.gameObject.GetComponent<StatePlayer>()!;
            string look = player.atlas!.Sheet.Path, state = player.states.Single();
            seen.Add($"{look}:{state}");
            // The body shows a frame of its look's state; the level's own animator and controller are off.
            Assert.Contains(body.gameObject.GetComponent<SpriteRenderer>()!.sprite, player.atlas.Animation(state));
            Assert.False(hero.enabled);
            Assert.False(body.gameObject.GetComponent<HeroAnimator>()!.enabled);

            // The hat sits on his head top and the weapon in his hand, as the level places them.
            var hat = body.GetChild(1).gameObject.GetComponent<SpriteRenderer>()!;
            Assert.NotNull(hat.sprite);
            Assert.Equal(0.5525f, hat.transform.localPosition.Y, 3);
            var weapon = hero.WeaponObject();
            Assert.NotNull(weapon);
            Assert.Equal(WeaponTemplates.HeldScale, weapon!.transform.localScale.X, 4);
            // The weapon has a state player of its own. It swings only beside the "attack" body
            // and stays in "idle" beside the others.
            var swing = weapon.GetComponentInChildren<StatePlayer>()!;
            Assert.Equal(state == "attack" ? "globalAtack0" : "idle", swing.states.Single());
        }
        foreach (string look in lists.Heroes)
            foreach (string state in HeroStatesPage.States)
                Assert.Contains($"{look}:{state}", seen);

        // The landing dust and the wall scrape play beside the states they belong to.
        var effects = g.OnPage<StatePlayer>().Where(p => p.atlas?.Sheet.Path.StartsWith("Sprites/Effects/", StringComparison.Ordinal) == true).ToList();
        // Two effects for each look, the dust and the scrape, so 3 looks would give 6.
        Assert.Equal(2 * lists.Heroes.Length, effects.Count);
        Assert.All(effects, e => Assert.True(e.gameObject.activeInHierarchy));
    }

    [Fact]
    public void The_controls_turn_the_pages_both_ways_and_a_turned_page_is_gone()
    {
        using var g = new Gallery();
        var input = UiEventSystem.For(g.Engine).Input;
        Assert.Equal(0, g.Pager.page);
        // Kept before the first turn, because the pager's own reference moves on to the new page.
        var first = g.Pager.pageRoot!;

        // The step after the release lets the control be seen as up, so that the next tap of the
        // same control counts as a new press.
        void Tap(string control)
        {
            input.PressControl(control);
            g.Host.Step();
            input.ReleaseControl(control);
            g.Host.Step();
        }

        Tap(Controls.right);
        Assert.Equal(1, g.Pager.page);
        Assert.True(first.IsDestroyed);
        Tap(Controls.jump);
        Assert.Equal(2, g.Pager.page);
        // From page 2 the three taps go to 1, to 0 and then round to the last page. The tap to the
        // right that follows wraps back to 0.
        Tap(Controls.left);
        Tap(Controls.left);
        Tap(Controls.left);
        Assert.Equal(g.Pager.pages.Count - 1, g.Pager.page);
        Tap(Controls.right);
        Assert.Equal(0, g.Pager.page);
        // Six turns in, one child remains under the pager, so turned pages do not pile up.
        Assert.Single(g.Pager.transform.Children, c => !c.gameObject.IsDestroyed);
    }

    [Fact]
    public void A_live_cell_plays_each_state_in_turn_and_lights_its_label()
    {
        using var g = new Gallery();
        StatePlayer? live = null;
        // Page 0 is passed over because it has a player for each state of a look, and
        // SingleOrDefault throws when a second one matches.
        for (int page = 2; page < g.Pager.pages.Count && live == null; page++)
        {
            g.Show(page);
            live = g.OnPage<StatePlayer>().SingleOrDefault(p => p.atlas!.Sheet.Path == "Sprites/Hero/hero0");
        }
        Assert.NotNull(live);
        // The list starts with the state found after the page's first step, so the final
        // comparison also requires the cell to begin with its first state.
        var order = new List<string> { live.state };
        // Stops once as many changes as states are noted. A state that comes back too early takes
        // a place in the list and makes the comparison fail. The limit of 2000 steps ends the loop
        // if the cell stops changing.
        for (int i = 0; i < 2000 && order.Count < live.states.Count; i++)
        {
            g.Host.Step();
            if (live.state != order[^1])
                order.Add(live.state);
        }
        Assert.Equal(live.states, order);

        // The labels are searched under the live cell's parent, so other sheets on the page do not
        // count. States that share a row share a label such as "idle, nothing", which is why the
        // lit text is split before the lookup.
        var labels = live.transform.parent!.gameObject.GetComponentsInChildren<PixelLabel>();
        var lit = labels.Where(l => l.color == GalleryStyle.Playing).Select(l => l.text).ToList();
        Assert.Contains(live.state, Assert.Single(lit).Split(", "));
    }

    [Fact]
    public void A_damaged_sprite_shows_as_its_labelled_checker_with_a_log_line_naming_it()
    {
        // Declared first and so disposed last: the folder is still there while the gallery runs.
        using var content = new ContentFolder().MasterPalette();
        content.Write("Sprites/Things/good.sprite", "size 2 2\npalette master\nframe a\nkw\nwk\n");
        content.Write("Sprites/Things/good.anim", "blink 4 loop a a\n");
        // Differs from the good sprite only in the letter Q, which is enough to have the whole
        // sheet rejected.
        content.Write("Sprites/Things/bad.sprite", "size 2 2\npalette master\nframe a\nkQ\nwk\n");
        using var log = new LogCapture();
        using var g = new Gallery(new Assets(content.Root));
        // Found by its title, as the number of pages before the sprites is not fixed.
        int sheetPage = g.Pager.pages.FindIndex(p => p.Title.StartsWith("Sprites:", StringComparison.Ordinal));
        g.Show(sheetPage);

        var renderers = g.OnPage<SpriteRenderer>().Where(r => r.sprite != null).ToList();
        // The checker keeps the damaged sheet's path as its texture name, so it can be told from
        // the good sheet here.
        Assert.Contains(renderers, r => r.sprite!.texture.name == "Sprites/Things/bad");
        Assert.Contains(renderers, r => r.sprite!.texture.name == "Sprites/Things/good");
        Assert.Contains(log.Lines, l => l.Contains("Sprites/Things/bad") && l.Contains("rejected"));
        Assert.Contains(log.Lines, l => l.Contains("gallery: \"Sprites/Things/bad\" is shown as its fallback checker"));
        // Without the font the pages still build, unlabelled, and say why once.
        Assert.Contains(log.Lines, l => l.Contains("gallery: the font"));
        // The good sheet's one state, "blink", gives it one live cell.
        Assert.Single(g.OnPage<StatePlayer>(), p => p.atlas!.Sheet.Path == "Sprites/Things/good");
    }
}
