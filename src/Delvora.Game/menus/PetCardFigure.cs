using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>A pet on its shop card: the frames of one of its animations, looped on an interface image.</summary>
public sealed class PetCardFigure : Component
{
    public Image? image;
    public List<SpriteSheetFrame> frames = [];
    public float fps = 4;

    float clock;

    protected override void Awake() => image ??= GetComponent<Image>();

    protected override void Update()
    {
        if (image == null || frames.Count == 0)
            return;
        clock += Time.unscaledDeltaTime;
        image.sprite = frames[(int)(clock * (fps > 0 ? fps : 1)) % frames.Count];
    }
}
