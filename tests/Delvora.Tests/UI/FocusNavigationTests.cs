using System.Numerics;
using Delvora.Game;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Tests.UI;

public class FocusNavigationTests
{
    // A screen of five widgets (reference pixels from the centre, y up):
    //        [top]
    // [left] [mid] [right]
    //        [low-left-ish]  (off to the left, below)
    static readonly UiRect Mid = new(600, 340, 80, 40);
    static readonly UiRect[] Around =
    [
        new(600, 200, 80, 40), // 0 straight above
        new(400, 340, 80, 40), // 1 straight left
        new(800, 340, 80, 40), // 2 straight right
        new(480, 480, 80, 40), // 3 below, offset to the left
        new(900, 150, 80, 40), // 4 far up and right
    ];

    [Theory]
    [InlineData(0, -1, 0)] // up: the one straight above, not the far one up and right
    [InlineData(-1, 0, 1)]
    [InlineData(1, 0, 2)]
    [InlineData(0, 1, 3)] // down: the only one below, although offset
    public void The_focus_moves_to_the_nearest_widget_in_the_direction(int dx, int dy, int expected)
    {
        Assert.Equal(expected, UiNavigation.Nearest(Mid, new Vector2(dx, dy), Around));
    }

    [Fact]
    public void Nothing_that_way_keeps_the_focus_and_the_current_widget_is_never_its_own_neighbour()
    {
        UiRect[] only = [Mid, new(600, 100, 80, 40)];
        Assert.Equal(-1, UiNavigation.Nearest(Mid, new Vector2(0, 1), only, skip: 0));
        Assert.Equal(1, UiNavigation.Nearest(Mid, new Vector2(0, -1), only, skip: 0));
        // A widget level with the current one is not "above" it.
        Assert.Equal(-1, UiNavigation.Nearest(Mid, new Vector2(0, -1), [new UiRect(900, 340, 80, 40)]));
    }

    [Fact]
    public void A_nearer_widget_off_to_the_side_loses_to_one_straight_ahead()
    {
        UiRect[] row = [new(700, 160, 60, 30), new(560, 100, 60, 30)];
        // The first is 130 px up but 20 px beside; the second 190 px up and overlapping: cost 130 + 2×20 = 170 < 190.
        Assert.Equal(0, UiNavigation.Nearest(Mid, new Vector2(0, -1), row));
        UiRect[] far = [new(760, 160, 60, 30), new(560, 100, 60, 30)];
        // 80 px beside: 130 + 160 = 290 > 190, so the one straight up wins.
        Assert.Equal(1, UiNavigation.Nearest(Mid, new Vector2(0, -1), far));
    }

    static void Tap(UiFixture f, string control, InputSource source = InputSource.Keyboard)
    {
        f.Input.SetControl(control, true, source);
        f.Frame();
        f.Input.SetControl(control, false, source);
        f.Frame();
    }

    /// <summary>A menu column: PLAY (the main choice) between OPTIONS above and QUIT below, and BACK (the way back) at the bottom left.</summary>
    static (UiFixture f, Button options, Button play, Button quit, Button back) Column()
    {
        var f = new UiFixture();
        var options = f.Button("options", new Vector2(0, 40));
        var play = f.Button("play", new Vector2(0, 0));
        var quit = f.Button("quit", new Vector2(0, -40));
        var back = f.Button("back", new Vector2(-130, -70));
        play.mainChoice = true;
        back.cancels = true;
        back.control = Controls.pause;
        f.Frame();
        return (f, options, play, quit, back);
    }

    [Fact]
    public void A_screen_opens_on_its_main_choice_and_the_arrows_and_enter_work_it()
    {
        var (f, options, play, quit, back) = Column();
        using var _f = f;
        Assert.Same(play, f.Ui.selected);
        Assert.True(f.Ui.focusRingVisible);
        Assert.Equal(play.rectTransform.screenRect, f.Ui.FocusRing);

        Tap(f, NavigationControls.navDown);
        Assert.Same(quit, f.Ui.selected);
        Tap(f, NavigationControls.navDown);
        Assert.Same(back, f.Ui.selected);
        Tap(f, NavigationControls.navDown);
        Assert.Same(back, f.Ui.selected);
        Tap(f, NavigationControls.navUp);
        Assert.Same(quit, f.Ui.selected);
        Tap(f, NavigationControls.navUp);
        Tap(f, NavigationControls.navUp);
        Assert.Same(options, f.Ui.selected);
        Assert.Empty(f.Journal);

        f.Input.SetControl(NavigationControls.navSubmit, true, InputSource.Gamepad);
        f.Frame();
        Assert.True(options.isPressed);
        Assert.Equal(["options:down"], f.Journal);
        f.Input.SetControl(NavigationControls.navSubmit, false, InputSource.Gamepad);
        f.Frame();
        Assert.Equal(["options:down", "options:up", "options:click"], f.Journal);
    }

