using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// Plays the named states of a sprite sheet on an interface image: a looping state runs on, a
/// one-shot state stops on its last frame (cards that pop up, the loading spinner). It runs on
/// unscaled time, so a paused game still animates its cards.
/// </summary>
public sealed class ImageAnimator : Component
{
    public SpriteSheet? sheet;
    public Image? image;

    /// <summary>The state played when the animator starts.</summary>
    public string startState = "idle";

    SpriteSheetAnimation? current;
    float clock;

    public string state => current?.Name ?? "";

    /// <summary>True once a one-shot state has shown its last frame.</summary>
    public bool finished => current != null && current.IsFinished(clock);

    protected override void Awake() => image ??= GetComponent<Image>();

    protected override void OnEnable()
    {
        if (current == null)
            Play(startState);
    }

    /// <summary>Plays a state from its first frame; a state the sheet lacks leaves the picture as it is.</summary>
    public void Play(string stateName)
    {
        var next = sheet?.Animation(stateName);
        if (next == null)
        {
            if (sheet != null)
                Log.Warn($"{sheet.Path} has no state \"{stateName}\"");
            return;
        }
        current = next;
        clock = 0;
        Show();
    }

    protected override void Update()
    {
        if (current == null)
            return;
        clock += Time.unscaledDeltaTime;
        Show();
    }

    void Show()
    {
        var frame = current?.FrameAt(clock);
        if (image != null && frame != null)
            image.sprite = frame;
    }
}
