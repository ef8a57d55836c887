using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Player;

/// <summary>
/// Copies the hero's body while it is tinted (the red blink after a hit) onto a renderer in a
/// layer above the Ghost, so the blink stays visible while the Ghost covers him. Shown only
/// while the body's colour is not white; it changes nothing of the body itself.
/// </summary>
public sealed class BlinkOverlay : Component
{
    public SpriteRenderer? source;
    public SpriteRenderer? overlay;

    protected override void LateUpdate()
    {
        if (source == null || overlay == null)
            return;
        bool tinted = source.enabled && source.color != Color.white;
        overlay.enabled = tinted;
        if (!tinted)
            return;
        overlay.sprite = source.sprite;
        overlay.flipX = source.flipX;
        overlay.flipY = source.flipY;
        overlay.color = source.color;
    }
}