    [Fact]
    public void Without_a_main_choice_the_top_left_widget_has_the_focus()
    {
        using var f = new UiFixture();
        f.Button("b", new Vector2(40, 0));
        var first = f.Button("a", new Vector2(-40, 40));
        f.Button("c", new Vector2(-40, -40));
        f.Frame();
        Assert.Same(first, f.Ui.selected);
    }

    [Fact]
    public void Escape_presses_the_way_back_once_even_though_it_is_also_the_pause_control()
    {
        var (f, _, _, _, back) = Column();
        using var _f = f;
        // The backend reports both controls of the key in the same poll.
        f.Input.SetControl(Controls.pause, true);
        f.Input.SetControl(NavigationControls.navCancel, true);
        f.Frame();
        f.Input.SetControl(NavigationControls.navCancel, false);
        f.Input.SetControl(Controls.pause, false);
        f.Frame();
        Assert.Equal(["back:down", "back:up", "back:click"], f.Journal);

        // The gamepad's east button has no pause control: it goes back all the same.
        f.Journal.Clear();
        Tap(f, NavigationControls.navCancel, InputSource.Gamepad);
        Assert.Equal(["back:down", "back:up", "back:click"], f.Journal);
    }

    [Fact]
    public void A_card_takes_the_focus_on_its_main_choice_and_gives_it_back_when_it_closes()
    {
        var (f, _, play, quit, back) = Column();
        using var _f = f;
        Tap(f, NavigationControls.navDown);
        Assert.Same(quit, f.Ui.selected);

        // The card: a full-screen dimmer (it catches pointers) with two buttons, on a canvas above.
        var cardCanvas = f.Engine.CreateObject("Card canvas").AddComponent<Canvas>();
        cardCanvas.sortingOrder = 5;
        var dim = f.Add<Image>("Dim", 0.5f, 0.5f, Vector2.Zero, new Vector2(320, 180), cardCanvas.transform);
        var watch = f.Button("watch", new Vector2(-30, -20), parent: dim.transform);
        var later = f.Button("later", new Vector2(30, -20), parent: dim.transform);
        watch.mainChoice = true;
        later.cancels = true;
        later.onClick.AddListener(() => cardCanvas.gameObject.SetActive(false));
        f.Frame();
        Assert.Same(watch, f.Ui.selected);
        Assert.DoesNotContain(play, f.Ui.Reachable);

        // Nothing under the card is reached, whatever the direction.
        foreach (var dir in new[] { NavigationControls.navUp, NavigationControls.navDown, NavigationControls.navLeft })
        {
            Tap(f, dir);
            Assert.Same(watch, f.Ui.selected);
        }
        Tap(f, NavigationControls.navRight);
        Assert.Same(later, f.Ui.selected);

        // Escape closes the card (its way back, not the screen's) and the focus returns to QUIT.
        Tap(f, NavigationControls.navCancel);
        Assert.Contains("later:click", f.Journal);
        Assert.DoesNotContain("back:click", f.Journal);
        f.Frame();
        Assert.Same(quit, f.Ui.selected);
        Assert.False(back.isPressed);
    }

