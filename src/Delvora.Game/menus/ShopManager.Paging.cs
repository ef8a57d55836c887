using System.Globalization;
using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The shop's pages (children of <see cref="canvas"/>): paged with held, accelerating arrows, the
/// new page sliding in as the old one slides out.
/// </summary>
public sealed partial class ShopManager
{
    // ----- scene values
    public int startPage = 1;

    /// <summary>The page's name and the page dots (optional).</summary>
    public Text? pageTitle;
    public Image?[] pageDots = [];

    // ----- the slide, in world units (the carousel draws them at pixelsPerUnit)
    public float pageStep = 5, pageY = -0.3f, pageAway = 25;
    public int slideSteps = 5;
    public float pixelsPerUnit = 25;

    // ----- set by the component
    public int showing, lastShowing, size;
    public Transform? lastPL;
    public int moveRunning = 1;

    /// <summary>The paging arrows, held to page on ever faster.</summary>
    public readonly HeldRepeat arrows;

    public ShopManager() => arrows = new HeldRepeat(goRight, goLeft);

    public void pressRight() => arrows.PressRight();

    public void pressLeft() => arrows.PressLeft();

    public void unPressRight() => arrows.ReleaseRight();

    public void unPressLeft() => arrows.ReleaseLeft();

    protected override void FixedUpdate() => arrows.FixedStep();

    public void goRight()
    {
        if (showing >= size - 1)
            return;
        lastShowing = showing;
        showing++;
        Slide(+1);
    }

    public void goLeft()
    {
        if (showing <= 0)
            return;
        lastShowing = showing;
        showing--;
        Slide(-1);
    }

    void Slide(int direction)
    {
        sound?.PlaybuttonSound();
        var pl = Page(showing);
        if (pl != null && lastPL != null)
            StartCoroutine(move(pl, lastPL, direction));
        lastPL = pl;
        showPage();
    }

    /// <summary>Slides the new page in and the previous one out over six fixed steps; a newer slide stops it.</summary>
    IEnumerator<Wait> move(Transform pl, Transform lastp, int direction)
    {
        moveRunning = -moveRunning;
        int token = moveRunning;
        for (int f = slideSteps; f >= 0 && token == moveRunning; f--)
        {
            PlacePage(pl, f * pageStep * direction);
            PlacePage(lastp, (f - slideSteps) * pageStep * direction);
            yield return Wait.FixedStep;
        }
        PlacePage(lastp, -pageAway * direction);
    }

    /// <summary>The shown page in the middle, the others waiting off the screen on their side.</summary>
    void PlacePages()
    {
        for (int p = 0; p < size; p++)
            PlacePage(Page(p), p < showing ? -pageAway : p > showing ? pageAway : 0);
    }

    // A page waiting off the screen is hidden too: on a very wide window it would show, and its
    // cards must not be reachable where they are not drawn.
    void PlacePage(Transform? page, float x)
    {
        var rect = page?.gameObject.GetComponent<RectTransform>();
        if (rect == null)
            return;
        rect.anchoredPosition = new Vector2(x, pageY) * pixelsPerUnit;
        rect.gameObject.SetActive(MathF.Abs(x) < pageAway - 0.01f);
    }

    /// <summary>Where a page stands, in world units.</summary>
    public Vector2 PagePosition(int page)
    {
        var rect = Page(page)?.gameObject.GetComponent<RectTransform>();
        return rect == null ? Vector2.Zero : rect.anchoredPosition / pixelsPerUnit;
    }

    void showPage()
    {
        if (pageTitle != null)
        {
            int hatPages = Math.Max(1, size - FirstHatPage);
            pageTitle.text = showing switch
            {
                FreePetPage => "FREE PET",
                PetPage => "PETS",
                _ => "HATS " + (showing - FirstHatPage + 1).ToString(CultureInfo.InvariantCulture) + "/"
                    + hatPages.ToString(CultureInfo.InvariantCulture),
            };
        }
        for (int p = 0; p < pageDots.Length; p++)
            if (pageDots[p] != null)
                pageDots[p]!.color = p == showing ? MenuSkin.Gold : MenuSkin.Grey;
    }
}
