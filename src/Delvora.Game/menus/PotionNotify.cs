/*
 * Runs a one-shot notice from a single clock: Play zeroes it, Update advances it, and Show turns
 * it into a height and an opacity. When the time is up Update deactivates the object; Play does
 * not reactivate it, which is left to the caller.
 */
using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The notice that potions were bought: "PotionNotifyAnim" lifts it a little while it fades in
/// and out, then hides it. It runs on unscaled time.
/// </summary>
public sealed class PotionNotify : Component
{
    public float duration = 1.4f;
    public float rise = 14;
    public float fade = 0.25f;

    RectTransform? rect;
    Vector2 rest;
    /// <summary>
    /// Negative means idle; 0 already counts as playing.
    /// </summary>
    float clock = -1;

    public bool playing => clock >= 0;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        rest = rect?.anchoredPosition ?? Vector2.Zero;
    }

    public void Play(string state)
    {
        if (state != ShopManager.PotionNotifyAnim)
        {
            Log.Warn($"potion notice has no state \"{state}\"");
            return;
        }
        clock = 0;
        Show();
    }

    protected override void Update()
    {
        if (clock < 0)
            return;
        clock += Time.unscaledDeltaTime;
        if (clock >= duration)
        {
            clock = -1;
            gameObject.SetActive(false);
            return;
        }
        Show();
    }

    void Show()
    {
        float t = Math.Clamp(clock / duration, 0, 1);
        // Offsets start from rest, so replays do not add up; the square root rises fast first, 7
        // of 14 units after 0.35 s.
        if (rect != null)
            rect.anchoredPosition = rest + new Vector2(0, rise * MathF.Sqrt(t));
        // The smaller ramp wins: with the defaults, half opacity at 0.125 s and 1.275 s, full
        // between 0.25 s and 1.15 s.
        float alpha = Math.Min(1, Math.Min(clock / fade, (duration - clock) / fade));
        foreach (var g in gameObject.GetComponentsInChildren<Graphic>())
            g.color = g.color.WithAlpha(Math.Clamp(alpha, 0, 1));
    }
}