    [Fact]
    public void Where_only_the_touch_controls_show_the_navigation_keys_leave_them_to_the_hero()
    {
        using var f = new UiFixture();
        var jump = f.Button("jump", new Vector2(130, -70));
        jump.control = Controls.jump;
        jump.navigable = false;
        f.Frame();
        Assert.Null(f.Ui.selected);
        Assert.Null(f.Ui.FocusRing);

        // Space is both "jump" and "press": only the jump button answers, once.
        f.Input.SetControl(Controls.jump, true);
        f.Input.SetControl(NavigationControls.navSubmit, true);
        f.Frame();
        f.Input.SetControl(Controls.jump, false);
        f.Input.SetControl(NavigationControls.navSubmit, false);
        f.Frame();
        Assert.Equal(["jump:down", "jump:up", "jump:click"], f.Journal);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_ring_and_the_next_key_only_shows_it()
    {
        var (f, _, play, _, _) = Column();
        using var _f = f;
        f.Input.MouseMoved();
        f.Frame();
        Assert.False(f.Ui.focusRingVisible);
        Assert.Null(f.Ui.FocusRing);

        Tap(f, NavigationControls.navDown);
        Assert.True(f.Ui.focusRingVisible);
        Assert.Same(play, f.Ui.selected);
        Tap(f, NavigationControls.navDown);
        Assert.NotSame(play, f.Ui.selected);

        // Clicking a button moves the focus there (for the keys that follow) and hides the ring.
        var at = f.Center(play);
        f.Input.PointerDown(InputState.MouseId, at);
        f.Frame();
        f.Input.PointerUp(InputState.MouseId, at);
        f.Frame();
        Assert.Same(play, f.Ui.selected);
        Assert.False(f.Ui.focusRingVisible);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay()
    {
        using var f = new UiFixture();
        var buttons = Enumerable.Range(0, 6).Select(i => f.Button("b" + i, new Vector2(0, 70 - i * 25), new Vector2(40, 16))).ToArray();
        f.Frame();
        Assert.Same(buttons[0], f.Ui.selected);
        f.Input.SetControl(NavigationControls.navDown, true);
        f.Frame();
        Assert.Same(buttons[1], f.Ui.selected);
        // Just under the delay nothing more; 0.4 s + 2 × 0.12 s later two repeats have come.
        f.Host.RunSeconds(UiEventSystem.RepeatDelay - 0.05f);
        Assert.Same(buttons[1], f.Ui.selected);
        f.Host.RunSeconds(UiEventSystem.RepeatInterval + 0.1f);
        Assert.Same(buttons[3], f.Ui.selected);
        f.Input.SetControl(NavigationControls.navDown, false);
        f.Frame(40);
        Assert.Same(buttons[3], f.Ui.selected);
    }

    [Fact]
    public void Left_and_right_move_a_slider_and_press_a_carousel_s_arrows_instead_of_moving_the_focus()
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("track", 0.5f, 0.5f, new Vector2(0, 40), new Vector2(80, 8));
        var slider = img.gameObject.AddComponent<Slider>();
        slider.value = 0.5f;
        var buy = f.Button("buy", new Vector2(0, 0));
        var prev = f.Button("prev", new Vector2(-100, 0));
        var next = f.Button("next", new Vector2(100, 0));
        buy.leftButton = prev;
        buy.rightButton = next;
        f.Frame();
        Assert.Same(slider, f.Ui.selected);

        Tap(f, NavigationControls.navRight);
        Assert.Equal(0.6f, slider.value, 3);
        Tap(f, NavigationControls.navLeft);
        Tap(f, NavigationControls.navLeft);
        Assert.Equal(0.4f, slider.value, 3);
        Assert.Same(slider, f.Ui.selected);

        Tap(f, NavigationControls.navDown);
        Assert.Same(buy, f.Ui.selected);
        Tap(f, NavigationControls.navRight);
        Tap(f, NavigationControls.navLeft);
        Assert.Equal(["next:down", "next:up", "next:click", "prev:down", "prev:up", "prev:click"], f.Journal);
        Assert.Same(buy, f.Ui.selected);
    }

    [Fact]
    public void Enter_on_a_text_field_starts_typing_letters_stay_text_and_down_leaves_the_field()
    {
        using var f = new UiFixture();
        var well = f.Add<Image>("field", 0.5f, 0.5f, new Vector2(0, 20), new Vector2(100, 16));
        var field = well.gameObject.AddComponent<TextInput>();
        var ok = f.Button("ok", new Vector2(0, -20));
        ok.control = Controls.jump;
        field.mainChoice = true;
        f.Frame();
        Assert.Same(field, f.Ui.selected);
        Tap(f, NavigationControls.navSubmit);
        Assert.True(field.isFocused);
        // "W" is typed and is the jump key: it is a letter here, the button stays up.
        f.Input.TypeCharacter('W');
        Tap(f, Controls.jump);
        Assert.Equal("W", field.text);
        Assert.Empty(f.Journal);

        Tap(f, NavigationControls.navDown);
        Assert.False(field.isFocused);
        Assert.Same(ok, f.Ui.selected);
        Tap(f, NavigationControls.navUp);
        Assert.Same(field, f.Ui.selected);
        Assert.Empty(f.Journal);
    }
}
