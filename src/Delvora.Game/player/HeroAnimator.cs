using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Player;

/// <summary>
/// The hero's animator: plays the frame animations of his look (a sprite sheet with the states
/// "idle", "run", "jump", "fall", "land", "wallslide", …) on the body's sprite renderer. The state
/// follows the controller like an authored state machine would: the float "Speed" picks running
/// on the ground, the vertical speed picks jumping or falling, a wall slide its own loop, and a
/// landing plays once. <see cref="Play"/> forces a one-shot state (attacks, hits).
/// </summary>
public sealed class HeroAnimator : Component
{
    public const float RunThreshold = 0.1f;

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    SpriteAtlas? atlas;
    IReadOnlyList<Sprite> frames = [];
    float fps = 1f;
    bool loop = true;
    bool forced;
    bool wasGrounded = true;

    public NewPlayerMovement? hero;
    public SpriteRenderer? spriteRenderer;

    /// <summary>The state now playing.</summary>
    public string state { get; private set; } = "";

    /// <summary>Seconds since the state began.</summary>
    public float stateTime { get; private set; }

    /// <summary>The look: assigning it (even the same one again) restarts from idle.</summary>
    public SpriteAtlas? runtimeAnimatorController
    {
        get => atlas;
        set
        {
            atlas = value;
            state = "";
            forced = false;
            Enter("idle");
        }
    }

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    /// <summary>Plays a state from its start; a one-shot state holds until it ends.</summary>
    public void Play(string stateName)
    {
        if (atlas == null || atlas.Sheet.Animation(stateName) == null)
            return;
        state = "";
        Enter(stateName);
        forced = !loop;
    }

    protected override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
    }

    protected override void LateUpdate()
    {
        if (atlas == null)
            return;
        stateTime += Time.deltaTime;
        bool finished = !loop && stateTime * fps >= frames.Count;
        if (forced && !finished)
        {
            Show();
            return;
        }
        forced = false;
        Enter(Choose(finished));
        Show();
    }

    string Choose(bool currentFinished)
    {
        if (hero == null)
            return "idle";
        bool grounded = hero.onGround;
        bool landed = grounded && !wasGrounded;
        wasGrounded = grounded;
        float vy = hero.rb.velocity.Y;
        if (!grounded)
        {
            if (hero.onWall && vy < 0)
                return "wallslide";
            return vy > 0 ? "jump" : "fall";
        }
        if (GetFloat(NewPlayerMovement.AnimSpeed) > RunThreshold)
            return "run";
        if (landed || (state == "land" && !currentFinished))
            return "land";
        return "idle";
    }

    void Enter(string next)
    {
        if (next == state || atlas == null)
            return;
        var anim = atlas.Sheet.Animation(next);
        if (anim == null)
            return;
        state = next;
        stateTime = 0;
        frames = atlas.Animation(next);
        fps = anim.Fps > 0 ? anim.Fps : 1f;
        loop = anim.Loop;
    }

    void Show()
    {
        if (spriteRenderer == null || frames.Count == 0)
            return;
        int i = (int)(stateTime * fps);
        i = loop ? i % frames.Count : Math.Min(i, frames.Count - 1);
        spriteRenderer.sprite = frames[i];
    }
}
