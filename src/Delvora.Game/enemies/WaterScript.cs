using Delvora.Game.Audio;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>The kind of a liquid body.</summary>
public enum Liquid
{
    water = 0,
    lava = 1,
    acid = 2,
}

/// <summary>
/// A liquid body (tagged "Water"): water splashes whatever falls in; lava and acid
/// (<see cref="takeDamage"/>) hurt the hero and take a life a step from an enemy for as long as
/// they are in it. Its surface ripples as they do.
/// </summary>
public sealed class WaterScript : Component
{

    public Liquid liquid;
    public SpriteStateAnimator? anim;
    public bool takeDamage;
    public SoundManager? sound;
    public NewPlayerMovement? PlMov;

    public string RippleState => liquid switch
    {
        Liquid.lava => "LavaRiple",
        Liquid.acid => "AcidRiple",
        _ => "WaterRiple",
    };

    protected override void Start()
    {
        // The hero's object goes by his tag; its name is the scene's own.
        PlMov = FindWithTag(Tags.Player)?.GetComponent<NewPlayerMovement>();
        sound = SoundManager.Of(Engine);
    }

    /// <summary>The surface ripples; a ripple under way runs on rather than starting over.</summary>
    public void Ripple()
    {
        if (anim == null || (anim.state == RippleState && !anim.isFinished))
            return;
        anim.Play(RippleState);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (takeDamage || other.tag is Tags.Weapon or Tags.Untagged or Tags.CoinPick)
            return;
        sound?.PlaywaterSound();
        Ripple();
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!takeDamage)
            return;
        if (other.CompareTag(Tags.Player))
        {
            (PlMov ?? other.attachedRigidbody?.GetComponent<NewPlayerMovement>())?.hit();
            Ripple();
        }
        else if (other.CompareTag(Tags.KillableEnemy) && other.gameObject.GetComponent<EnemieManager>() is { } enemy)
        {
            enemy.hitNoImpulse();
            Ripple();
        }
    }
}
