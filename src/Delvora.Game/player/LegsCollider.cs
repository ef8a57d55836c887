using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Player;

/// <summary>
/// The trigger at the hero's feet: tells the controller whether he stands on something, gives the
/// landing dust and step, and keeps him standing for <see cref="jumpSlideTime"/> after his feet
/// leave the ground (grace time). With the flying boots any contact counts and none is ever lost.
/// </summary>
public sealed class LegsCollider : Component
{
    /// <summary>What the feet stand on: the terrain and enemies.</summary>
    public static readonly string[] GroundTags = [Tags.TileMap, Tags.KillableEnemy, Tags.Spider, Tags.Bat, Tags.Piranha, Tags.Hazard];

    public NewPlayerMovement player = null!;
    public GameObject? dustAnim;
    public float jumpSlideTime;
    public bool hasBoots;
    public bool hasPoofed;

    public static bool IsGround(Collider2D other) => Array.IndexOf(GroundTags, other.tag) >= 0;

    // The first step of a contact counts like every later one.
    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);
    protected override void OnTriggerStay2D(Collider2D other) => Touch(other);

    void Touch(Collider2D other)
    {
        if (!IsGround(other) && !hasBoots)
            return;
        // Contacts are found from where the bodies stood when a step began, and the jump's speed
        // first moves him in the step after it: the contacts of those two steps still show his
        // feet on the ground he just left and must not set him down again.
        if (player.groundJumpStep >= 0 && Time.fixedStepCount - player.groundJumpStep <= 1)
            return;
        if (!hasPoofed)
        {
            dustAnim?.SetActive(true);
            player.sound?.PlaystepGroundSound();
        }
        hasPoofed = true;
        player.onGround = true;
        player.canDust = true;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (IsGround(other) && !hasBoots)
            StartCoroutine(countdowns.Take());
    }

    /// <summary>The grace time in seconds: <see cref="jumpSlideTime"/>, doubled by the jump-timing assist.</summary>
    public float GraceSeconds => jumpSlideTime * Access.AssistSettings.JumpWindowFactor(Engine.Preferences);

    readonly RoutinePool<GraceCountdown> countdowns;

    public LegsCollider() => countdowns = new(() => new GraceCountdown(this));

    /// <summary>The grace time after the feet leave the ground; another one may already be running.</summary>
    sealed class GraceCountdown(LegsCollider legs) : ReusableRoutine
    {
        protected override bool Step(int index, out Wait wait)
        {
            if (index == 0)
            {
                legs.player.canDust = false;
                legs.hasPoofed = false;
                legs.dustAnim?.SetActive(false);
                wait = Wait.Seconds(legs.GraceSeconds);
                return true;
            }
            legs.player.onGround = false;
            wait = default;
            return false;
        }
    }
}
