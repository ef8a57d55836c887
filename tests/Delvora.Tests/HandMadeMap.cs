using System.Numerics;
using Delvora.Game;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Physics;
using Delvora.Platform.TileMaps;

namespace Delvora.Tests;

/// <summary>
/// The terrain of a small hand-made cave, drawn as text: rows top row first, '#' a solid
/// 0.68-unit cell, any other character open. Cell (0, 0) is the bottom-left character and its
/// lower-left corner is the world's origin.
/// </summary>
static class HandMadeMap
{
    public const float Cell = 0.68f;

    /// <summary>
    /// Builds the grid and its terrain map on the terrain layer, with a collider, and tells
    /// <paramref name="mark"/> every open character with its column and row (from the bottom).
    /// </summary>
    public static Tilemap Build(Engine engine, string[] rows, Tile solid, Action<char, int, int>? mark = null)
    {
        var grid = engine.CreateObject("Grid");
        grid.AddComponent<Grid>().cellSize = new Vector3(Cell, Cell, 0);
        var terrain = engine.CreateObject("Terrain", grid.transform);
        terrain.tag = "TileMap";
        terrain.layer = Layers.Terrain;
        var map = terrain.AddComponent<Tilemap>();
        for (int i = 0; i < rows.Length; i++)
        {
            int y = rows.Length - 1 - i;
            for (int x = 0; x < rows[i].Length; x++)
            {
                char c = rows[i][x];
                if (c == '#')
                    map.SetTile(new CellPos(x, y), solid);
                else
                    mark?.Invoke(c, x, y);
            }
        }
        terrain.AddComponent<TilemapCollider2D>();
        return map;
    }

    /// <summary>The hero's origin when his soles stand on the middle of cell (column, row), or <paramref name="shift"/> beside it.</summary>
    public static Vector3 HeroStanding(int column, int row, float shift = 0) =>
        new((column + 0.5f) * Cell + shift, row * Cell + HeroBuilder.SoleDepth + 0.01f, 0);
}
