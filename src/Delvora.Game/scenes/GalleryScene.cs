using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Game.Scenes.Gallery;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Scenes;

/// <summary>
/// "Gallery", the art's proof sheet drawn by the game's own renderer: first the hero in every
/// look and state, dressed as in a cave, then the wardrobe (every hat and weapon on him), then
/// every sprite sheet under Sprites/ — each with a live cell playing its states in turn (the
/// label of the state playing lights up) beside every frame of every state. One page fills the
/// world target; the controls turn the pages (right or jump: next, left: back), so a script of
/// taps with a screenshot after each takes the whole gallery.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    // Twice the level's target: at 1280 x 720 one art pixel is two window pixels, small enough to
    // show a whole sheet block and large enough to judge a pixel.
    public const int PageWidth = 640;
    public const int PageHeight = 360;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    static void Build(Engine engine)
    {
        SpriteAtlas.Register(engine.Assets);
        var page = new PagePixels(PageWidth, PageHeight);
        var font = PixelFont.Load(engine.Assets);
        if (font == null)
            Log.Warn($"gallery: the font \"{PixelFont.Path}\" could not be loaded; pages are drawn without labels");

        var cam = engine.CreateObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.transform.position = new System.Numerics.Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = GalleryStyle.Page;
        var ppc = cam.AddComponent<PixelPerfectCamera>();
        ppc.refResolutionX = PageWidth;
        ppc.refResolutionY = PageHeight;
        cam.AddComponent(new PixelFit { orthographicSize = page.OrthographicSize });

        var lists = engine.Assets.LoadData<Lists>(Lists.Path) ?? new Lists();
        var hats = engine.Assets.LoadData<HatList>(HatList.Path) ?? new HatList();
        WeaponTemplates.Register(engine, lists);

        var sheets = SpriteSheetLoader.FindAll(engine.Assets).Select(p => engine.Assets.Load<SpriteAtlas>(p)).OfType<SpriteAtlas>().ToList();
        foreach (var fallback in sheets.Where(a => a.Sheet.IsFallback))
            Log.Warn($"gallery: \"{fallback.Sheet.Path}\" is shown as its fallback checker");
        var bySheet = sheets.ToDictionary(a => a.Sheet);
        var layout = new GalleryLayout(t => font?.Width(t) ?? 0) { PageWidth = PageWidth, PageHeight = PageHeight };
        var sheetPages = layout.Pages(sheets.Select(a => a.Sheet));

        var pager = new GalleryPager { font = font, pagePixels = page };
        pager.pages.Add(new(HeroStatesPage.Title, root => HeroStatesPage.Build(engine, root, page, font, lists, hats)));
        pager.pages.Add(new(WardrobePage.Title, root => WardrobePage.Build(engine, root, page, font, lists, hats)));
        for (int i = 0; i < sheetPages.Count; i++)
        {
            var sheetPage = sheetPages[i];
            string first = GalleryLayout.Title(sheetPage.Blocks[0].Sheet), last = GalleryLayout.Title(sheetPage.Blocks[^1].Sheet);
            pager.pages.Add(new($"Sprites: {first} to {last}", root => SheetPage.Build(engine, root, page, font, sheetPage, s => bySheet[s])));
        }
        engine.CreateObject("Gallery").AddComponent(pager);
    }
}
