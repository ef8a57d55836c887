/*
 * Covers the rebinding of keys and gamepad buttons, then the on-screen touch controls. Rebinding
 * is tested directly on PlayerControls, which turns one binding table into another and loads saved
 * text, and then through the settings screen, where KeyRebinder waits for the next key.
 * Persistence is checked by opening several games in turn over one directory. The touch controls
 * are tested first as a plain rule over the mode and the latest input, and then as a component on
 * a live canvas.
 */
using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Tests.Menus;

public class RebindingTests
{
    /// <summary>
    /// The caller must name a control that is in the table; a missing one only fails when the entry
    /// is used.
    /// </summary>
    static ControlBinding.Entry Of(ControlBinding b, string control) => b.Find(control)!;

    /// <summary>
    /// Each row gives the control, the key, whether it is bound, the keys that result and, where a
    /// second action matters, that action's keys. Jump starts as Space W Up and attack as J X.
    /// Pressing J for jump puts J in place of Space and hands Space to attack where J stood, which
    /// gives J W Up and Space X.
    /// </summary>
    [Theory]
    // A free key takes the action's first key; the others stay.
    [InlineData(Controls.jump, "H", true, "H W Up", null, null)]
    // A key of another action is swapped: that action gets the replaced key.
    [InlineData(Controls.jump, "J", true, "J W Up", Controls.attack, "Space X")]
    // A key the action already has moves to the front.
    [InlineData(Controls.left, "A", true, "A Left", null, null)]
    // Pause keeps Escape; the new key takes the second place.
    [InlineData(Controls.pause, "O", true, "Escape O", null, null)]
    [InlineData(Controls.pause, "Q", true, "Escape Q", Controls.potion, "P")]
    // Escape stays with Pause.
    [InlineData(Controls.jump, "Escape", false, "Space W Up", Controls.pause, "Escape P")]
    [InlineData(Controls.pause, "Escape", false, "Escape P", null, null)]
    // The key it already has first: nothing to do.
    [InlineData(Controls.attack, "J", false, "J X", null, null)]
    public void Binding_a_key_swaps_or_refuses_with_a_message(string control, string key, bool bound, string keys, string? other,
        string? otherKeys)
    {
        var before = Controls.Default();
        var result = PlayerControls.Rebind(before, control, key);
        Assert.Equal(bound, result.Bound);
        Assert.False(string.IsNullOrWhiteSpace(result.Message));
        Assert.Equal(keys, string.Join(" ", Of(result.Binding, control).Keys));
        if (other != null)
            Assert.Equal(otherKeys, string.Join(" ", Of(result.Binding, other).Keys));
        // This compares references, not contents: a refusal hands back the very table that was
        // passed in.
        if (!bound)
            Assert.Same(before, result.Binding);
        else
            Assert.NotSame(before, result.Binding);
        // No key ever ends up on two actions, and Escape always pauses.
        var all = result.Binding.Entries.SelectMany(e => e.Keys).ToList();
        // A key bound twice would appear twice in the flattened list and make the distinct count
        // smaller.
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Equal(InputNames.Escape, Of(result.Binding, Controls.pause).Keys[0]);
    }

    [Fact]
    public void Gamepad_buttons_swap_within_the_gamepad_and_leave_the_keys_alone()
    {
        var result = PlayerControls.Rebind(Controls.Default(), Controls.jump, InputNames.GamepadWest);
        Assert.True(result.Bound);
        Assert.Equal([InputNames.GamepadWest], Of(result.Binding, Controls.jump).Gamepad);
        // Attack receives the button that jump gave up, in exchange for the one it lost.
        Assert.Equal([InputNames.GamepadSouth], Of(result.Binding, Controls.attack).Gamepad);
        Assert.Equal(Of(Controls.Default(), Controls.jump).Keys, Of(result.Binding, Controls.jump).Keys);
        Assert.Contains("Attack", result.Message);
    }

    /// <summary>
    /// The rows are empty text, text that is not JSON, JSON of the wrong shape, and an object with
    /// a null entry and an unknown action.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"jump\": null, \"flyAway\": {\"keys\": [\"F\"], \"gamepad\": []}}")]
    public void Damaged_or_foreign_saved_bindings_give_the_standard_table(string text)
    {
        var loaded = PlayerControls.Load(text);
        // Comparing the Markdown text checks the whole table in one step.
        Assert.Equal(Controls.Default().ToMarkdown(), loaded.ToMarkdown());
    }

