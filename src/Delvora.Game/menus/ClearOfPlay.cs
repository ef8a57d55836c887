using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// Keeps an overlay (the notice band, a tutorial hint, a compass arrow) from hiding the play:
/// while one of the kept-clear world boxes (the hero, the start portal with the ledge above it)
/// lies under the widget on screen, the widget and everything drawn in it fade to
/// <see cref="fadedAlpha"/>; it comes back once they are clear. Colours set by others meanwhile
/// are taken as the new full colours. Unscaled time, so it also fades during a pause.
/// </summary>
public sealed class ClearOfPlay : Component
{
    /// <summary>A world box to keep visible: <paramref name="target"/>'s position plus <paramref name="offset"/>, ± <paramref name="halfSize"/>.</summary>
    public sealed record Area(Transform target, Vector2 offset, Vector2 halfSize);

    public RectTransform? widget;
    public Camera? camera;
    public readonly List<Area> areas = [];
    /// <summary>How far it fades: still readable through, the play showing through it.</summary>
    public float fadedAlpha = 0.35f;
    /// <summary>Alpha change per second.</summary>
    public float fadeRate = 6f;

    readonly Dictionary<Graphic, (Color full, Color shown, Color outlineFull, Color outlineShown)> colours = [];
    readonly List<Graphic> graphics = [];

    /// <summary>The alpha factor now applied, 1 (clear) … <see cref="fadedAlpha"/>.</summary>
    public float alpha { get; private set; } = 1f;

    public ClearOfPlay Keep(Transform target, Vector2 offset, Vector2 halfSize)
    {
        areas.Add(new Area(target, offset, halfSize));
        return this;
    }

    /// <summary>
    /// Fades <paramref name="widget"/> over the hero (his 16-pixel figure about his chest) and
    /// over the start portal (its 32-pixel picture about its middle, with the ledge above it).
    /// </summary>
    public static ClearOfPlay Guard(GameObject widget, Transform? hero, Transform? startPortal)
    {
        var c = widget.GetComponent<ClearOfPlay>() ?? widget.AddComponent<ClearOfPlay>();
        if (hero != null)
            c.Keep(hero, new Vector2(0, -0.05f), new Vector2(0.45f, 0.6f));
        if (startPortal != null)
            c.Keep(startPortal, new Vector2(0, 0.7f), new Vector2(0.8f, 1.4f));
        return c;
    }

    protected override void Awake() => widget ??= GetComponent<RectTransform>();

    /// <summary>True when a kept-clear box lies under the widget now.</summary>
    public bool Covers()
    {
        camera ??= Camera.Main(Engine);
        if (widget == null || camera == null || !widget.gameObject.activeInHierarchy)
            return false;
        var screen = Screen.Of(Engine);
        int sw = screen.width, sh = screen.height;
        var rect = widget.GetScreenRect(sw, sh);
        if (rect == null)
            return false;
        var view = WorldView.For(camera);
        var box = Letterbox.Fit(sw, sh, view.targetWidth, view.targetHeight);
        foreach (var a in areas)
        {
            if (a.target == null || !a.target.gameObject.activeInHierarchy)
                continue;
            var c = new Vector2(a.target.position.X, a.target.position.Y) + a.offset;
            // World y grows up, the window's down: the box's top-left is (min x, max y).
            var tl = box.TargetToWindow(view.WorldToTarget(c + new Vector2(-a.halfSize.X, a.halfSize.Y)));
            var br = box.TargetToWindow(view.WorldToTarget(c + new Vector2(a.halfSize.X, -a.halfSize.Y)));
            var r = rect.Value;
            if (br.X > r.x && tl.X < r.xMax && br.Y > r.y && tl.Y < r.yMax)
                return true;
        }
        return false;
    }

    protected override void LateUpdate()
    {
        float goal = Covers() ? fadedAlpha : 1f;
        float step = fadeRate * Time.unscaledDeltaTime;
        alpha = alpha < goal ? MathF.Min(goal, alpha + step) : MathF.Max(goal, alpha - step);
        if (widget == null)
            return;
        widget.gameObject.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var g in graphics)
        {
            var outline = g is Text t ? t.outlineColor : default;
            if (!colours.TryGetValue(g, out var c) || g.color != c.shown || (g is Text && outline != c.outlineShown))
                c = (g.color, g.color, outline, outline);
            c.shown = c.full with { a = c.full.a * alpha };
            c.outlineShown = c.outlineFull with { a = c.outlineFull.a * alpha };
            g.color = c.shown;
            if (g is Text text)
                text.outlineColor = c.outlineShown;
            colours[g] = c;
        }
    }
}
