namespace Delvora.Game.LevelGen;

/// <summary>
/// Top grass on exposed ground: a solid cell with open space above gets one of the theme's four grass
/// tiles, chosen by whether its left and right sides are edges.
/// </summary>
public static class TopGrass
{
    /// <summary>Open for the grass rule: open space, set-aside space, liquid, or a breakable's cell.</summary>
    public static bool isEmpty(int[][] map, int linha, int coluna) =>
        InMap(map, linha, coluna) && map[linha][coluna] is 0 or 4 or 3 or -1;

    /// <summary>Sets the grass tile for cell (linha, coluna) at its tile position if it is exposed ground; returns the tile set, or null.</summary>
    public static string? grassTilePlacer(ITileLayer tilemap, string[] grass, int[][] map, TilePos position, int linha, int coluna)
    {
        if (map[linha][coluna] != 1 || !InMap(map, linha + 1, coluna) || map[linha + 1][coluna] == 1)
            return null;
        bool left = IsEdge(map, linha, coluna - 1);
        bool right = IsEdge(map, linha, coluna + 1);
        int entry = left && right ? 3 : right ? 1 : left ? 0 : 2;
        if (entry >= grass.Length)
            return null;
        tilemap.SetTile(position, grass[entry]);
        return grass[entry];
    }

    static bool IsEdge(int[][] map, int linha, int coluna) =>
        isEmpty(map, linha, coluna) || (InMap(map, linha + 1, coluna) && map[linha + 1][coluna] == 1);

    static bool InMap(int[][] map, int linha, int coluna) =>
        linha >= 0 && linha < map.Length && map[linha] is { } row && coluna >= 0 && coluna < row.Length;
}
