/*
 * Drives the settings screen in a headless host, by pointer input, button events and direct calls,
 * and checks that the ACCESS page changes the stored preferences and the screen together. Settings
 * starts a host on a given data folder and ButtonNamed finds the controls in it. The restart check
 * depends on two hosts using the same folder one after the other, so the first is disposed before
 * the second starts.
 */
using Delvora.Game;
using Delvora.Game.Access;
using Delvora.Game.Menus;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.UI;

namespace Delvora.Tests.Access;

/// <summary>The settings screen's "ACCESS" page: every setting steps, is saved, and holds at once and after a restart.</summary>
public class AccessPageTests
{
    /// <summary>
    /// Registers the sprites and both scenes before loading, since the settings scene is loaded by
    /// name. The main menu is an empty scene that merely has to exist. Two frames are stepped
    /// before the tests look at the page; the caller disposes the host.
    /// </summary>
    static HeadlessHost Settings(string dataDir)
    {
        var host = new HeadlessHost(dataDirectory: dataDir);
        SpriteAtlas.Register(host.Engine.Assets);
        SettingsScene.Register(host.Engine);
        host.Engine.Scenes.Register(SceneNames.MainMenu, _ => { });
        host.Load(SettingsScene.Name);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Objects without a Button may share the name, so they are filtered out. Single then throws if
    /// no button, or more than one, is left.
    /// </summary>
    static Button ButtonNamed(Engine engine, string name) =>
        engine.Objects.Where(o => o.name == name).Select(o => o.GetComponent<Button>()).Single(b => b != null)!;

    [Fact]
    public void The_page_opens_over_the_first_steps_each_setting_and_the_choices_hold_after_a_restart()
    {
        string dir = Directory.CreateTempSubdirectory("delvora-access-").FullName;
        try
        {
            using (var host = Settings(dir))
            {
                var engine = host.Engine;
                var page = engine.FindObjectOfType<AccessPage>()!;
                Assert.False(page.page!.activeSelf);
                // A real click on the button, where the layout put it.
                var ui = UiEventSystem.For(engine);
                // Lays out the interface now, so that the button's screenRect is up to date when
                // its centre is read.
                ui.Layout();
                var at = ButtonNamed(engine, "Access").GetComponent<RectTransform>()!.screenRect.center;
                // Press and release happen at the same point with a frame after each, so that the
                // event system sees both halves of the click.
                ui.Input.PointerDown(0, at);
                host.Step();
                ui.Input.PointerUp(0, at);
                host.Step();
                Assert.True(page.page.activeSelf);
                Assert.False(page.firstPage!.activeSelf);
                // The assists, the palette, the comfort settings and the speedrun clock.
                Assert.Equal(AssistSettings.All.Length + 1 + ComfortSettings.All.Length + 1, page.rows.Length);
                // The data folder is new, so each row must show its default step, in capitals.
                Assert.All(page.rows, r => Assert.Equal(r.setting.steps[r.setting.defaultStep].ToUpperInvariant(), r.value.text));

                // Finds a row by its setting, so the test does not depend on the order of the
                // rows.
                int Row(PlayerSetting s) => Array.FindIndex(page.rows, r => r.setting == s);
                ButtonNamed(engine, "Colours value").onClick.Invoke();
                Assert.Equal("DEUTERANOPIA", page.rows[Row(ColourPalettes.Palette)].value.text);
                Assert.Equal(ColourPalettes.Remap(ColourVision.Deuteranopia), Screen.Of(engine).colourFilter);
                page.Step(Row(ComfortSettings.TextSize));
                Assert.Equal(1.5f, Screen.Of(engine).textScale);
                // Palette and text size are not assists, so the note stays empty until the game
                // speed is changed below.
                Assert.Equal("", page.assistedNote!.text);
                page.Step(Row(AssistSettings.Speed));
                Assert.Equal("90%", page.rows[Row(AssistSettings.Speed)].value.text);
                Assert.Equal(AccessPage.AssistedNote, page.assistedNote.text);

                ButtonNamed(engine, "Access back").onClick.Invoke();
                Assert.False(page.page.activeSelf);
                Assert.True(page.firstPage.activeSelf);
            }

            // A new start of the game reads the same choices and draws with them from the start.
            using var again = new HeadlessHost(dataDirectory: dir);
            var prefs = again.Engine.Preferences;
            Assert.Equal(ColourVision.Deuteranopia, ColourPalettes.Stored(prefs));
            Assert.Equal(0.9f, AssistSettings.SpeedFactor(prefs));
            // No scene is loaded in this host, so the stored choices are put on the screen by this
            // call.
            AccessSettings.Apply(again.Engine);
            Assert.Equal(1.5f, Screen.Of(again.Engine).textScale);
            Assert.False(Screen.Of(again.Engine).colourFilter.IsIdentity);
        }
        finally
        {
            // Both hosts are disposed by the time this runs, because their using scopes end inside
            // the try block.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Closing_the_page_gives_the_focus_back_to_the_ACCESS_button()
    {
        string dir = Directory.CreateTempSubdirectory("delvora-access-").FullName;
        try
        {
            using var host = Settings(dir);
            var engine = host.Engine;
            var ui = UiEventSystem.For(engine);
            var access = ButtonNamed(engine, "Access");
            ui.Layout();
            // Invoking onClick bypasses the pointer, so the button is given the focus by hand
            // first; otherwise there would be none to return.
            ui.Select(access);
            access.onClick.Invoke();
            host.Step(2);
            // The focus must really have left the button, or the last check would pass without
            // anything being given back.
            Assert.NotSame(access, ui.selected);
            ButtonNamed(engine, "Access back").onClick.Invoke();
            host.Step(3);
            Assert.Same(access, ui.selected);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Every_step_wraps_round_to_the_first()
    {
        var prefs = new Preferences(Path.Combine(Path.GetTempPath(), $"delvora-wrap-{Guid.NewGuid():N}.json"));
        foreach (var s in AssistSettings.All.Concat(ComfortSettings.All).Append(ColourPalettes.Palette))
        {
            // Starts from whatever the default is, which need not be step 0. With three steps
            // starting at 1, for instance, three cycles go 2, 0, 1.
            int start = s.Read(prefs);
            for (int i = 0; i < s.steps.Length; i++)
                s.Cycle(prefs);
            Assert.Equal(start, s.Read(prefs));
        }
    }
}
