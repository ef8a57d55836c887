using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Player;

/// <summary>
/// Plays one state of a sprite sheet on its object's sprite renderer from the start each time the
/// object is activated (the hero's landing puff, the wall scrape). A looping state repeats; a
/// state played once shows nothing after its last frame.
/// </summary>
public sealed class EffectAnimation : Component
{
    public SpriteAtlas? atlas;
    public string state = "idle";

    SpriteRenderer? sr;
    IReadOnlyList<Sprite> frames = [];
    float fps = 1f;
    bool loop;
    float clock;

    protected override void Awake()
    {
        sr = GetComponent<SpriteRenderer>();
        var anim = atlas?.Sheet.Animation(state);
        if (atlas == null || anim == null)
            return;
        frames = atlas.Animation(state);
        fps = anim.Fps > 0 ? anim.Fps : 1f;
        loop = anim.Loop;
    }

    protected override void OnEnable()
    {
        clock = 0;
        Show();
    }

    protected override void Update()
    {
        clock += Time.deltaTime;
        Show();
    }

    void Show()
    {
        if (sr == null || frames.Count == 0)
            return;
        int i = (int)(clock * fps);
        sr.sprite = loop ? frames[i % frames.Count] : i < frames.Count ? frames[i] : null;
    }
}