    [Fact]
    public void A_saved_table_without_escape_on_pause_gets_it_back_and_unknown_names_are_dropped()
    {
        // Attack is absent from this text, so the last check shows that an action missing from a
        // saved table keeps its standard keys. Pause holds only P here, and Escape is put in front
        // of it.
        var loaded = PlayerControls.Load("{\"pause\": {\"keys\": [\"P\"], \"gamepad\": [\"GamepadStart\"]}, \"jump\": {\"keys\": [\"H\", \"Banana\"], \"gamepad\": [\"GamepadSouth\"]}}");
        Assert.Equal(["Escape", "P"], Of(loaded, Controls.pause).Keys);
        Assert.Equal(["H"], Of(loaded, Controls.jump).Keys);
        Assert.Equal(Of(Controls.Default(), Controls.attack).Keys, Of(loaded, Controls.attack).Keys);
    }

    /// <summary>The settings screen of a game over <paramref name="dir"/>, started as the desktop game starts (bindings read first).</summary>
    static MenuFixture Settings(string dir)
    {
        // Because a directory is passed in, disposing the fixture leaves it on disk. The next game
        // over the same path can then read what this one saved, and the caller has to delete it.
        var f = new MenuFixture(directory: dir);
        PlayerControls.Apply(f.Engine);
        StartupScene.Register(f.Engine);
        // Each start writes the player record again, and saved bindings have to survive that.
        f.WriteRecord();
        f.Prefs.SetInt(PrefKeys.Tutorial, 1);
        f.Host.Load(SceneNames.Settings);
        f.Frames(2);
        return f;
    }

    /// <summary>
    /// Sends the raw input name with no control set and no release, then steps two frames for the
    /// rebinder to take it.
    /// </summary>
    static void Press(MenuFixture f, string input)
    {
        var ui = UiEventSystem.For(f.Engine);
        ui.Input.InputPressed(input);
        f.Frames(2);
    }

    /// <summary>
    /// Clicks a row by keyboard: it focuses the button, which is the parent of the key label, and
    /// holds the submit control for one frame. The release gets a frame of its own, so the click is
    /// over before a test sends the next key. Single throws if the control has no row or more than
    /// one.
    /// </summary>
    static void ClickRow(MenuFixture f, string control)
    {
        var rebinder = f.Engine.FindObjectOfType<KeyRebinder>()!;
        var row = rebinder.rows.Single(r => r.control == control);
        var button = row.keys!.transform.parent!.gameObject.GetComponent<Button>()!;
        var ui = UiEventSystem.For(f.Engine);
        ui.Select(button);
        ui.Input.SetControl(NavigationControls.navSubmit, true);
        f.Frames(1);
        ui.Input.SetControl(NavigationControls.navSubmit, false);
        f.Frames(1);
    }

