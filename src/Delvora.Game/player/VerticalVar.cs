using Delvora.Game.Progress;
using Delvora.Platform;

namespace Delvora.Game.Player;

/// <summary>
/// The level's shared combat state, on the object tagged "VerticalVar", read by the enemies:
/// whether an attack is on (a blade can hurt, a ball is parried), the attack cooldown, a shake
/// counter, and the background tile map the cave theme hands over. An attack is on from the
/// press until the first of: <see cref="attackWindow"/> seconds pass, the button is released,
/// an enemy takes the hit.
/// </summary>
public sealed class VerticalVar : Component
{

    public NewPlayerMovement? plmov;
    public SaveFile? sf;

    /// <summary>Base attack cooldown in seconds; each weapon number adds 0.01 s.</summary>
    public float @var = 0.3f;
    public float weaponCooldownStep = 0.01f;
    public float attackWindow = 0.1f;

    public bool ButtonAtackDown;
    public int shakeTime;
    public bool atacked;
    public Transform? backTileMap;

    // Feedback of blows, found in the scene: the camera's shake and the level's hit-stop.
    public ScreenShake? screenShake;
    public HitStop? hitStop;
    /// <summary>Art pixels and frames of the shake when the hero is hurt.</summary>
    public float heroHitShakePixels = 3f;
    public int heroHitShakeFrames = 14;

    // Each press gets a number, so the window of an earlier press never ends a later one.
    int press;
    Routine? shake;

    protected override void Awake()
    {
        RequiredLink.Check(this, sf, nameof(sf));
        RequiredLink.Check(this, plmov, nameof(plmov));
        screenShake ??= Engine.FindObjectOfType<ScreenShake>();
        hitStop ??= Engine.FindObjectOfType<HitStop>();
    }

    protected override void Start() => atacked = false;

    public void PressButtonAtack()
    {
        if (atacked)
            return;
        plmov?.PressButtonAtack();
        ButtonAtackDown = true;
        atacked = true;
        int weapon = sf?.getSavedWeapon() ?? 0;
        var cooldown = cooldowns.Take();
        cooldown.seconds = @var + weaponCooldownStep * weapon;
        StartCoroutine(cooldown);
        var window = windows.Take();
        window.which = ++press;
        StartCoroutine(window);
    }

    public void UnPressButtonAtack() => ButtonAtackDown = false;

    readonly RoutinePool<Cooldown> cooldowns;
    readonly RoutinePool<Window> windows;

    public VerticalVar()
    {
        cooldowns = new(() => new Cooldown(this));
        windows = new(() => new Window(this));
    }

    /// <summary>No new attack for <see cref="seconds"/>.</summary>
    sealed class Cooldown(VerticalVar owner) : ReusableRoutine
    {
        public float seconds;

        protected override bool Step(int index, out Wait wait)
        {
            wait = Wait.Seconds(seconds);
            if (index == 0)
                return true;
            owner.atacked = false;
            return false;
        }
    }

    /// <summary>Ends the attack of press number <see cref="which"/> after <see cref="attackWindow"/>, unless a later press came.</summary>
    sealed class Window(VerticalVar owner) : ReusableRoutine
    {
        public int which;

        protected override bool Step(int index, out Wait wait)
        {
            wait = Wait.Seconds(owner.attackWindow);
            if (index == 0)
                return true;
            if (which == owner.press)
                owner.ButtonAtackDown = false;
            return false;
        }
    }

    /// <summary>Starts a shake of <paramref name="time"/> physics steps; the intensity is not used.</summary>
    public void Shake(float intensity, int time)
    {
        shakeTime = time;
        if (shake is not { IsRunning: true })
            shake = StartCoroutine(ShakeCountdown());
    }

    IEnumerator<Wait> ShakeCountdown()
    {
        while (shakeTime > 0)
        {
            yield return Wait.FixedStep;
            shakeTime -= 1;
        }
    }

    /// <summary>Called by the enemies on every blow they take: a moment of hit-stop.</summary>
    public void hitSlowMotion() => hitStop?.Freeze(hitStop.enemyBlowSeconds);

    /// <summary>The hero was hurt: the screen jolts and the game holds still a moment.</summary>
    public void HeroHurt()
    {
        screenShake?.Shake(heroHitShakePixels, heroHitShakeFrames);
        hitStop?.Freeze(hitStop.heroHitSeconds);
    }
}
