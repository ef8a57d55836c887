using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Enemies;

/// <summary>
/// The ripple strip along a liquid body's top edge: before its first update it takes the body's
/// width (the pool placer sizes water after it is spawned) and sits on the top, at whole art
/// pixels whatever the body's own scale.
/// </summary>
public sealed class LiquidSurface : Component
{
    protected override void Start()
    {
        var body = transform.parent?.gameObject.GetComponent<SpriteRenderer>();
        var strip = GetComponent<SpriteRenderer>();
        if (body == null || strip == null || body.sprite == null)
            return;
        var scale = transform.parent!.localScale;
        var (min, max) = body.LocalRect();
        transform.localPosition = new Vector3((min.X + max.X) / 2, max.Y, 0);
        transform.localScale = new Vector3(1 / scale.X, 1 / scale.Y, 1);
        float height = strip.sprite?.size.Y ?? 0;
        strip.size = new Vector2((max.X - min.X) * scale.X, height);
    }
}
