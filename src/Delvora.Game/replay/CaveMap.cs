using System.Numerics;
using Delvora.Game.LevelGen;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Replay;

/// <summary>
/// The whole cave of a run drawn small, for a player to learn it: rock and open space, water,
/// the route the hero took, the Ghost's path, where the start, the totem and the exit were, loot
/// left behind (a hollow square) and enemies killed (a cross). Every mark has its own shape, so the
/// map reads without telling colours apart.
/// </summary>
public static class CaveMap
{
    public const int CellPixels = 4;

    const uint Back = 0x100c16ff, Rock = 0x5a4e6cff, RockEdge = 0x7c6e92ff, Breakable = 0x8a6a48ff, Liquid = 0x2e5cb0ff;
    public const uint RouteColour = 0xffd23cff, GhostColour = 0xe04ce0ff, LootColour = 0x5ce0e8ff, KillColour = 0xff5a4aff,
        TotemColour = 0xffe890ff, ExitColour = 0x6ce07cff, StartColour = 0xf4f0e6ff;
    const uint Route = RouteColour, Ghost = GhostColour, Loot = LootColour, Kill = KillColour, Totem = TotemColour,
        Exit = ExitColour, Start = StartColour;

    /// <summary>The map of one cave of a run; null when the cave cannot be built again (content missing).</summary>
    public static PixelImage Render(Assets assets, ReplayCave cave, int cellPixels = CellPixels)
    {
        var built = new CaveBuilder(assets).Build(new SharedRandom(), cave.seed, cave.depth, cave.startLinha, cave.startColuna);
        var l = built.layout;
        int px = cellPixels;
        var image = new PixelImage(l.Columns * px, l.Rows * px);
        image.Fill(Back);
        for (int r = 0; r < l.Rows; r++)
            for (int c = 0; c < l.Columns; c++)
            {
                uint colour = l.finalMap[r][c] switch
                {
                    1 => Rock,
                    -1 => Breakable,
                    3 => Liquid,
                    _ => 0,
                };
                if (colour == 0)
                    continue;
                int y = (l.Rows - 1 - r) * px;
                image.FillRect(c * px, y, px, px, colour);
                // A lighter top edge where rock meets open space above, so floors read.
                if (colour == Rock && r + 1 < l.Rows && l.finalMap[r + 1][c] is 0 or 4)
                    image.FillRect(c * px, y, px, 1, RockEdge);
            }

        Vector2 ToImage(Vector2 world) => new(
            (world.X / CaveGeometry.CellSize - l.x_inicial) * px,
            l.Rows * px - (world.Y / CaveGeometry.CellSize - l.y_inicial) * px);

        Polyline(image, cave.ghost.Where(p => !float.IsNaN(p.X)).Select(ToImage).ToList(), Ghost, dashed: true);
        Polyline(image, cave.route.Select(ToImage).ToList(), Route, dashed: false);
        foreach (var p in cave.lootLeft)
            HollowSquare(image, ToImage(p), 2, Loot);
        foreach (var p in cave.kills)
            Cross(image, ToImage(p), 2, Kill);
        var key = built.world.keyHolder;
        Diamond(image, ToImage(new Vector2(key.X, key.Y)), 4, Totem);
        Portal(image, ToImage(PortalAt(l.firstLinha, l.firstColuna)), Start);
        Portal(image, ToImage(PortalAt(l.lastLinha, l.lastColuna)), Exit);
        return image;
    }

    /// <summary>Every cave of the run, one under the other with a gap.</summary>
    public static PixelImage RenderRun(Assets assets, RunReplay run, int cellPixels = CellPixels)
    {
        var maps = run.caves.Select(c => Render(assets, c, cellPixels)).ToList();
        if (maps.Count == 0)
            return new PixelImage(1, 1);
        const int Gap = 6;
        var image = new PixelImage(maps.Max(m => m.Width), maps.Sum(m => m.Height) + Gap * (maps.Count - 1));
        image.Fill(0x00000000);
        int y = 0;
        foreach (var m in maps)
        {
            image.Draw(m, 0, y);
            y += m.Height + Gap;
        }
        return image;
    }

    /// <summary>Where the level stands a portal in a block (as its level manager does).</summary>
    static Vector2 PortalAt(int linha, int coluna) =>
        new(coluna * Level.SpawnManager.BlockWidth + Level.SpawnManager.FirstBlockX, Level.SpawnManager.PortalHeight(linha));

    /// <summary>An arch: a door-shaped outline three cells high.</summary>
    static void Portal(PixelImage image, Vector2 at, uint colour)
    {
        int x = (int)at.X, y = (int)at.Y, w = 4, h = 9;
        for (int d = -h; d <= 0; d++)
        {
            Plot(image, x - w, y + d, colour);
            Plot(image, x + w, y + d, colour);
        }
        for (int d = -w; d <= w; d++)
            Plot(image, x + d, y - h, colour);
    }

    static void Plot(PixelImage image, int x, int y, uint colour)
    {
        if (x >= 0 && y >= 0 && x < image.Width && y < image.Height)
            image[x, y] = colour;
    }

    static void Polyline(PixelImage image, List<Vector2> points, uint colour, bool dashed)
    {
        int drawn = 0;
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
            for (int s = 0; s <= steps; s++, drawn++)
            {
                if (dashed && drawn / 3 % 2 == 1)
                    continue;
                var p = steps == 0 ? a : Vector2.Lerp(a, b, s / (float)steps);
                Plot(image, (int)p.X, (int)p.Y, colour);
            }
        }
    }

    static void HollowSquare(PixelImage image, Vector2 at, int r, uint colour)
    {
        for (int d = -r; d <= r; d++)
        {
            Plot(image, (int)at.X + d, (int)at.Y - r, colour);
            Plot(image, (int)at.X + d, (int)at.Y + r, colour);
            Plot(image, (int)at.X - r, (int)at.Y + d, colour);
            Plot(image, (int)at.X + r, (int)at.Y + d, colour);
        }
    }

    static void Cross(PixelImage image, Vector2 at, int r, uint colour)
    {
        for (int d = -r; d <= r; d++)
        {
            Plot(image, (int)at.X + d, (int)at.Y + d, colour);
            Plot(image, (int)at.X + d, (int)at.Y - d, colour);
        }
    }

    static void Diamond(PixelImage image, Vector2 at, int r, uint colour)
    {
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -(r - Math.Abs(dy)); dx <= r - Math.Abs(dy); dx++)
                Plot(image, (int)at.X + dx, (int)at.Y + dy, colour);
    }
}
