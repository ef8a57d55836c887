using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Level;

/// <summary>
/// The game-over card's entrance: <see cref="State"/> lifts the card from below the screen to its
/// place and plays the same state on the ribbon's animator under it.
/// </summary>
public sealed class CardArise : Component
{
    public const string State = "ariseAnim";

    public float seconds = 0.45f;
    public float fromBelow = 180f;

    RectTransform? rect;
    Vector2 home;
    float time = -1;

    public bool playing => time >= 0;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        if (rect != null)
            home = rect.anchoredPosition;
    }

    public void Play(string state)
    {
        if (state != State || rect == null)
            return;
        time = 0;
        rect.anchoredPosition = home - new Vector2(0, fromBelow);
        foreach (var ribbon in gameObject.GetComponentsInChildren<UiStateAnimator>())
            ribbon.Play(state);
    }

    protected override void Update()
    {
        if (time < 0 || rect == null)
            return;
        // Unscaled: the card rises even if the game is paused under it.
        time += Time.unscaledDeltaTime;
        float t = Math.Clamp(time / seconds, 0, 1);
        float eased = 1 - (1 - t) * (1 - t) * (1 - t);
        rect.anchoredPosition = home - new Vector2(0, fromBelow * (1 - eased));
        if (t >= 1)
            time = -1;
    }
}
