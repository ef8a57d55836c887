using System.Numerics;
using Delvora.Game.LevelGen;

namespace Delvora.Game.Level;

/// <summary>
/// The tutorial's hand-made cave, drawn as text: one character a cell, the top row first.
/// <code>
/// #  rock            .  open
/// S  the hero's start     C  the compass (an item taken with the pick button)
/// T  the totem            D  the exit door
/// P  a pot to break with the blade
/// E  an enemy that cannot hurt the hero: the one to learn the attack on
/// </code>
/// Read left to right it teaches, in order: running along the floor, breaking a pot and beating an enemy with the blade, jumping up a step and over a
/// gap, climbing a shaft by wall jumps, picking up the compass on the high ledge, taking the totem,
/// and dropping down to the door; steps on the right lead back up for a player who left the totem.
/// </summary>
public static class TutorialCave
{
    public const float CellSize = CaveGeometry.CellSize;

    public static readonly string[] Rows =
    [
        "################################################################",
        "##.............................##.............................##",
        "##.............................##.............................##",
        "##.............................##......C.....T................##",
        "##.............................##...#############.............##",
        "##.............................##...#############.##..........##",
        "##.............................##...#############.............##",
        "##.............................##...#############.............##",
        "##.............................##...#############.....##......##",
        "##.............................##...#############.............##",
        "##..................................#############.............##",
        "##..................................#############..##.........##",
        "##...........#######...##########################.............##",
        "##...S...P.E.#######...##########################.........D...##",
        "################################################################",
        "################################################################",
    ];

    public static int Width => Rows[0].Length;
    public static int Height => Rows.Length;

    /// <summary>The character of cell (x, y), y counted upward from the bottom row; '#' outside the drawing.</summary>
    public static char At(int x, int y)
    {
        if (y < 0 || y >= Height || x < 0)
            return '#';
        string row = Rows[Height - 1 - y];
        return x < row.Length ? row[x] : '#';
    }

    public static bool Solid(int x, int y) => At(x, y) == '#';

    /// <summary>The cells holding a marker, bottom row first.</summary>
    public static IEnumerable<(int x, int y)> Find(char marker)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (At(x, y) == marker)
                    yield return (x, y);
    }

    /// <summary>The world point at the middle of the bottom edge of a cell (where a thing standing in it stands).</summary>
    public static Vector3 Floor(int x, int y) => new((x + 0.5f) * CellSize, y * CellSize, 0);

    public static Vector3 Centre(int x, int y) => new((x + 0.5f) * CellSize, (y + 0.5f) * CellSize, 0);
}
