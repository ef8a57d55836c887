/*
 * Exercises the widgets that UiBuilder assembles, through real presses, typing and layout instead
 * of by looking at their parts alone. The first test puts a slider, a button and a text field on
 * one panel and uses each in turn; the second ties a button and a control to the same pair of
 * callbacks. Input is queued, handled by f.Frame(), and followed by Ui.Layout() where rectangles
 * or drawn graphics are checked.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Tests.UI;

public class UiBuilderTests
{
    [Fact]
    public void A_built_settings_row_works_end_to_end()
    {
        using var f = new UiFixture();
        var root = f.Canvas.transform;
        var panel = UiBuilder.Panel(root, "Back", margin: 8);
        var music = UiBuilder.Slider(panel.transform, "Music", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 8));
        var ok = UiBuilder.Button(panel.transform, "Ok", "OK", new Vector2(1, 0), new Vector2(-4, 4), new Vector2(30, 14));
        var name = UiBuilder.TextInput(panel.transform, "Name", "Your name", new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(100, 14));
        var values = new List<float>();
        music.onValueChanged.AddListener(values.Add);
        int clicks = 0;
        ok.onClick.AddListener(() => clicks++);

        // The slider's fill and handle lie over it but the press still reaches the slider.
        f.Ui.Layout();
        // Positions are taken from the laid-out track, so the test does not depend on where the
        // panel and anchors place it.
        var track = music.rectTransform.screenRect;
        f.Input.PointerDown(0, new Vector2(track.x + track.width * 0.5f, track.center.Y));
        // Released where it was pressed, so the value does not change again and the list holds a
        // single 0.5.
        f.Input.PointerUp(0, new Vector2(track.x + track.width * 0.5f, track.center.Y));
        f.Frame();
        Assert.Equal([0.5f], values);
        // The fill and handle rectangles are brought up to date by a new layout: at 0.5 the fill
        // is half the track and the handle is centred on its middle.
        f.Ui.Layout();
        Assert.Equal(track.width / 2, music.fillRect!.screenRect.width, 3);
        Assert.Equal(track.x + track.width / 2, music.handleRect!.screenRect.center.X, 3);

        // The label inside the button does not block it.
        f.Input.PointerDown(1, f.Center(ok));
        f.Input.PointerUp(1, f.Center(ok));
        f.Frame();
        Assert.Equal(1, clicks);

        f.Input.PointerDown(2, f.Center(name));
        f.Input.PointerUp(2, f.Center(name));
        // The press gets a frame of its own, so the field has focus before the 'Z' is queued.
        f.Frame();
        f.Input.TypeCharacter('Z');
        f.Frame();
        f.Ui.Layout();
        Assert.Equal("Z", name.textComponent!.text);
        Assert.False(name.placeholder!.enabled);
        Assert.Contains(name.textComponent, f.Ui.Graphics.ToArray());
        // Once there is text the placeholder is disabled, and a disabled graphic drops out of the
        // list of things to draw.
        Assert.DoesNotContain(name.placeholder, f.Ui.Graphics.ToArray());
    }

    [Fact]
    public void BindPress_ties_a_button_and_its_control_to_one_press_and_unpress_pair()
    {
        using var f = new UiFixture();
        var calls = new List<string>();
        // The null label makes a button without text. BindPress returns the button, so the chain
        // can end in the variable used below.
        var attack = UiBuilder.Button(f.Canvas.transform, "Attack", null, new Vector2(1, 0), new Vector2(-8, 8), new Vector2(24, 24))
            .BindPress(() => calls.Add("PressButtonAtack"), () => calls.Add("UnPressButtonAtack"), Controls.attack);
        f.Input.PressControl(Controls.attack, InputSource.Keyboard);
        f.Frame();
        // The key's release and the pointer's press share one frame, yet the release must be
        // reported first, so that the two sources give two full pairs of calls and not one long
        // press.
        f.Input.ReleaseControl(Controls.attack, InputSource.Keyboard);
        f.Input.PointerDown(0, f.Center(attack));
        f.Frame();
        f.Input.PointerUp(0, f.Center(attack));
        f.Frame();
        Assert.Equal(["PressButtonAtack", "UnPressButtonAtack", "PressButtonAtack", "UnPressButtonAtack"], calls);
    }
}
