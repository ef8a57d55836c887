using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Scenes;

/// <summary>Shows a loop of sprites on its object's sprite renderer at a fixed rate (the start screen's figures).</summary>
public sealed class FrameCycler : Component
{
    readonly IReadOnlyList<Sprite> frames;
    readonly float fps;
    SpriteRenderer? sr;
    float clock;

    public FrameCycler(IReadOnlyList<Sprite> frames, float fps)
    {
        this.frames = frames;
        this.fps = fps > 0 ? fps : 1f;
    }

    protected override void Start() => sr = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (sr == null || frames.Count == 0)
            return;
        clock += Time.deltaTime;
        sr.sprite = frames[(int)(clock * fps) % frames.Count];
    }
}
