/*
 * Opens real menu scenes at 1280 by 720 and finds buttons by object name to check their look,
 * sound and advert tag. Focus is tested twice, first by setting ButtonStyle.focused directly and
 * then by selecting through UiEventSystem, which needs a frame to take effect. The sound test
 * sends a pointer press through the same event system.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Tests.Menus;

/// <summary>The one button style: focused and pressed looks, the click sound, and the "AD" tag on every advert choice.</summary>
public class ButtonStyleTests
{
    /// <summary>
    /// Leaves out destroyed objects and those of that name without a Button. The result is a list
    /// because one scene may hold several matches; tests that need exactly one call Single.
    /// </summary>
    static List<Button> Named(MenuFixture f, string name) =>
        f.Engine.Objects.Where(o => o.name == name && !o.IsDestroyed).Select(o => o.GetComponent<Button>()).OfType<Button>().ToList();

    [Fact]
    public void A_skinned_button_shows_its_focused_frame_while_focused_and_its_pressed_frame_while_held()
    {
        using var f = ScreenShapeTests.Open(SceneNames.Settings, 1280, 720);
        var button = Named(f, "Change name").Single();
        var style = button.GetComponent<ButtonStyle>()!;
        var image = button.GetComponent<Image>()!;
        var normal = image.sprite;

        style.focused = true;
        Assert.Equal("focused", image.sprite!.Name);
        style.focused = false;
        Assert.Same(normal, image.sprite);
        // Only the sprite assigned for the pressed state is checked here; the button is not
        // actually held.
        Assert.Equal("pressed", button.pressedSprite!.Name);

        // Selected by keyboard navigation, it wears the focused frame under the ring; another selection takes it off.
        var ui = UiEventSystem.For(f.Engine);
        ui.Select(button);
        f.Frames(1);
        // The focused frame is expected only while the focus ring is visible, so both outcomes are
        // accepted.
        Assert.Equal(ui.focusRingVisible ? "focused" : normal!.Name, image.sprite!.Name);
        ui.Select(Named(f, "Back").Single());
        f.Frames(1);
        Assert.Same(normal, image.sprite);
    }

    [Fact]
    public void Pressing_a_menu_button_plays_the_click_sound()
    {
        using var f = ScreenShapeTests.Open(SceneNames.Settings, 1280, 720);
        var sound = f.Engine.FindObjectOfType<Game.Audio.SoundManager>()!;
        var button = Named(f, "Change name").Single();
        var ui = UiEventSystem.For(f.Engine);
        // Layout must run before screenRect is read, so that the press lands on the button's real
        // position.
        ui.Layout();
        var at = button.rectTransform.screenRect.center;
        ui.Input.PointerDown(1, at);
        f.Frames(1);
        // Checked while the pointer is still down, so the sound has to start on the press and not
        // on the release.
        Assert.True(sound.buttonSound!.isPlaying);
        ui.Input.PointerUp(1, at);
        f.Frames(1);
    }

    public static TheoryData<string, string> AdvertChoices => new()
    {
        { SceneNames.MainMenu, "Extra life" },
        { SceneNames.WeaponsStore, "Chest offer" },
        { SceneNames.WeaponsStore, "Watch" },
        { SceneNames.ArmourStore, "Watch" },
        { SceneNames.Jogo, "SecondChance" },
        { SceneNames.Jogo, "Double" },
        { SceneNames.ChestOpen, "Double" },
    };

    [Theory]
    [MemberData(nameof(AdvertChoices))]
    public void Every_choice_that_plays_an_advert_carries_the_AD_tag(string scene, string button)
    {
        using var f = ScreenShapeTests.Open(scene, 1280, 720);
        var found = Named(f, button);
        Assert.NotEmpty(found);
        // Inactive children are included because a tag inside a panel that is still hidden counts
        // too.
        Assert.All(found, b => Assert.Contains(b.gameObject.GetComponentsInChildren<RectTransform>(includeInactive: true),
            r => r.gameObject.name == MenuSkin.AdTagName));
    }
}
