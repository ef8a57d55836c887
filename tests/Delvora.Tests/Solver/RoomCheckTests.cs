using Delvora.Game.LevelGen;
using Delvora.Game.LevelGen.Solver;
using Delvora.Tests.LevelGen;

namespace Delvora.Tests.Solver;

/// <summary>
/// The room check the template generator keeps rooms by: every shipped template passes it, a plain
/// corridor passes, and each kind of fault a room can have is named.
/// </summary>
public class RoomCheckTests
{
    static readonly BlockTemplates Templates = new(GameContent.Assets);

    public static TheoryData<string> Codes() => new(BlockCode.All);

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_shipped_template_passes(string code)
    {
        var failures = Enumerable.Range(0, Templates.Count(code))
            .SelectMany(k => RoomCheck.Failures(code, Templates.Get(code, k)).Select(f => $"block-{code}-{k}: {f}"))
            .ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    /// <summary>A corridor from the left door to the right door, over solid rock.</summary>
    static readonly string[] Corridor =
    [
        "##########",
        "#........#",
        "..........",
        "..........",
        "..........",
        "..........",
        "##########",
        "##########",
        "##########",
        "##########",
    ];

    static int[][] Grid(string[] rows) => rows.Select(r => r.Select(ch => ch == '#' ? 1 : 0).ToArray()).ToArray();

    static string[] With(string[] rows, params (int i, int j, char ch)[] cells)
    {
        var copy = rows.Select(r => r.ToCharArray()).ToArray();
        foreach (var (i, j, ch) in cells)
            copy[i][j] = ch;
        return copy.Select(r => new string(r)).ToArray();
    }

    [Fact]
    public void A_plain_corridor_passes_also_as_pools()
    {
        Assert.Empty(RoomCheck.Failures("0101", Grid(Corridor)));
        // Its closed bottom makes it a pool room: the water and lava forms are checked too.
        Assert.Equal(["plain", "Water", "Water", "Water", "Lava"], RoomCheck.Forms("0101", Grid(Corridor)).Select(f => f.form));
    }

    /// <summary>
    /// A room that opens right and down whose pocket is reached from the right door only by dropping
    /// through the lower door and jumping back up from under it. Nothing there is held: over a lava or
    /// acid pool the drop is death, and the totem on the pocket's ledge was out of reach.
    /// </summary>
    static readonly string[] DropThroughTheDoor =
    [
        "#..####.##",
        ".....#..##",
        "##...#....",
        "##........",
        "##.....#..",
        "#.........",
        "####...###",
        "#........#",
        "#........#",
        "###....###",
    ];

    /// <summary>
    /// A room that opens left and down whose pocket is left only by a jump from under the lower door:
    /// from the pocket's ledges the shelf above is out of reach.
    /// </summary>
    static readonly string[] ClimbFromUnderTheDoor =
    [
        "#..#######",
        "........##",
        ".........#",
        ".........#",
        "......####",
        "........##",
        "####....##",
        "#........#",
        "#........#",
        "###....###",
    ];

    public static TheoryData<string, string[], string> Faults() => new()
    {
        { "0110", DropThroughTheDoor, "right does not reach down" },
        { "0110", DropThroughTheDoor, "right does not reach the totem spot (8, 1)" },
        { "0011", ClimbFromUnderTheDoor, "down does not reach left" },
        // A wall across the corridor.
        { "0101", With(Corridor, (2, 5, '#'), (3, 5, '#'), (4, 5, '#'), (5, 5, '#')), "left does not reach right" },
        // A closed hollow in the rock under the corridor: a spot the totem could be given.
        { "0101", With(Corridor, (7, 4, '.'), (8, 4, '.')), "does not reach the totem spot (8, 4)" },
        // No floor inside the left door, where the neighbour's run-up is.
        { "0101", With(Corridor, (6, 1, '.')), "no floor inside the left door at (6, 1)" },
        // A side room that also opens up but gives no ledge to jump from: the room above is out of reach.
        { "1101", With(Corridor, (0, 3, '.'), (0, 4, '.'), (0, 5, '.'), (0, 6, '.')), "left does not reach up" },
        // A pillar in the pocket over the lower door, where the room below lands the hero.
        { "0111", With(Corridor, (6, 3, '.'), (6, 4, '.'), (6, 5, '.'), (6, 6, '.'), (7, 1, '.'), (7, 2, '.'), (7, 3, '.'), (7, 6, '.'), (7, 7, '.'), (7, 8, '.'),
            (8, 1, '.'), (8, 2, '.'), (8, 3, '.'), (8, 6, '.'), (8, 7, '.'), (8, 8, '.'), (9, 3, '.'), (9, 4, '.'), (9, 5, '.'), (9, 6, '.')),
            "the pocket over the lower door is blocked at (7, 4)" },
        // The same pocket open into the wall beside it: the room below climbs along the pocket's walls.
        { "0111", With(Corridor, (6, 3, '.'), (6, 4, '.'), (6, 5, '.'), (6, 6, '.'), (7, 1, '.'), (7, 2, '.'), (7, 3, '.'), (7, 4, '.'), (7, 5, '.'), (7, 6, '.'), (7, 7, '.'), (7, 8, '.'),
            (8, 1, '.'), (8, 2, '.'), (8, 3, '.'), (8, 4, '.'), (8, 5, '.'), (8, 6, '.'), (8, 7, '.'), (8, 8, '.'), (8, 9, '.'), (9, 3, '.'), (9, 4, '.'), (9, 5, '.'), (9, 6, '.')),
            "the pocket over the lower door has no wall at (8, 9)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_named(string code, string[] rows, string expected)
    {
        var failures = RoomCheck.Failures(code, Grid(rows));
        Assert.Contains(failures, f => f.Contains(expected, StringComparison.Ordinal));
    }
}
