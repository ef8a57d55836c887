using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The one button style of the menus, on every skinned button: the click sound when it is
/// pressed (the interface's button sound), and its focused look — the plate's "focused" frame,
/// lit at the rim — which keyboard and pad navigation turns on with <see cref="focused"/>.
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

    protected override void Awake() =>
        GetComponent<Button>()?.onPointerDown.AddListener(() =>
            Engine.FindWithTag(Audio.SoundObject.Tag)?.GetComponent<Audio.SoundManager>()?.PlaybuttonSound());
}
