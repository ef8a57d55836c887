using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// Shows the part of the rank strip that lies inside its view: pennants further than
/// <see cref="viewHalfWidth"/> from the middle are hidden (the interface has no clipping), the
/// pennant in the middle is drawn bright and the others dimmed, and the middle rank's title is shown.
/// </summary>
public sealed class RankRoadWindow : Component
{
    /// <summary>Units of the strip per pennant.</summary>
    public const float Spacing = 600;
    public const float FirstOffset = 4200;

    public float viewHalfWidth = 140;
    public Text? rankName;
    public Banners banners = new();

    static readonly Color Dimmed = new(0.55f, 0.5f, 0.6f, 1);

    RectTransform? content;

    protected override void Awake() => content = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (content == null)
            return;
        // The strip is drawn at the scale of the view it lies in.
        float scale = transform.parent?.localScale.X ?? 1f;
        int middle = (int)MathF.Round((FirstOffset - content.anchoredPosition.X) / Spacing);
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null)
                continue;
            float x = (content.anchoredPosition.X + rt.anchoredPosition.X) * scale;
            child.SetActive(MathF.Abs(x) <= viewHalfWidth);
            bool isMiddle = MathF.Abs(rt.anchoredPosition.X - (Spacing * middle - FirstOffset)) < 1;
            if (child.GetComponent<Image>() is { } image)
                image.color = isMiddle ? Color.white : Dimmed;
        }
        if (rankName != null)
            rankName.text = "Rank " + middle + ": " + banners.NameFor(middle);
    }
}
