/*
 * Checks that named controls, fed by keys or a gamepad, drive buttons and listeners through the
 * same press and release calls as a finger, and that the standard key binding is consistent. Most
 * tests start from JumpButton, which ties a button to Controls.jump and to a Hero that counts
 * calls. They set controls on f.Input, step f.Frame, then compare the hero's two counters, where
 * equal numbers mean that no press was left hanging. The last two tests work on ControlBinding
 * alone and need no fixture.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Platform;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Tests.UI;

public class ControlTests
{
    /// <summary>Stands in for the hero controller: a press / unpress pair that must stay balanced.</summary>
    sealed class Hero
    {
        public int presses, unpresses;
        /// <summary>
        /// Counters show what a flag would hide: a doubled press leaves presses at 2, and one
        /// unpress then still reads as held. With 1 and 0 the hero is held, with 1 and 1 it is not.
        /// </summary>
        public bool held => presses > unpresses;
        public void PressButtonJump() => presses++;
        public void UnPressButtonJump() => unpresses++;
    }

    /// <summary>
    /// The button carries the hero's listeners beside the fixture's journal ones, so a test can
    /// check both. The fixture is returned live and the tuple does not dispose it: each caller must
    /// take f over with a using declaration.
    /// </summary>
    static (UiFixture f, Button button, Hero hero) JumpButton()
    {
        var f = new UiFixture();
        var hero = new Hero();
        var b = f.Button("jump", new Vector2(100, -60));
        b.control = Controls.jump;
        b.onPointerDown.AddListener(hero.PressButtonJump);
        b.onPointerUp.AddListener(hero.UnPressButtonJump);
        return (f, b, hero);
    }

    [Fact]
    public void A_key_reaches_the_same_press_and_unpress_as_the_on_screen_button()
    {
        var (f, b, hero) = JumpButton();
        using var _ = f;
        f.Input.SetControl(Controls.jump, true, InputSource.Keyboard);
        f.Frame();
        Assert.True(hero.held);
        Assert.True(b.isPressed);
        f.Frame(5);
        // Five frames of holding the key still make one press, just as with a finger.
        Assert.Equal(1, hero.presses);
        f.Input.SetControl(Controls.jump, false, InputSource.Keyboard);
        f.Frame();
        Assert.Equal((1, 1), (hero.presses, hero.unpresses));
        Assert.Equal(["jump:down", "jump:up", "jump:click"], f.Journal);

        // And the finger gives exactly the same calls.
        f.Journal.Clear();
        var at = f.Center(b);
        f.Input.PointerDown(3, at);
        f.Frame();
        f.Input.PointerUp(3, at);
        f.Frame();
        // The journal was cleared but the hero's counters were not, so one more pair brings (1, 1)
        // to (2, 2).
        Assert.Equal((2, 2), (hero.presses, hero.unpresses));
        Assert.Equal(["jump:down", "jump:up", "jump:click"], f.Journal);
    }

    [Fact]
    public void Key_and_finger_on_one_button_make_one_press_until_both_let_go()
    {
        var (f, b, hero) = JumpButton();
        using var _ = f;
        var at = f.Center(b);
        f.Input.PointerDown(0, at);
        f.Frame();
        f.Input.PressControl(Controls.jump, InputSource.Keyboard);
        f.Frame();
        f.Input.PointerUp(0, at);
        f.Frame();
        // The finger has gone but the key still holds the button, so no unpress has run. Finger
        // and key count as separate holders, and the up call waits for the last of them.
        Assert.Equal((1, 0), (hero.presses, hero.unpresses));
        f.Input.ReleaseControl(Controls.jump, InputSource.Keyboard);
        f.Frame();
        Assert.Equal((1, 1), (hero.presses, hero.unpresses));
    }

    /// <summary>
    /// Holds are kept per source. Letting go of the keyboard must not clear the gamepad's hold, so
    /// GetControlUp turns true only in the frame where the last source lets go.
    /// </summary>
    [Fact]
    public void A_control_is_held_while_any_source_holds_it()
    {
        var (f, _, hero) = JumpButton();
        using var __ = f;
        f.Input.SetControl(Controls.jump, true, InputSource.Keyboard);
        f.Input.SetControl(Controls.jump, true, InputSource.Gamepad);
        f.Frame();
        f.Input.SetControl(Controls.jump, false, InputSource.Keyboard);
        f.Frame();
        Assert.True(hero.held);
        Assert.True(f.Input.GetControl(Controls.jump));
        f.Input.SetControl(Controls.jump, false, InputSource.Gamepad);
        f.Frame();
        Assert.False(hero.held);
        Assert.True(f.Input.GetControlUp(Controls.jump));
    }

    [Fact]
    public void A_hidden_or_disabled_button_ignores_its_key_and_one_hidden_while_held_is_unpressed()
    {
        var (f, b, hero) = JumpButton();
        using var _ = f;
        b.gameObject.SetActive(false);
        f.Input.PressControl(Controls.jump);
        f.Frame();
        f.Input.ReleaseControl(Controls.jump);
        f.Frame();
        Assert.Equal(0, hero.presses);

        b.gameObject.SetActive(true);
        b.interactable = false;
        f.Input.PressControl(Controls.jump);
        f.Frame();
        Assert.Equal(0, hero.presses);
        // Released while the button is still disabled, so that the next part begins with a fresh
        // press and not with a key already down.
        f.Input.ReleaseControl(Controls.jump);
        f.Frame();

        // The pause screen hides the controls while the key is held: the hero is let go.
        b.interactable = true;
        f.Input.PressControl(Controls.jump);
        f.Frame();
        b.gameObject.SetActive(false);
        f.Frame();
        // These are the first calls the hero has received, so the two ignored presses above left
        // no trace. Hiding supplies the unpress, and the real key release afterwards must not add
        // a second one.
        Assert.Equal((1, 1), (hero.presses, hero.unpresses));
        f.Input.ReleaseControl(Controls.jump);
        f.Frame();
        Assert.Equal((1, 1), (hero.presses, hero.unpresses));
        Assert.DoesNotContain("jump:click", f.Journal);
    }

    [Fact]
    public void While_a_text_input_has_the_focus_keys_do_not_press_buttons()
    {
        var (f, b, hero) = JumpButton();
        using var _ = f;
        var field = f.Add<TextInput>("name", 0.5f, 1, new Vector2(0, -10), new Vector2(100, 16));
        field.ActivateInputField();
        // One key stroke can arrive both as a control and as a character: W is bound to jump and
        // also types a letter. With the field focused, only the character may count.
        f.Input.PressControl(Controls.jump, InputSource.Keyboard);
        f.Input.TypeCharacter('w');
        f.Frame();
        Assert.Equal(0, hero.presses);
        Assert.Equal("w", field.text);
        f.Input.ReleaseControl(Controls.jump, InputSource.Keyboard);
        f.Frame();
        // The press was held back, so its release must be too; otherwise the hero would get an
        // unpress without a press.
        Assert.Equal(0, hero.unpresses);
    }

    /// <summary>
    /// GetControlDown and GetControlUp report what happened during the frame, GetControl the state
    /// at its end. After a quick tap both edges are therefore true while the control reads as not
    /// held, and one frame later the edges are gone.
    /// </summary>
    [Fact]
    public void A_press_and_release_between_two_frames_arrive_in_order_in_one_frame()
    {
        var (f, _, hero) = JumpButton();
        using var __ = f;
        f.Input.PressControl(Controls.jump);
        f.Input.ReleaseControl(Controls.jump);
        f.Frame();
        Assert.Equal(["jump:down", "jump:up", "jump:click"], f.Journal);
        Assert.True(f.Input.GetControlDown(Controls.jump));
        Assert.True(f.Input.GetControlUp(Controls.jump));
        Assert.False(f.Input.GetControl(Controls.jump));
        f.Frame();
        Assert.False(f.Input.GetControlDown(Controls.jump));
        Assert.False(f.Input.GetControlUp(Controls.jump));
    }

    [Fact]
    public void A_control_listener_serves_a_control_without_a_button()
    {
        using var f = new UiFixture();
        var go = f.Engine.CreateObject("pauser");
        var l = go.AddComponent<ControlListener>();
        l.control = Controls.pause;
        l.onPress.AddListener(() => f.Journal.Add("press"));
        l.onRelease.AddListener(() => f.Journal.Add("release"));
        f.Input.PressControl(Controls.pause);
        f.Frame();
        // Deactivating the listener's object while the control is held runs onRelease in the next
        // frame. The later real release then finds nothing held, so "release" appears once.
        go.SetActive(false);
        f.Frame();
        f.Input.ReleaseControl(Controls.pause);
        f.Frame();
        Assert.Equal(["press", "release"], f.Journal);
    }

    [Fact]
    public void The_standard_binding_covers_every_control_with_known_names()
    {
        var binding = Controls.Default();
        string[] names = [Controls.left, Controls.right, Controls.jump, Controls.attack, Controls.pick, Controls.potion, Controls.pause, Controls.lookUp, Controls.lookDown];
        // Compares the order as well as the names, so a control added to the default binding must
        // be added to this list at the same place.
        Assert.Equal(names, binding.Entries.Select(e => e.Control));
        // The key name is passed as the assertion message, so a failure names the entry that
        // InputNames does not know.
        Assert.All(binding.Entries, e => Assert.All(e.Keys, k => Assert.True(InputNames.IsKey(k), k)));
        Assert.All(binding.Entries, e => Assert.All(e.Gamepad, g => Assert.True(InputNames.IsGamepad(g), g)));
        Assert.Equal(["Space", "W", "Up"], binding.Find(Controls.jump)!.Keys);
        // No key holds two controls.
        var keys = binding.Entries.SelectMany(e => e.Keys).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Contains("| jump | Space, W, Up | GamepadSouth |", binding.ToMarkdown());
    }

    [Fact]
    public void Binding_an_unknown_key_name_logs_it_and_leaves_it_out()
    {
        using var log = new LogCapture("\"Spcae\"", anyThread: true);
        // "Spcae" is not a key name, so Bind drops that entry alone: the valid "W" beside it
        // stays, and a single log line names the bad one.
        var b = new ControlBinding().Bind("jump", ["Spcae", "W"], ["GamepadSouth"]);
        Assert.Equal(["W"], b.Find("jump")!.Keys);
        Assert.Single(log.Lines);
    }
}
