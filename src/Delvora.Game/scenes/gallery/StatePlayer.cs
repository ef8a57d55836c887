using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Scenes.Gallery;

/// <summary>
/// Plays animation states of a sprite sheet on its object's sprite renderer, one after another
/// (or one state over and over). A looping state plays for <see cref="loopSeconds"/> (at least one
/// whole pass); a one-shot state is replayed on a beat of <see cref="replaySeconds"/>, holding its
/// last frame in between, so two players started together on the same beat (the hero's attack and
/// his weapon's swing) stay in step.
/// </summary>
public sealed class StatePlayer : Component
{
    public float loopSeconds = 1.6f;
    public float replaySeconds = 1f;
    // A one-shot state longer than the beat still shows its last frame this long before it restarts.
    public float holdSeconds = 0.3f;
    // Effects vanish after a one-shot state, as they do in a cave; figures keep its last frame.
    public bool holdLastFrame = true;

    public SpriteAtlas? atlas;
    public IReadOnlyList<string> states = [];

    /// <summary>Called with the state's name whenever a state begins (the gallery lights its label).</summary>
    public Action<string>? stateChanged;

    SpriteRenderer? sr;
    int index = -1;
    float clock;

    /// <summary>The state now playing; empty before the first frame or without states.</summary>
    public string state => index >= 0 && index < states.Count ? states[index] : "";

    protected override void Awake() => sr = GetComponent<SpriteRenderer>();

    protected override void Start() => Begin(0);

    protected override void Update()
    {
        if (atlas == null || states.Count == 0)
            return;
        clock += Time.deltaTime;
        if (states.Count > 1 && clock >= Length(atlas.Sheet.Animation(state)))
            Begin((index + 1) % states.Count);
        Show();
    }

    void Begin(int next)
    {
        index = next;
        clock = 0;
        Show();
        if (state.Length > 0)
            stateChanged?.Invoke(state);
    }

    void Show()
    {
        if (sr == null || atlas == null)
            return;
        var anim = atlas.Sheet.Animation(state);
        if (anim == null)
        {
            sr.sprite = null;
            return;
        }
        double t = clock;
        if (!anim.Loop && states.Count == 1)
            t %= Length(anim);
        int i = anim.FrameIndexAt(t);
        bool gone = !holdLastFrame && anim.IsFinished(t);
        sr.sprite = i < 0 || gone ? null : atlas.Sprites[anim.Frames[i].Index];
    }

    /// <summary>How long a state is shown before the next begins or it starts again.</summary>
    float Length(SpriteSheetAnimation? anim)
    {
        if (anim == null)
            return loopSeconds;
        float pass = (float)anim.Duration;
        if (anim.Loop)
            return Math.Max(loopSeconds, pass);
        return pass + holdSeconds <= replaySeconds ? replaySeconds : pass + holdSeconds;
    }
}
