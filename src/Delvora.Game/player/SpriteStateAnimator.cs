using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Player;

/// <summary>
/// Plays the named states of a sprite sheet's animations on a sprite renderer: weapons
/// ("globalAtack0"…), projectiles ("projectileExplode"), the reaper ("reaperAtack"), the portal's
/// door ("doorOpen"). A state that plays once goes back to <see cref="restState"/> when it ends,
/// or holds its last frame when there is no rest state. Asking for a state the sheet lacks does
/// nothing, as an authored animator ignores an unknown state.
/// </summary>
public sealed class SpriteStateAnimator : Component
{
    public SpriteAtlas? atlas;
    public SpriteRenderer? spriteRenderer;

    /// <summary>The state shown at start and after a one-shot state; null holds a finished one-shot.</summary>
    public string? restState = "idle";

    IReadOnlyList<Sprite> frames = [];
    float fps = 1f;
    bool loop = true;

    /// <summary>The state now playing ("" before any).</summary>
    public string state { get; private set; } = "";

    /// <summary>Seconds of game time since the state began.</summary>
    public float stateTime { get; private set; }

    /// <summary>How many times a state was asked for and started (tests and diagnostics).</summary>
    public int plays { get; private set; }

    public bool isFinished => !loop && stateTime * fps >= frames.Count;

    protected override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (state == "" && restState != null)
            Enter(restState);
    }

    /// <summary>Starts a state from its first frame (again, if it is already playing).</summary>
    public void Play(string stateName)
    {
        if (Enter(stateName))
            plays++;
    }

    bool Enter(string stateName)
    {
        if (atlas == null || atlas.Sheet.Animation(stateName) is not { } anim)
            return false;
        state = stateName;
        stateTime = 0;
        frames = atlas.Animation(stateName);
        fps = anim.Fps > 0 ? anim.Fps : 1f;
        loop = anim.Loop;
        Show();
        return true;
    }

    protected override void LateUpdate()
    {
        if (atlas == null || state == "")
            return;
        stateTime += Time.deltaTime;
        if (isFinished && restState != null && state != restState && atlas.Sheet.HasAnimation(restState))
            Enter(restState);
        Show();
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
