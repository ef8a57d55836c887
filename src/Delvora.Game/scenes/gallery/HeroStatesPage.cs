using Delvora.Game.Level;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Scenes.Gallery;

/// <summary>
/// The hero page: every look of the catalogue in a row, one column per state, each hero dressed
/// with a hat and a weapon as the level dresses him and standing where the level would put him —
/// on a floor in the ground states, against a wall (at his collider's edge) in the wall slide,
/// with his landing dust and wall scrape. The weapon rests in every state but the attack, where
/// it swings as a blade's first swing.
/// </summary>
public static class HeroStatesPage
{
    public const string Title = "Hero: every look in every state";

    public static readonly string[] States = ["idle", "run", "jump", "fall", "land", "wallslide", "attack", "hit"];

    /// <summary>The hat and the weapon (catalogue indices) each look wears here: tall, horned, wide and plain ones.</summary>
    public static readonly int[] Hats = [0, 2, 4, 11, 5];
    public static readonly int[] Weapons = [0, 2, 3, 8, 10];

    public const int CellWidth = 56;
    public const int CellHeight = 52;
    // Soles this far below a cell's top: room above for a tall hat and a raised blade.
    public const int SoleY = 34;
    public const int NameColumn = 56;
    public const int Top = 30;

    const string FloorSheet = "Sprites/Terrain/dirt";

    public static void Build(Engine engine, Transform root, PagePixels page, PixelFont? font, Lists lists, HatList hats)
    {
        int left = (page.Width - NameColumn - States.Length * CellWidth) / 2 + NameColumn;
        var floor = engine.Assets.Load<SpriteAtlas>(FloorSheet);
        for (int s = 0; s < States.Length; s++)
        {
            int w = font?.Width(States[s]) ?? 0;
            GalleryStyle.Label(engine, root, page, font, left + s * CellWidth + (CellWidth - w) / 2, Top - 12, States[s], GalleryStyle.Title);
        }
        for (int look = 0; look < lists.Heroes.Length; look++)
        {
            int y = Top + look * CellHeight;
            string name = look < lists.HeroNames.Length ? lists.HeroNames[look] : $"hero {look}";
            GalleryStyle.Label(engine, root, page, font, left - NameColumn, y + SoleY - 18, name, GalleryStyle.Title);
            int hat = Hats[look % Hats.Length], weapon = Weapons[look % Weapons.Length];
            GalleryStyle.Label(engine, root, page, font, left - NameColumn, y + SoleY - 8, $"hat {hat}", GalleryStyle.Text);
            GalleryStyle.Label(engine, root, page, font, left - NameColumn, y + SoleY + 2, $"weapon {weapon}", GalleryStyle.Text);
            var atlas = engine.Assets.Load<SpriteAtlas>(lists.Heroes[look]);
            for (int s = 0; s < States.Length; s++)
                Cell(engine, root, page, lists, hats, floor, atlas, lists.Heroes[look], States[s], hat, weapon, left + s * CellWidth, y);
        }
    }

    static void Cell(Engine engine, Transform root, PagePixels page, Lists lists, HatList hats, SpriteAtlas? floor, SpriteAtlas? atlas,
        string look, string state, int hat, int weapon, int x, int y)
    {
        var holder = engine.CreateObject($"{atlas?.Sheet.Name} {state}", root).transform;
        GalleryStyle.Backdrop(engine, holder, page, x + 1, y + 1, CellWidth - 2, CellHeight - 2, GalleryStyle.Block, 0);
        int centre = x + CellWidth / 2, soles = y + SoleY;
        bool onGround = state is not ("jump" or "fall" or "wallslide");
        if (onGround && floor?.Frame("dirtMidTop") is { } top)
            for (int i = -1; i <= 1; i++)
                GalleryStyle.Picture(engine, holder, page, top, centre - 8 + i * 16, soles, "Terrain");
        if (state == "wallslide" && floor?.Frame("dirtLeft") is { } wall)
        {
            // The wall stands where his collider meets it, as in a cave.
            int wallX = centre + (int)MathF.Round(Player.HeroBuilder.BodySize.X / 2 * PagePixels.PixelsPerUnit);
            for (int i = 0; i < 3; i++)
                GalleryStyle.Picture(engine, holder, page, wall, wallX, y + 2 + i * 16, "Terrain");
        }

        var template = weapon < lists.Weapons.Length ? engine.Templates.Get(lists.Weapons[weapon]) : null;
        string? hatPath = hat < hats.hatList.Length ? hats.hatList[hat] : null;
        var hero = GalleryHero.Build(engine, holder, page.World(centre, soles), look, hatPath, template);
        hero.Play(atlas, state, state == "attack" ? "globalAtack0" : "idle");
        if (state == "land")
            hero.ShowEffect("LandingDust");
        if (state == "wallslide")
            hero.ShowEffect("WallDustRight");
    }
}
