using Delvora.Platform;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Game.Scenes.Gallery;

/// <summary>
/// Shows one gallery page at a time and turns them with the controls: right or jump for the next
/// page, left for the one before (both wrap around). A page is built when it is shown and the
/// one it replaces is hidden at once and destroyed, so only one page's objects live at a time.
/// Each page carries a header with its number and title.
/// </summary>
public sealed class GalleryPager : Component
{
    public readonly record struct Page(string Title, Action<Transform> Build);

    public List<Page> pages = new();
    public PixelFont? font;
    public PagePixels pagePixels = new(640, 360);
    public int firstPage;

    GameObject? shown;

    /// <summary>The page now shown (0 first); −1 before the first frame.</summary>
    public int page { get; private set; } = -1;

    /// <summary>The root object of the page now shown.</summary>
    public GameObject? pageRoot => shown;

    protected override void Start() => Show(firstPage);

    protected override void Update()
    {
        var input = UiEventSystem.For(Engine).Input;
        if (input.GetControlDown(Controls.right) || input.GetControlDown(Controls.jump))
            Show(page + 1);
        else if (input.GetControlDown(Controls.left))
            Show(page - 1);
    }

    public void Show(int index)
    {
        if (pages.Count == 0)
            return;
        index = ((index % pages.Count) + pages.Count) % pages.Count;
        if (shown != null)
        {
            shown.SetActive(false);
            Destroy(shown);
        }
        page = index;
        shown = Engine.CreateObject($"Page {index + 1}", transform);
        var header = $"{index + 1}/{pages.Count}  {pages[index].Title}";
        GalleryStyle.Label(Engine, shown.transform, pagePixels, font, 4, 3, header, GalleryStyle.Title);
        string hint = "left / right: turn the page";
        GalleryStyle.Label(Engine, shown.transform, pagePixels, font, pagePixels.Width - 4 - (font?.Width(hint) ?? 0), 3, hint,
            GalleryStyle.Text);
        pages[index].Build(shown.transform);
        Log.Info($"gallery: page {index + 1} of {pages.Count}: {pages[index].Title}");
    }
}
