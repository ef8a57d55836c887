using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Level;

/// <summary>
/// Plays the named states of a sprite sheet on an interface image: the ghost timer's
/// "ghostTimerEndAnim", the game-over ribbon's "ariseAnim", the loading spinner. Interface
/// animations run on unscaled time, so they move while the game is paused. A one-shot state
/// goes back to <see cref="restState"/> when it ends, or holds its last frame without one.
/// </summary>
public sealed class UiStateAnimator : Component
{
    public SpriteSheet? sheet;
    public Image? image;
    public string? restState = "idle";

    SpriteSheetAnimation? current;
    float time;

    public string state => current?.Name ?? "";

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        if (current == null && restState != null)
            Enter(restState);
    }

    public void Play(string stateName) => Enter(stateName);

    void Enter(string stateName)
    {
        if (sheet?.Animation(stateName) is not { } anim)
            return;
        current = anim;
        time = 0;
        Show();
    }

    protected override void Update()
    {
        if (current == null)
            return;
        time += Time.unscaledDeltaTime;
        if (current.IsFinished(time) && restState != null && current.Name != restState)
            Enter(restState);
        Show();
    }

    void Show()
    {
        if (image != null && current != null && current.FrameAt(time) is { } frame)
            image.sprite = frame;
    }
}
