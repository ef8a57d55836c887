namespace Delvora.Game.LevelGen;

/// <summary>
/// The background tile maps behind a cave: map 0 plain rock, map 1 ruined brickwork, map 2 rock with
/// crystal clusters. Which tile stands in a cell follows from the cell alone (a fixed hash), so the
/// background is the same in every cave and draws nothing from the shared generator.
/// </summary>
public static class BackgroundTiles
{
    public const string Sheet = "Sprites/Terrain/back";
    public const int Maps = 3;

    // The tile references, made once: a fill asks for thousands of them.
    static readonly string[] Rock = Names("rock", 4), Bricks = Names("bricks", 2), Crystal = Names("crystal", 2);

    static string[] Names(string frame, int count) =>
        Enumerable.Range(0, count).Select(i => Sheet + ":" + frame + i).ToArray();

    public static string TileAt(int map, int x, int y)
    {
        uint h = Hash(x, y);
        return map switch
        {
            1 => h % 7 == 0 ? Rock[h / 7 % 4] : Bricks[h / 3 % 2],
            2 => h % 9 == 0 ? Crystal[h / 9 % 2] : Rock[h / 5 % 4],
            _ => Rock[h % 4],
        };
    }

    /// <summary>Fills a background layer over the cave's tiles, with a margin of cells around it.</summary>
    public static void Fill(ITileLayer layer, int map, int x_inicial, int y_inicial, int columns, int rows, int margin = 12)
    {
        layer.Reserve((columns + 2 * margin) * (rows + 2 * margin));
        for (int y = y_inicial - margin; y < y_inicial + rows + margin; y++)
            for (int x = x_inicial - margin; x < x_inicial + columns + margin; x++)
                layer.SetTile(new TilePos(x, y), TileAt(map, x, y));
    }

    static uint Hash(int x, int y)
    {
        uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        return h ^ (h >> 15);
    }
}
