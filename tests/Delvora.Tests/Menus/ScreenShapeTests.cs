/*
 * Brings menu scenes up at many window sizes and checks the rectangles that the UI layout gives
 * their widgets and texts. The data methods pair scene or card names with sizes, and Open loads a
 * scene with a known save and a fixed seed. The collectors (OutsideTheWindow, TextsTooWide,
 * TextsOverButtons) run the layout again and return one line of text per offender, so a test
 * passes on an empty list and a failure names all the offenders at once. Each case opens and
 * disposes its own fixture, so cases share nothing but the constant list of sizes.
 */
using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.UI;

namespace Delvora.Tests.Menus;

/// <summary>
/// Every screen laid out on windows of every shape, from 4:3 to 32:9 and from 1024 × 768 to
/// 3840 × 2160: each shown button, slider and field lies inside the window, where it is drawn.
/// </summary>
public class ScreenShapeTests
{
    /// <summary>
    /// Widths and heights in pixels. A size added here adds one case per scene to every theory fed
    /// by ScreensAndWindows.
    /// </summary>
    public static readonly (int w, int h)[] Windows =
    [
        (1024, 768), (1280, 720), (1280, 800), (1920, 1080), (2560, 1080), (3840, 1080), (3840, 2160),
    ];

    /// <summary>
    /// Nine scenes on seven windows give 63 cases to each theory that uses this data.
    /// </summary>
    public static TheoryData<string, int, int> ScreensAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string scene in new[]
                 {
                     SceneNames.MainMenu, SceneNames.Settings, SceneNames.WeaponsStore, SceneNames.Jogo, SceneNames.ArmourStore,
                     SceneNames.GameTypeSelector, SceneNames.ChestOpen, SceneNames.UserNameScene, SceneNames.Tutorial,
                 })
            foreach (var (w, h) in Windows)
                data.Add(scene, w, h);
        return data;
    }

    /// <summary>The scene on a window of this size, after its first frames.</summary>
    internal static MenuFixture Open(string scene, int w, int h, Action<Game.Progress.SaveFile.SaveManager>? record = null)
    {
        // The caller owns the fixture and must dispose it.
        var f = new MenuFixture();
        // The screen and the UI input each hold a window size, so both are set to the same one,
        // and before the load, so that the scene is built for this window.
        Screen.Of(f.Engine).SetSize(w, h);
        UiEventSystem.For(f.Engine).Input.SetScreenSize(w, h);
        StartupScene.Register(f.Engine);
        JogoScene.Register(f.Engine);
        // The seed is fixed so that a failing case can be run again under the same conditions.
        f.Engine.SetService(new LaunchOptions { scene = scene, seed = 7 });
        // Four-digit purses are what the label test measures. The caller's record runs last, so
        // its values win: the seven-digit test replaces 1234 with 1234567 this way.
        f.WriteRecord(r =>
        {
            r.lootKeys = 3;
            r.coins = 1234;
            r.gems = 5678;
            record?.Invoke(r);
        });
        // With the tutorial not marked done, the main menu sends the player to the tutorial, and
        // the main menu cases would measure the wrong scene.
        f.Prefs.SetInt(PrefKeys.Tutorial, 1);
        f.Host.Load(scene);
        f.Frames(3);
        // The chest scene shows its buttons after a few seconds.
        if (scene == SceneNames.ChestOpen)
            f.Host.RunSeconds(5);
        return f;
    }

    /// <summary>Every shown widget that takes input and lies (partly) outside the window, with where it is.</summary>
    internal static List<string> OutsideTheWindow(Engine engine, int w, int h)
    {
        // The layout is run first so that the rectangles read below match the widgets as they are
        // now, including a card opened since the last frame.
        var ui = UiEventSystem.For(engine);
        ui.Layout();
        var outside = new List<string>();
        foreach (var s in ui.Selectables)
        {
            // Half a pixel of slack absorbs rounding in the layout. On a window 1024 wide, a right
            // edge at 1024.4 passes and one at 1024.6 is listed. One side out is enough.
            var r = s.rectTransform.screenRect;
            if (r.x < -0.5f || r.y < -0.5f || r.xMax > w + 0.5f || r.yMax > h + 0.5f)
                outside.Add($"{Path(s.transform)} at {r}");
        }
        return outside;
    }

    /// <summary>
    /// Climbs to the root and joins the names from there down, giving a path such as
    /// "Canvas/Card/Button" for the failure messages.
    /// </summary>
    internal static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;

    /// <summary>
    /// Two checks come before the measuring, because an empty list of offenders proves little by
    /// itself: the scene must still be the one asked for, not one it passed control to, and it must
    /// show at least one widget.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreensAndWindows))]
    public void Every_button_of_every_screen_lies_inside_a_window_of_any_shape(string scene, int w, int h)
    {
        using var f = Open(scene, w, h);
        Assert.Equal(scene, f.Scene);
        var ui = UiEventSystem.For(f.Engine);
        ui.Layout();
        Assert.True(ui.Selectables.Length > 0, $"{scene} shows no buttons");
        var outside = OutsideTheWindow(f.Engine, w, h);
        Assert.True(outside.Count == 0, $"{scene} at {w} x {h}:\n" + string.Join("\n", outside));
    }

    /// <summary>
    /// Two windows stand for the extremes of shape, 4:3 and 32:9, so four cards give eight cases.
    /// </summary>
    public static TheoryData<string, int, int> CardsAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string card in new[] { "pause", "game over", "rank road", "no lives" })
            foreach (var (w, h) in new[] { (1024, 768), (3840, 1080) })
                data.Add(card, w, h);
        return data;
    }

    /// <summary>
    /// Opens a card by the same call the game makes, on the scene that owns it, then measures the
    /// card's buttons together with those of the screen beneath.
    /// </summary>
    [Theory]
    [MemberData(nameof(CardsAndWindows))]
    public void The_cards_over_a_screen_keep_their_buttons_inside_the_window(string card, int w, int h)
    {
        // Pause and game over belong to a running cave; the other two cards are opened from the
        // main menu.
        string scene = card is "pause" or "game over" ? SceneNames.Jogo : SceneNames.MainMenu;
        using var f = Open(scene, w, h);
        switch (card)
        {
            case "pause":
                f.Engine.FindObjectOfType<Delvora.Game.Level.SpawnManager>()!.Pause();
                break;
            case "game over":
                f.Engine.FindObjectOfType<Delvora.Game.Level.endGamePortal>()!.GameOver();
                break;
            case "rank road":
                f.Engine.FindObjectOfType<MainSpawnManager>()!.toggleBannerScroll();
                break;
            case "no lives":
                // The lives must be stored as 0 before the selector is called, since the card
                // expected here is its answer to having none left.
                f.Store.saveLifeData(0);
                f.Engine.FindObjectOfType<CallLevelSelector>()!.callLevelSelector();
                break;
        }
        f.Host.RunSeconds(2); // the cards rise into place
        var ui = UiEventSystem.For(f.Engine);
        ui.Layout();
        // The card's own main button is shown (and so checked with the rest).
        string main = card switch { "pause" => "Continue", "game over" => "Retry", "rank road" => "Close", _ => "Watch" };
        // Without this check a card that failed to open would pass unnoticed: the buttons of the
        // screen beneath lie inside the window anyway.
        var shown = new List<string>();
        foreach (var sel in ui.Selectables)
            shown.Add(sel.gameObject.name);
        Assert.Contains(main, shown);
        var outside = OutsideTheWindow(f.Engine, w, h);
        Assert.True(outside.Count == 0, $"{card} at {w} x {h}:\n" + string.Join("\n", outside));
    }

    /// <summary>Shown texts that do not fit their rectangle at their own size (with how wide they are) or hold a character the font cannot draw.</summary>
    internal static List<string> TextsTooWide(Engine engine)
    {
        // Both checks below run on each text, so one label can be listed twice, once for a missing
        // character and once for its width.
        var ui = UiEventSystem.For(engine);
        ui.Layout();
        var wide = new List<string>();
        foreach (var g in ui.Graphics)
        {
            // Wrapped texts are left out because they may run over several lines, and empty or
            // fully transparent ones because they show nothing.
            if (g is not Text t || t.wrap || t.text.Length == 0 || t.drawColor.a <= 0)
                continue;
            var font = UiFont.For(t)!;
            if (font.FirstMissing(t.text) is { } missing)
                wide.Add($"{Path(t.transform)} \"{t.text}\": the font cannot draw '{missing}'");
            // The scale comes from the text's own font size and is not reduced to fit, unlike with
            // TextFitter.Fit. A label that would be readable only after shrinking is therefore
            // listed.
            int scale = TextFitter.ScaleFor(font, t.screenFontSize);
            int width = TextFitter.Width(font, t.text, scale);
            if (width > t.rectTransform.screenRect.width + 0.5f)
                wide.Add($"{Path(t.transform)} \"{t.text}\": {width} px in {t.rectTransform.screenRect.width:0.#}");
        }
        return wide;
    }

    /// <summary>
    /// The four-digit counters are the 1234 coins and 5678 gems that Open writes to the save.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreensAndWindows))]
    public void Every_label_and_four_digit_counter_fits_its_box_at_its_own_size(string scene, int w, int h)
    {
        using var f = Open(scene, w, h);
        var wide = TextsTooWide(f.Engine);
        Assert.True(wide.Count == 0, $"{scene} at {w} x {h}:\n" + string.Join("\n", wide));
    }

    /// <summary>
    /// Shown texts whose drawn words cross the edge of a button they are not part of (a caption
    /// wholly on a button is its label), with where they are.
    /// </summary>
    internal static List<string> TextsOverButtons(Engine engine)
    {
        var ui = UiEventSystem.For(engine);
        ui.Layout();
        var over = new List<string>();
        foreach (var g in ui.Graphics)
        {
            if (g is not Text t || t.text.Length == 0 || t.drawColor.a <= 0)
                continue;
            // The box may be far wider than its words, so the drawn width is worked out: the whole
            // box for wrapped text, otherwise the fitted width, capped at the box.
            var box = t.rectTransform.screenRect;
            float width = t.wrap ? box.width : MathF.Min(box.width, TextFitter.Fit(t).width);
            // The alignment's name ends in its horizontal part, and what is neither left nor right
            // is centred. For words 50 wide in a box at x 100 and 200 wide, x becomes 100 for
            // left, 250 for right and 175 for centred.
            string align = t.alignment.ToString();
            float x = align.EndsWith("Left", StringComparison.Ordinal) ? box.x
                : align.EndsWith("Right", StringComparison.Ordinal) ? box.xMax - width
                : box.x + (box.width - width) / 2;
            // Height is not narrowed to the words, so a tall text box counts over its full height.
            var drawn = new UiRect(x, box.y, width, box.height);
            foreach (var s in ui.Selectables)
            {
                // A text under the button's own transform is part of it and may cross its edge.
                if (Within(t.transform, s.transform))
                    continue;
                var r = s.rectTransform.screenRect;
                // Width and height of the overlap, negative when the two lie apart. Words from x
                // 90 to 150 against a button from 100 to 200 overlap by 50 and begin outside it,
                // so they are listed if they also overlap vertically.
                float w = MathF.Min(drawn.xMax, r.xMax) - MathF.Max(drawn.x, r.x), h = MathF.Min(drawn.yMax, r.yMax) - MathF.Max(drawn.y, r.y);
                bool inside = drawn.x >= r.x - 0.5f && drawn.xMax <= r.xMax + 0.5f && drawn.y >= r.y - 0.5f && drawn.yMax <= r.yMax + 0.5f;
                if (w > 0.5f && h > 0.5f && !inside)
                    over.Add($"{Path(t.transform)} \"{t.text}\" drawn at {drawn} over {Path(s.transform)} at {r}");
            }
        }
        return over;
    }

    /// <summary>
    /// True for the transform itself and for any depth below the ancestor; the climb ends with
    /// false at a root.
    /// </summary>
    static bool Within(Transform t, Transform ancestor) => t == ancestor || (t.parent != null && Within(t.parent, ancestor));

    [Theory]
    [MemberData(nameof(ScreensAndWindows))]
    public void No_text_lies_under_or_over_a_button_it_is_not_part_of(string scene, int w, int h)
    {
        // The messages are changed after the scene has opened, which works because
        // TextsOverButtons lays out again. On a scene without the component the pattern does not
        // match and nothing is changed.
        using var f = Open(scene, w, h);
        // The settings' controls message at its longest: a swap names both actions and keys.
        if (f.Engine.FindObjectOfType<KeyRebinder>()?.message is { } message)
            message.text = PlayerControls.Rebind(Controls.Default(), Controls.lookDown, "Space").Message;
        // The game-mode screen's cave-code message, a refused code's.
        if (f.Engine.FindObjectOfType<SpecialRunsPanel>()?.messageText is { } codeMessage)
            codeMessage.text = "that code has a typo: check each character";
        var over = TextsOverButtons(f.Engine);
        Assert.True(over.Count == 0, $"{scene} at {w} x {h}:\n" + string.Join("\n", over));
    }

    /// <summary>
    /// Three scenes on three windows, nine cases.
    /// </summary>
    public static TheoryData<string, int, int> PursesAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string scene in new[] { SceneNames.MainMenu, SceneNames.WeaponsStore, SceneNames.ArmourStore })
            foreach (var (w, h) in new[] { (1024, 768), (1280, 720), (3840, 1080) })
                data.Add(scene, w, h);
        return data;
    }

    /// <summary>
    /// Here shrinking is allowed, so the texts are measured with TextFitter.Fit and not at their
    /// own size.
    /// </summary>
    [Theory]
    [MemberData(nameof(PursesAndWindows))]
    public void Seven_digit_counters_fit_their_boxes_whole_by_shrinking(string scene, int w, int h)
    {
        using var f = Open(scene, w, h, r =>
        {
            r.coins = 1234567;
            r.gems = 7654321;
        });
        var ui = UiEventSystem.For(f.Engine);
        ui.Layout();
        var counters = new List<Text>();
        // Counters are found by their exact digits, so one that is formatted differently or
        // missing shows up as too low a count below.
        foreach (var g in ui.Graphics)
            if (g is Text t && (t.text == "1234567" || t.text == "7654321"))
                counters.Add(t);
        // The hero store shows only the gems it sells for.
        int shown = scene == SceneNames.ArmourStore ? 1 : 2;
        Assert.True(counters.Count >= shown, $"{scene} shows {counters.Count} of the counters");
        foreach (var t in counters)
        {
            var fitted = TextFitter.Fit(t);
            Assert.Equal(t.text, fitted.text); // shrunk if need be, never cut
            Assert.True(fitted.width <= t.rectTransform.screenRect.width + 0.5f, $"{Path(t.transform)}: {fitted.width} px in {t.rectTransform.screenRect.width}");
            // Windows at least 1280 wide must keep a scale of 2 or more; the 1024 one may go
            // lower.
            Assert.True(fitted.scale >= 2 || w < 1280, $"{Path(t.transform)} shrank to scale {fitted.scale}");
        }
    }
}
