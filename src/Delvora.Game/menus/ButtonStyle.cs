using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The one button style of the menus, on every skinned button: the click sound when it is
/// pressed (the interface's button sound), and its focused look — the plate's "focused" frame,
/// lit at the rim — shown while keyboard or pad navigation has the button selected with the focus
/// ring showing (checked every frame; <see cref="focused"/> sets it by hand until then).
/// The pressed and disabled frames are the button's own (<see cref="Selectable.pressedSprite"/>).
/// </summary>
public sealed class ButtonStyle : Component
{
    Image? plate;
    SpriteSheetFrame? normalFrame, focusedFrame;
    bool isFocused;

    public void Set(Image image, SpriteSheetFrame? normal, SpriteSheetFrame? focusedLook)
    {
        plate = image;
        normalFrame = normal;
        focusedFrame = focusedLook;
    }

    /// <summary>Shows the focused frame while true (the plain one without a focused frame).</summary>
    public bool focused
    {
        get => isFocused;
        set
        {
            isFocused = value;
            if (plate != null)
                plate.sprite = value && focusedFrame != null ? focusedFrame : normalFrame;
        }
    }

    Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.onPointerDown.AddListener(() =>
            Audio.SoundManager.Of(Engine)?.PlaybuttonSound());
    }

    // Follows the navigation's selection: the focused frame under the focus ring.
    protected override void LateUpdate()
    {
        var ui = Engine.GetService<UiEventSystem>();
        bool selected = ui != null && button != null && ui.focusRingVisible && ui.selected == button;
        if (selected != isFocused)
            focused = selected;
    }
}
