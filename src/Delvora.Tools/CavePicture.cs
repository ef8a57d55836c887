using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.LevelGen.Solver;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Tools;

/// <summary>
/// Draws a built cave as the level shows it, one art pixel per pixel: the theme's background, the
/// tinted terrain, pools, crust, decoration and top grass, then the portals, the totem, breakables,
/// keys, enemies and objects. Things whose art does not exist yet are drawn as simple marks.
/// </summary>
public static class CavePicture
{
    /// <summary>
    /// Image pixels along one side of a cell. Tiles are copied without scaling, so a frame of
    /// another size would overlap its neighbours or leave gaps.
    /// </summary>
    const int Px = 16;

    /// <summary>
    /// The image is finished before the writer is called, so a failure while rendering does not
    /// touch the file.
    /// </summary>
    public static void Write(Assets assets, CaveBuilder.Cave cave, string file, SolveResult? solved = null) =>
        PngWriter.Write(file, Render(assets, cave, solved));

    public static PixelImage Render(Assets assets, CaveBuilder.Cave cave, SolveResult? solved = null)
    {
        var l = cave.layout;
        var theme = cave.theme.theme;
        var art = new Art(assets);
        // One cell row taller than the map: 80 rows give 1296 pixels, not 1280. The extra strip
        // lies below the bottom row and takes what is drawn one tile under the map.
        var image = new PixelImage(l.Columns * Px, (l.Rows + 1) * Px);
        // Colours are packed as red, green, blue, alpha from the high byte down, so ff at the end
        // means opaque.
        image.Fill(0x0c0810ff);

        // Tile and world positions include the map's offset, which is subtracted so that the
        // leftmost column starts at pixel 0.
        int Ix(int tileX) => (tileX - l.x_inicial) * Px;
        Vector2 ToImage(Vector3 world) => new(
            (world.X / CaveGeometry.CellSize - l.x_inicial) * Px,
            l.Rows * Px - (world.Y / CaveGeometry.CellSize - l.y_inicial) * Px);
        // Gives the top edge of a tile: of 80 rows the lowest starts at 79 * 16 = 1264 and the
        // highest at 0. ToImage instead maps an exact point, and puts the bottom of the lowest row
        // at 1280, where that tile ends.
        int Iy(int tileY) => (l.Rows - 1 - (tileY - l.y_inicial)) * Px;

        // Background, darkened so the play layer stands out.
        var back = new TileLayer();
        // The clamp keeps a theme's background number within the maps that exist.
        BackgroundTiles.Fill(back, Math.Clamp(theme.background, 0, BackgroundTiles.Maps - 1), l.x_inicial, l.y_inicial, l.Columns, l.Rows, 0);
        var backTint = theme.backgroundColor;
        foreach (var (pos, tile) in back.Tiles)
            art.DrawTile(image, tile, Ix(pos.x), Iy(pos.y), backTint);

        // Pool bodies as the level sizes them (water: 6 wide, h / 2 high on the block's floor; lava and
        // acid: their template's size), behind the rock, with a bright surface line.
        var (liquid, surface) = cave.theme.theme.LiquidName switch
        {
            "Lava" => (0xe0541cf0u, 0xffc03cffu),
            "Acid" => (0x58c83cd8u, 0xc8ff78ffu),
            _ => (0x2e5cb0b0u, 0x8cd8f8ffu),
        };
        foreach (var body in cave.pools.Bodies)
        {
            float half = 3f;
            // With the h / 2 height described above, taking off a quarter of h centres a sized
            // body on its position: h = 4 reaches from 1 below to 1 above. Other bodies use a
            // fixed height and a rise that depends on the liquid.
            float height = body.sized ? body.height * LevelGenTemplates.WaterScale : PoolBody.LowBodyHeight;
            float bottom = body.position.Y - (body.sized ? 0.25f * body.height : PoolBody.LowBodyRise(cave.pools.LiquidName));
            // Built from the left and upper edges in the world, because the upper edge has the
            // smaller y in the image.
            var min = ToImage(new Vector3(body.position.X - half, bottom + height, 0));
            var max = ToImage(new Vector3(body.position.X + half, bottom, 0));
            Blend(image, (int)min.X, (int)min.Y, (int)(max.X - min.X), (int)(max.Y - min.Y), liquid);
            Blend(image, (int)min.X, (int)min.Y, (int)(max.X - min.X), 2, surface);
        }

        // Follows the pools so that rock covers the parts of a body that reach into it.
        foreach (var (pos, tile) in cave.terrain.Tiles)
            art.DrawTile(image, tile, Ix(pos.x), Iy(pos.y), theme.terrainColor);
        // Crust is the one layer whose tiles can be turned; a tile without a recorded rotation is
        // drawn upright.
        foreach (var (pos, tile) in cave.crust.Tiles)
            art.DrawTile(image, tile, Ix(pos.x), Iy(pos.y), Color.white, cave.crust.Rotations.GetValueOrDefault(pos, Quaternion.Identity));
        foreach (var (pos, tile) in cave.decoration.Tiles)
            art.DrawTile(image, tile, Ix(pos.x), Iy(pos.y), Color.white);
        foreach (var (pos, tile) in cave.grass.Tiles)
            art.DrawTile(image, tile, Ix(pos.x), Iy(pos.y), theme.groundTilesColor);

        // Places a sprite by its pivot at a world position, so a negative y offset in the calls
        // below moves it down.
        void Sprite(string path, Vector3 world) => art.DrawSprite(image, path, ToImage(world));

        // The portals stand where the level puts them, centred on their block's entry point; the hero drops to the floor below it.
        art.DrawCentred(image, "Sprites/Portals/StartPortal", ToImage(SpawnManager.EntryPoint(l.firstLinha, l.firstColuna)));
        art.DrawCentred(image, "Sprites/Portals/ExitPortal", ToImage(SpawnManager.EntryPoint(l.lastLinha, l.lastColuna)));
        Sprite("Sprites/Totems/0", cave.world.keyHolder + new Vector3(0, -0.34f, 0));
        foreach (var b in cave.world.breakables)
            Sprite("Sprites/Breakables/" + cave.world.BreakableName(b.kind), b.position + new Vector3(0, -0.3f, 0));
        foreach (var k in cave.world.keys)
            Sprite("Sprites/Pickups/chestKey", k);
        foreach (var o in cave.world.objects)
            art.DrawObjectMark(image, o.template, ToImage(o.position));
        foreach (var e in cave.world.enemies)
            art.DrawEnemy(image, e.definition, ToImage(e.position));
        // The hero is put on the floor he drops to, not at the entry point where the portal is
        // centred.
        Sprite("Sprites/Hero/hero0", BlockFloor(l, l.firstLinha, l.firstColuna));
        if (solved != null)
            DrawRoute(image, l, solved);
        // The cells come from a fresh solver, and each gets a 6 x 6 mark at its bottom: pixels 5
        // to 10 across and 10 to 15 down of its 16.
        if (solved is { solvable: false })
            foreach (var (r, c) in new CaveSolver(CaveProblem.From(cave)).Reachable())
                Blend(image, c * Px + 5, (l.Rows - 1 - r) * Px + 10, 6, 6, 0x40ff60c0u);
        return image;
    }

