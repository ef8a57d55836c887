/*
 * Lays out a grid with one row of hats and then one row per weapon state, all starting at the same
 * left edge. Each cell gets a holder with a backdrop, a hero built at the cell's sole point and
 * playing its states, and the index of its hat or weapon as a number. Rows are placed by pixel
 * arithmetic from the constants, which PagePixels turns into world points.
 */
using Delvora.Game.Level;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Scenes.Gallery;

/// <summary>
/// The wardrobe page: the first look wearing every hat of the catalogue, then holding every
/// weapon at rest and in each of its three swings (the hero plays his attack with the swings), so
/// a hat that floats or a grip off his hand shows at once.
/// </summary>
public static class WardrobePage
{
    public const string Title = "Wardrobe: every hat and every weapon on the hero";

    /// <summary>
    /// Order matters: Build takes entry 0 as the rest pose and plays the hero's attack with each
    /// later one.
    /// </summary>
    public static readonly string[] WeaponStates = ["idle", "globalAtack0", "globalAtack1", "globalAtack2"];

    public const int CellWidth = 36;
    public const int CellHeight = 40;
    /// <summary>
    /// Pixels from a cell's top down to the point where the hero is placed.
    /// </summary>
    public const int SoleY = 26;
    public const int Top = 28;
    public const int NameColumn = 64;

    public static void Build(Engine engine, Transform root, PagePixels page, PixelFont? font, Lists lists, HatList hats)
    {
        if (lists.Heroes.Length == 0)
            return;
        string look = lists.Heroes[0];
        var atlas = engine.Assets.Load<SpriteAtlas>(look);
        // The longer list sets the width, so hats and weapons line up by column.
        int columns = Math.Max(hats.hatList.Length, lists.Weapons.Length);
        // Centres the grid but keeps a margin of 4: ten columns on a 320-pixel page need 360,
        // which would give -20, so left becomes 4.
        int left = Math.Max(4, (page.Width - columns * CellWidth) / 2);

        int y = Top;
        GalleryStyle.Label(engine, root, page, font, left, y - 10, "hats", GalleryStyle.Title);
        for (int h = 0; h < hats.hatList.Length; h++)
        {
            var holder = Holder(engine, root, page, left + h * CellWidth, y, $"hat {h}");
            var hero = GalleryHero.Build(engine, holder, page.World(left + h * CellWidth + CellWidth / 2, y + SoleY), look, hats.hatList[h], null);
            hero.Play(atlas, "idle", "idle");
            Number(engine, holder, page, font, left + h * CellWidth, y, h);
        }

        for (int s = 0; s < WeaponStates.Length; s++)
        {
            // Rows are 52 pixels apart, so the weapon rows start at 80, 132, 184 and 236; the 12
            // pixels between cells hold the heading drawn 10 above each row.
            y = Top + (s + 1) * (CellHeight + 12);
            GalleryStyle.Label(engine, root, page, font, left, y - 10, $"weapons: {WeaponStates[s]}", GalleryStyle.Title);
            for (int w = 0; w < lists.Weapons.Length; w++)
            {
                var holder = Holder(engine, root, page, left + w * CellWidth, y, $"weapon {w} {WeaponStates[s]}");
                var template = engine.Templates.Get(lists.Weapons[w]);
                // The hero stands 2 pixels left of the cell's middle, at 16 of 36.
                var hero = GalleryHero.Build(engine, holder, page.World(left + w * CellWidth + CellWidth / 2 - 2, y + SoleY), look, null, template);
                hero.Play(atlas, s == 0 ? "idle" : "attack", WeaponStates[s]);
                Number(engine, holder, page, font, left + w * CellWidth, y, w);
            }
        }
    }

    static Transform Holder(Engine engine, Transform root, PagePixels page, int x, int y, string name)
    {
        var holder = engine.CreateObject(name, root).transform;
        // Inset by a pixel on each side, which leaves a 2-pixel gap between neighbouring
        // backdrops.
        GalleryStyle.Backdrop(engine, holder, page, x + 1, y, CellWidth - 2, CellHeight, GalleryStyle.Block, 0);
        return holder;
    }

    static void Number(Engine engine, Transform holder, PagePixels page, PixelFont? font, int x, int y, int n) =>
        GalleryStyle.Label(engine, holder, page, font, x + 3, y + CellHeight - 9, n.ToString(), GalleryStyle.Text);
}
