using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Level;

/// <summary>
/// The chest holder's animation: "idle" keeps the chest still; "ChestHolderJiggle" rocks it a
/// pixel to each side and hops it a pixel, in short bursts, on unscaled time (menus are never paused).
/// </summary>
public sealed class ChestHolderAnimator : Component
{
    public RectTransform? target;
    public float burstSeconds = 0.4f;
    public float restSeconds = 1.2f;
    public float shakeFps = 20f;

    // The offsets of one burst, a pixel each way, ending where it began.
    static readonly Vector2[] Burst = [new(1, 0), new(-1, 1), new(1, 1), new(-1, 0), new(0, 0)];

    float time;

    /// <summary>Where the chest rests.</summary>
    public Vector2 home { get; private set; }

    public string state { get; private set; } = lootChest.StillState;

    protected override void Awake()
    {
        target ??= GetComponent<RectTransform>();
        if (target != null)
            home = target.anchoredPosition;
    }

    public void Play(string stateName)
    {
        if (stateName == state)
            return;
        state = stateName;
        time = 0;
        Show(Vector2.Zero);
    }

    protected override void Update()
    {
        if (state != lootChest.JiggleState)
            return;
        time = (time + Time.unscaledDeltaTime) % (burstSeconds + restSeconds);
        int frame = (int)(time * shakeFps);
        Show(time < burstSeconds ? Burst[frame % Burst.Length] : Vector2.Zero);
    }

    void Show(Vector2 offset)
    {
        if (target != null)
            target.anchoredPosition = home + offset;
    }
}