    /// <summary>The route of the hero's origin: gold to the totem, white from there to the exit, a dot where each move ends.</summary>
    static void DrawRoute(PixelImage image, CaveLayout l, SolveResult solved)
    {
        (float x, float y) ToImage((float x, float y) map) => (map.x / CaveGeometry.CellSize * Px, l.Rows * Px - map.y / CaveGeometry.CellSize * Px);
        // Kept from step to step and changed after a step has been drawn, so the move that takes
        // the totem is still gold. Route points are measured from the map's corner, which is why
        // ToImage here subtracts no offset.
        uint colour = 0xffc83cffu;
        foreach (var step in solved.route)
        {
            // Joins neighbouring points, so a step of a single point draws just its dot.
            for (int i = 1; i < step.points.Count; i++)
                Line(image, ToImage(step.points[i - 1]), ToImage(step.points[i]), colour);
            var end = ToImage(step.points[^1]);
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                    Blend(image, (int)end.x + dx, (int)end.y + dy, 1, 1, colour);
            if (step.takesTotem)
                colour = 0xf4f0e6ffu;
        }
    }

    static void Line(PixelImage image, (float x, float y) a, (float x, float y) b, uint rgba)
    {
        // One step per pixel of the longer axis leaves no gaps, and the minimum of 1 avoids
        // dividing by zero when both ends coincide. From (0,0) to (5,2) n is 5, and the six points
        // have y 0, 0, 0, 1, 1, 2.
        int n = (int)MathF.Max(1, MathF.Ceiling(MathF.Max(MathF.Abs(b.x - a.x), MathF.Abs(b.y - a.y))));
        for (int i = 0; i <= n; i++)
        {
            float f = i / (float)n;
            Blend(image, (int)(a.x + (b.x - a.x) * f), (int)(a.y + (b.y - a.y) * f), 1, 1, rgba);
        }
    }