    [Fact]
    public void The_key_that_opens_the_prompt_in_the_same_frame_is_not_taken_as_the_new_key()
    {
        // A quick tap of Return on a slow frame: its press and its release (the click) in one frame.
        string dir = Path.Combine(Path.GetTempPath(), "delvora-rebind-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The game is disposed when the try block ends, so it is closed before the finally
            // block deletes its directory.
            using var f = Settings(dir);
            var rebinder = f.Engine.FindObjectOfType<KeyRebinder>()!;
            var row = rebinder.rows.Single(r => r.control == Controls.jump);
            var ui = UiEventSystem.For(f.Engine);
            ui.Select(row.keys!.transform.parent!.gameObject.GetComponent<Button>()!);
            // The raw key and the press and release of submit are all queued before a frame runs,
            // so the click that starts the waiting shares its frame with the key that caused it.
            // The row must still be listening afterwards.
            ui.Input.InputPressed(InputNames.Enter);
            ui.Input.SetControl(NavigationControls.navSubmit, true);
            ui.Input.SetControl(NavigationControls.navSubmit, false);
            f.Frames(2);
            Assert.Equal(Controls.jump, rebinder.listening);
            // This key arrives in a later frame, so it is taken, and it replaces Space at the
            // front.
            Press(f, "H");
            Assert.Equal(["H", "W", "Up"], PlayerControls.Current(f.Engine).Find(Controls.jump)!.Keys);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_key_bound_in_the_settings_shows_and_survives_three_restarts_and_reset_brings_the_defaults_back()
    {
        string dir = Path.Combine(Path.GetTempPath(), "delvora-rebind-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Restarts(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Plays through six games over one directory: one that changes bindings, three that read them
    /// back, one that resets them and one that confirms the reset. Each is disposed before the next
    /// opens, and the caller creates and deletes the directory.
    /// </summary>
    static void Restarts(string dir)
    {
        using (var f = Settings(dir))
        {
            var rebinder = f.Engine.FindObjectOfType<KeyRebinder>()!;
            var jumpRow = rebinder.rows.Single(r => r.control == Controls.jump);
            ClickRow(f, Controls.jump);
            Assert.Equal(Controls.jump, rebinder.listening);
            Assert.Equal(KeyRebinder.Waiting, jumpRow.keys!.text);

            // While waiting, the key is the new binding, not a move or a press of the screen.
            var ui = UiEventSystem.For(f.Engine);
            // The focus is remembered because navDown is held during the key press; if the screen
            // still handled navigation, the selection would move.
            var focus = ui.selected;
            ui.Input.SetControl(NavigationControls.navDown, true);
            Press(f, "H");
            ui.Input.SetControl(NavigationControls.navDown, false);
            f.Frames(1);
            Assert.Same(focus, ui.selected);
            Assert.Null(rebinder.listening);
            // The row shows the first two keys only, while the binding itself holds H, W and Up.
            Assert.Equal("H W", jumpRow.keys.text);
            Assert.Contains("Jump: H", rebinder.message!.text);
            Assert.Equal(["H", "W", "Up"], PlayerControls.Current(f.Engine).Find(Controls.jump)!.Keys);

            // A key of another action swaps, and the screen says so.
            ClickRow(f, Controls.attack);
            Press(f, "H");
            // H belonged to jump by now, so attack takes it and gives J back: jump goes from H W
            // Up to J W Up, and attack from J X to H X.
            Assert.Equal(["J", "W", "Up"], PlayerControls.Current(f.Engine).Find(Controls.jump)!.Keys);
            Assert.Contains("Jump: J", rebinder.message!.text);

            // Escape gives up waiting and changes nothing; binding Escape elsewhere is refused.
            ClickRow(f, Controls.potion);
            Press(f, InputNames.Escape);
            Assert.Equal(["Q"], PlayerControls.Current(f.Engine).Find(Controls.potion)!.Keys);
            Assert.Equal("Nothing changed", rebinder.message!.text);
            ClickRow(f, Controls.pause);
            // P is already the second key of Pause, behind the fixed Escape, so there is nothing
            // to bind.
            Press(f, "P");
            Assert.Contains("already", rebinder.message!.text);
        }

        // With three rounds, a small change made by each load or save would add up and show.
        for (int restart = 0; restart < 3; restart++)
        {
            using var f = Settings(dir);
            var binding = PlayerControls.Current(f.Engine);
            // These are the tables left by the two swaps above; the cancelled and the refused
            // attempt added nothing.
            Assert.Equal(["H", "X"], binding.Find(Controls.attack)!.Keys);
            Assert.Equal(["J", "W", "Up"], binding.Find(Controls.jump)!.Keys);
            Assert.Equal(["Escape", "P"], binding.Find(Controls.pause)!.Keys);
            var jumpRow = f.Engine.FindObjectOfType<KeyRebinder>()!.rows.Single(r => r.control == Controls.jump);
            Assert.Equal("J W", jumpRow.keys!.text);
        }

        using (var f = Settings(dir))
        {
            f.Engine.FindObjectOfType<KeyRebinder>()!.ResetToDefaults();
            // The reset is checked at once in this game and again in the next one, which shows
            // that it was saved as well.
            Assert.Equal(Controls.Default().ToMarkdown(), PlayerControls.Current(f.Engine).ToMarkdown());
        }
        using (var f = Settings(dir))
            Assert.Equal(Controls.Default().ToMarkdown(), PlayerControls.Current(f.Engine).ToMarkdown());
    }
}

/// <summary>
/// Hidden controls are drawn with zero alpha but stay in the scene, so their buttons still react to
/// keys and presses. The live test depends on this.
/// </summary>
public class TouchControlsTests
{
    /// <summary>
    /// The columns are the mode, whether the controls were shown, a touch, a mouse press on a
    /// control, a key or pad press, and the expected result. When a touch and a key come together,
    /// the touch wins. The Always row ignores a key, and the Never row overrides a touch and a
    /// mouse press.
    /// </summary>
    [Theory]
    // Automatic: a touch, or a mouse press on a control, shows them; a key or pad press hides them; else they stay.
    [InlineData(TouchControlsMode.Automatic, false, false, false, false, false)]
    [InlineData(TouchControlsMode.Automatic, false, true, false, false, true)]
    [InlineData(TouchControlsMode.Automatic, false, false, true, false, true)]
    [InlineData(TouchControlsMode.Automatic, true, false, false, true, false)]
    [InlineData(TouchControlsMode.Automatic, true, false, false, false, true)]
    [InlineData(TouchControlsMode.Automatic, true, true, false, true, true)]
    [InlineData(TouchControlsMode.Always, false, false, false, true, true)]
    [InlineData(TouchControlsMode.Never, true, true, true, false, false)]
    public void The_touch_controls_follow_the_last_input(TouchControlsMode mode, bool was, bool touched, bool mouseOnControl, bool key,
        bool expected)
    {
        Assert.Equal(expected, TouchControls.Visible(mode, was, touched, mouseOnControl, key));
    }

    [Fact]
    public void On_the_play_screen_they_hide_for_keys_come_back_for_a_finger_and_still_work_while_hidden()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var canvas = engine.CreateObject("Canvas").AddComponent<Canvas>();
        var ui = UiEventSystem.For(engine);
        var group = engine.CreateObject("Controls", canvas.transform);
        group.AddComponent<RectTransform>().Stretch();
        var jumpImage = engine.CreateObject("jump", group.transform).AddComponent<Image>();
        jumpImage.rectTransform.Anchor(1, 0, new System.Numerics.Vector2(-22, 20), new System.Numerics.Vector2(24, 24));
        var jump = jumpImage.gameObject.AddComponent<Button>();
        // This ties the button to the jump control, so setting the control runs the onPointerDown
        // listener without any pointer.
        jump.control = Controls.jump;
        int jumps = 0;
        jump.onPointerDown.AddListener(() => jumps++);
        var touch = group.AddComponent<TouchControls>();
        host.Step(2);

        // A keyboard player never sees them, and the focus never visits them.
        Assert.False(touch.shown);
        Assert.Equal(0, jumpImage.drawColor.a);
        Assert.Null(ui.selected);

        // A finger anywhere shows them.
        ui.Input.PointerDown(1001, new System.Numerics.Vector2(640, 300));
        host.Step(2);
        ui.Input.PointerUp(1001, new System.Numerics.Vector2(640, 300));
        host.Step(1);
        Assert.True(touch.shown);
        Assert.Equal(1, jumpImage.drawColor.a);

        // A key hides them; the key still jumps through the hidden button.
        ui.Input.SetControl(Controls.jump, true);
        host.Step(2);
        ui.Input.SetControl(Controls.jump, false);
        host.Step(1);
        Assert.False(touch.shown);
        Assert.Equal(1, jumps);

        // The mouse pressed where the hidden button is: it shows, and the press works.
        ui.Layout();
        var at = jumpImage.rectTransform.screenRect.center;
        ui.Input.PointerDown(InputState.MouseId, at);
        host.Step(2);
        ui.Input.PointerUp(InputState.MouseId, at);
        host.Step(1);
        Assert.True(touch.shown);
        // The count goes from 1 to 2, so the press that revealed the button was not used up by
        // revealing it.
        Assert.Equal(2, jumps);

        // "Never" wins over touches.
        engine.Preferences.SetInt(PrefKeys.TouchControls, (int)TouchControlsMode.Never);
        ui.Input.PointerDown(1002, new System.Numerics.Vector2(100, 100));
        host.Step(2);
        Assert.False(touch.shown);
    }
}
