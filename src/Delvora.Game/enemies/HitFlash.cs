using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Enemies;

/// <summary>
/// A white flash over a struck sprite: a copy of it drawn additively on top, fading over
/// <see cref="frames"/> rendered frames. <see cref="strength"/> scales it (1 full, 0 none) so the
/// settings can soften flashes. Drawing only: it draws no random number and moves nothing.
/// </summary>
public sealed class HitFlash : Component
{
    public const int DefaultFrames = 8;

    public SpriteRenderer? target;
    public SpriteRenderer? overlay;
    /// <summary>0 (off) … 1 (full).</summary>
    public float strength = 1f;
    public int frames = DefaultFrames;

    int left;

    public bool IsFlashing => left > 0;

    /// <summary>The flash of <paramref name="target"/>, made on first use as a child of its object.</summary>
    public static HitFlash For(SpriteRenderer target)
    {
        var existing = target.gameObject.GetComponent<HitFlash>();
        if (existing != null)
            return existing;
        var go = target.Engine.CreateObject("HitFlash", target.transform);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = target.sortingLayerName;
        sr.sortingOrder = target.sortingOrder + 1;
        sr.material = Material.Additive;
        sr.enabled = false;
        float strength = target.Engine.GetService<Strength>()?.value ?? 1f;
        return target.gameObject.AddComponent(new HitFlash { target = target, overlay = sr, strength = strength });
    }

    /// <summary>The strength new flashes start with (an engine service; settings may turn it down). Full when unset.</summary>
    public sealed class Strength
    {
        public float value = 1f;
    }

    public void Flash() => left = frames;

    protected override void LateUpdate()
    {
        if (overlay == null || target == null)
            return;
        bool on = left > 0 && strength > 0 && target.enabled;
        overlay.enabled = on;
        if (left > 0)
            left--;
        if (!on)
            return;
        overlay.sprite = target.sprite;
        overlay.flipX = target.flipX;
        overlay.flipY = target.flipY;
        float a = strength * (left + 1f) / frames;
        overlay.color = new Color(1, 1, 1, a);
    }

    protected override void OnDisable()
    {
        left = 0;
        if (overlay != null)
            overlay.enabled = false;
    }
}