    /// <summary>Where the hero comes to rest: on the floor under the block's entry point.</summary>
    static Vector3 BlockFloor(CaveLayout l, int linha, int coluna)
    {
        // Starts in the cell of the entry point and walks down the map column under it.
        var at = SpawnManager.EntryPoint(linha, coluna);
        int c = (int)MathF.Floor(at.X / CaveGeometry.CellSize) - l.x_inicial;
        int r = (int)MathF.Floor(at.Y / CaveGeometry.CellSize) - l.y_inicial;
        c = Math.Clamp(c, 0, l.Columns - 1);
        // The lower bound is 1, not 0, because the loop looks at the row beneath.
        r = Math.Clamp(r, 1, l.Rows - 1);
        // Code 1 alone stops the fall, so liquid is passed through. Starting at row 7 with solid
        // ground in row 3, it ends at row 4; with no ground at all it ends at row 1.
        while (r > 1 && l.finalMap[r - 1][c] != 1)
            r--;
        // Returns the lower edge of that cell, where the feet rest, and keeps the entry point's
        // exact x.
        return new Vector3(at.X, (r + l.y_inicial) * CaveGeometry.CellSize, 0);
    }

    /// <summary>
    /// Pixels outside the image are skipped, so callers may pass rectangles that hang over the
    /// edge; a width or height of zero or less draws nothing.
    /// </summary>
    static void Blend(PixelImage image, int x0, int y0, int w, int h, uint rgba)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height)
                    image[x, y] = PixelImage.Over(rgba, image[x, y]);
    }

    sealed class Art(Assets assets)
    {
        /// <summary>
        /// Keyed by sheet path. A null entry records that the sheet's file was not found, so the
        /// search is not repeated for every tile.
        /// </summary>
        readonly Dictionary<string, SpriteSheet?> sheets = new();

        SpriteSheetFrame? Frame(string reference)
        {
            // The part after the last colon names the frame: "A/B:c" means frame c of sheet A/B,
            // and without a colon the first frame is used.
            int colon = reference.LastIndexOf(':');
            string sheetPath = colon < 0 ? reference : reference[..colon];
            if (!sheets.TryGetValue(sheetPath, out var sheet))
            {
                sheet = assets.FindFile(sheetPath, SpriteSheetLoader.SpriteExtension) != null ? SpriteSheetLoader.Load(assets, sheetPath) : null;
                sheets[sheetPath] = sheet;
            }
            // A fallback sheet counts as missing, which lets callers draw nothing or a mark of
            // their own instead.
            if (sheet == null || sheet.IsFallback)
                return null;
            return colon < 0 ? sheet.First : sheet.Frame(reference[(colon + 1)..]);
        }

        /// <summary>
        /// Takes the tile's top left corner in the image, not its pivot. Without art it leaves the
        /// pixels as they are.
        /// </summary>
        public void DrawTile(PixelImage image, string reference, int x, int y, Color tint, Quaternion? rotation = null)
        {
            if (Frame(reference) is not { } f)
                return;
            int turns = rotation is { } q ? QuarterTurns(q) : 0;
            for (int sy = 0; sy < f.Height; sy++)
                for (int sx = 0; sx < f.Width; sx++)
                {
                    uint c = f.Image[sx, sy];
                    // The low byte is alpha; fully transparent pixels are skipped because they
                    // would change nothing.
                    if ((c & 0xFF) == 0)
                        continue;
                    // Only the width is passed, so a tile that is turned has to be square.
                    var (tx, ty) = Turn(sx, sy, f.Width, turns);
                    int px = x + tx, py = y + ty;
                    if (px >= 0 && py >= 0 && px < image.Width && py < image.Height)
                        image[px, py] = PixelImage.Over(Tint(c, tint), image[px, py]);
                }
        }

        public void DrawSprite(PixelImage image, string reference, Vector2 at)
        {
            if (Frame(reference) is not { } f)
                return;
            // The pivot is measured from the frame's bottom, the image from its top, hence the
            // subtraction: a frame 32 high with PivotY 0 starts 32 pixels above the point and
            // stands on it.
            image.Draw(f.Image, (int)MathF.Round(at.X - f.PivotX), (int)MathF.Round(at.Y - (f.Height - f.PivotY)));
        }

        /// <summary>Draws a sprite with its middle at <paramref name="at"/>, as the level centres its portals.</summary>
        public void DrawCentred(PixelImage image, string reference, Vector2 at)
        {
            if (Frame(reference) is not { } f)
                return;
            // Half the height replaces the vertical pivot here, while the horizontal one still
            // applies.
            image.Draw(f.Image, (int)MathF.Round(at.X - f.PivotX), (int)MathF.Round(at.Y - f.Height / 2f));
        }

        public void DrawEnemy(PixelImage image, Enemie? e, Vector2 at)
        {
            // Asks for the frame first because DrawSprite silently draws nothing without one, and
            // the enemy would then vanish from the picture.
            if (e?.anims is { Length: > 0 } anims && anims[0].sprites.Length > 0 && Frame(anims[0].sprites[0]) != null)
            {
                DrawSprite(image, anims[0].sprites[0], at);
                return;
            }
            // A mark until the enemy art exists: a body in the enemy's blood colour with two eyes.
            uint body = e == null ? 0xb4b0c4ffu : Rgba(e.bloodColor);
            int cx = (int)at.X, cy = (int)at.Y;
            bool flies = e?.components.Any(c => c is Enemie.component.FlyChaser) == true;
            for (int dy = -5; dy <= 5; dy++)
                for (int dx = -6; dx <= 6; dx++)
                {
                    // An ellipse with half axes 6 and 5, where 1 is the rim. At dy = 0, dx = 5
                    // gives 25 / 36 = 0.69 and is body, while dx = 6 gives 1 and is outline.
                    float d = dx * dx / 36f + dy * dy / 25f;
                    if (d > 1)
                        continue;
                    Put(image, cx + dx, cy + dy, d > 0.7f ? 0x140c1cffu : body);
                }
            if (flies)
                for (int dx = 5; dx <= 9; dx++)
                {
                    // Integer division makes the wings droop outward: for dx 5 to 9 the added rows
                    // are 0, 0, 1, 1, 2.
                    Put(image, cx + dx, cy - 3 + (dx - 5) / 2, 0x140c1cffu);
                    Put(image, cx - dx, cy - 3 + (dx - 5) / 2, 0x140c1cffu);
                }
            Put(image, cx - 2, cy - 1, 0xf4f0e6ffu);
            Put(image, cx + 2, cy - 1, 0xf4f0e6ffu);
        }

        public void DrawObjectMark(PixelImage image, string template, Vector2 at)
        {
            // Keeps the last part of the path whichever slash it uses, so "A\Web" and "A/Web" both
            // give "Web". The match is case-sensitive, and an unknown name gets the plain box.
            string name = template.Replace('\\', '/').Split('/')[^1];
            int cx = (int)at.X, cy = (int)at.Y;
            switch (name)
            {
                case "Spider":
                    // The thread is drawn first so that the body covers its lower end.
                    for (int y = cy - 10; y < cy; y++)
                        Put(image, cx, y, 0xb4b0c4ffu);
                    for (int dy = -3; dy <= 3; dy++)
                        for (int dx = -3; dx <= 3; dx++)
                            if (dx * dx + dy * dy <= 9)
                                Put(image, cx + dx, cy + dy, dx * dx + dy * dy > 6 ? 0x140c1cffu : 0x3e2460ffu);
                    for (int i = 3; i <= 6; i++)
                    {
                        Put(image, cx - i, cy + i - 4, 0x140c1cffu);
                        Put(image, cx + i, cy + i - 4, 0x140c1cffu);
                    }
                    Put(image, cx - 1, cy - 1, 0xd8403aff);
                    Put(image, cx + 1, cy - 1, 0xd8403aff);
                    break;
                case "Web":
                    // Two diagonals and two straight lines cross at i = 0, where the four
                    // translucent pixels add up to a denser centre.
                    for (int i = -7; i <= 7; i++)
                    {
                        Put(image, cx + i, cy + i, 0xf4f0e680);
                        Put(image, cx + i, cy - i, 0xf4f0e680);
                        Put(image, cx + i, cy, 0xf4f0e660);
                        Put(image, cx, cy + i, 0xf4f0e660);
                    }
                    break;
                case "Spikes":
                    // Four spikes centred at -6, -2, 2 and 6. Integer division gives their rows,
                    // from the base up, widths of 5, 5, 3, 3, 1 and 1, and the two narrowest are
                    // the light tip.
                    for (int s = -6; s <= 6; s += 4)
                        for (int h = 0; h < 6; h++)
                            for (int w = -(5 - h) / 2; w <= (5 - h) / 2; w++)
                                Put(image, cx + s + w, cy + 6 - h, h > 3 ? 0xf4f0e6ffu : 0x7c768cffu);
                    break;
                case "Dropper":
                    // Narrows downward: 12 / 3 gives 4 pixels to either side in the top row, and
                    // the last row is a single pixel.
                    for (int h = 0; h < 12; h++)
                        for (int w = -(12 - h) / 3; w <= (12 - h) / 3; w++)
                            Put(image, cx + w, cy - 4 + h, w == 0 ? 0xb0ecf8ffu : 0x48b4ecffu);
                    break;
                default:
                    for (int dy = -6; dy <= 6; dy++)
                        for (int dx = -6; dx <= 6; dx++)
                            Put(image, cx + dx, cy + dy, Math.Abs(dx) == 6 || Math.Abs(dy) == 6 ? 0x140c1cffu : 0x766c78ffu);
                    break;
            }
        }

        static void Put(PixelImage image, int x, int y, uint rgba)
        {
            if (x >= 0 && y >= 0 && x < image.Width && y < image.Height)
                image[x, y] = PixelImage.Over(rgba, image[x, y]);
        }

        /// <summary>
        /// Each channel is clamped before scaling so that it fits its byte and cannot spill into
        /// the next; 0.5 becomes 127. The colour's own alpha is ignored and the result is opaque.
        /// </summary>
        static uint Rgba(Color c) =>
            (uint)(Math.Clamp(c.r, 0, 1) * 255) << 24 | (uint)(Math.Clamp(c.g, 0, 1) * 255) << 16 | (uint)(Math.Clamp(c.b, 0, 1) * 255) << 8 | 0xFF;

        /// <summary>
        /// Multiplies channel by channel, alpha included: a red of 200 under a tint of 0.5 becomes
        /// 100. The clamp means a tint can darken a pixel but not brighten it.
        /// </summary>
        static uint Tint(uint c, Color t) =>
            (uint)((c >> 24 & 0xFF) * Math.Clamp(t.r, 0, 1)) << 24 | (uint)((c >> 16 & 0xFF) * Math.Clamp(t.g, 0, 1)) << 16
            | (uint)((c >> 8 & 0xFF) * Math.Clamp(t.b, 0, 1)) << 8 | (uint)((c & 0xFF) * Math.Clamp(t.a, 0, 1));

        /// <summary>The rotation about z in quarter turns, counter-clockwise.</summary>
        static int QuarterTurns(Quaternion q)
        {
            // For a rotation about z, Z and W are the sine and cosine of half the angle, so the
            // arctangent is doubled.
            float angle = 2 * MathF.Atan2(q.Z, q.W);
            // The remainder may be negative in C#, so 4 is added before the second one: -90
            // degrees rounds to -1 and becomes 3.
            return ((int)MathF.Round(angle / (MathF.PI / 2)) % 4 + 4) % 4;
        }

        /// <summary>
        /// Maps a source pixel to its place after the turns, with y growing downward. One turn
        /// sends the top right corner (size - 1, 0) to the top left (0, 0), which is
        /// counter-clockwise on screen.
        /// </summary>
        static (int x, int y) Turn(int x, int y, int size, int turns) => turns switch
        {
            1 => (y, size - 1 - x),
            2 => (size - 1 - x, size - 1 - y),
            3 => (size - 1 - y, x),
            _ => (x, y),
        };
    }
}
