/*
 * Builds complete caves in two ways: through `CaveCommand.Run`, whose JSON or text output is
 * inspected, and through `CaveBuilder`, whose layout and placements are read directly. Both take
 * their random numbers from a seeded `SharedRandom`, so one draw more or less would change what
 * follows it. Several tests guard that draw order, while others check where enemies, keys and
 * decoration end up. Map row 0 is the bottom of the cave, but block row 0 is the top one, so tests
 * that relate the two must flip the row.
 */
using System.Text.Json;
using Delvora.Game.LevelGen;
using Delvora.Platform;
using Delvora.Tools;

namespace Delvora.Tests.LevelGen;

/// <summary>Whole caves built from the shipped content: determinism, draw order, and where things go.</summary>
public class CaveBuildTests
{
    static readonly CaveBuilder Builder = new(GameContent.Assets);

    /// <summary>
    /// Runs the cave command in JSON mode with its output caught in memory, and checks exit code 0
    /// first, so a refused cave fails here and not later as unreadable JSON.
    /// </summary>
    static string CaveJson(int seed, int record = 0, string? start = null, int cols = 8)
    {
        var output = new StringWriter();
        Assert.Equal(0, CaveCommand.Run(seed, record, start, cols, json: true, pngFile: null, contentDir: null, output));
        return output.ToString();
    }

    /// <summary>
    /// Comparing the whole JSON text covers each recorded decision at once. The check with `seed +
    /// 1` is needed because output that ignored the seed would also be equal twice.
    /// </summary>
    [Theory]
    [InlineData(1, 0, null)]
    [InlineData(77, 2, "1,3")]
    [InlineData(-5, 9, "2,7")]
    public void The_same_seed_gives_the_same_cave_twice(int seed, int record, string? start)
    {
        string a = CaveJson(seed, record, start);
        Assert.Equal(a, CaveJson(seed, record, start));
        Assert.NotEqual(a, CaveJson(seed + 1, record, start));
    }

    [Fact]
    public void The_json_holds_every_decision_in_its_documented_shape()
    {
        using var doc = JsonDocument.Parse(CaveJson(31, 1, "1,2", 6));
        var root = doc.RootElement;
        Assert.Equal(31, root.GetProperty("seed").GetInt32());
        Assert.Equal(6, root.GetProperty("blockNumX").GetInt32());
        Assert.Equal(3, root.GetProperty("blockNumY").GetInt32());
        Assert.Equal("[1,2]", root.GetProperty("start").GetRawText());
        Assert.Equal(3, root.GetProperty("codes").GetArrayLength());
        Assert.Equal("1111", root.GetProperty("codes")[1][2].GetString());
        Assert.Equal(1, root.GetProperty("depth")[1][2].GetInt32());
        Assert.Equal(6, root.GetProperty("templates")[0].GetArrayLength());
        Assert.Equal(6, root.GetProperty("pools")[2].GetArrayLength());
        // Rows run bottom up here, 3 blocks of 10 making 30, so `map[0]` is the floor of the frame
        // and must be solid throughout.
        var map = root.GetProperty("finalMap");
        Assert.Equal(30, map.GetArrayLength());
        Assert.All(map[0].EnumerateArray(), v => Assert.Equal(1, v.GetInt32()));
        Assert.Equal(1, root.GetProperty("theme").GetProperty("level").GetInt32());
        // `keyHolder` is a row and a column: its own cell must be open and the cell one row below
        // solid, so the holder stands on ground.
        var key = root.GetProperty("keyHolder");
        Assert.Equal(1, map[key[0].GetInt32() - 1][key[1].GetInt32()].GetInt32());
        Assert.Equal(0, map[key[0].GetInt32()][key[1].GetInt32()].GetInt32());
        Assert.Contains(root.GetProperty("placements").EnumerateArray(), p => p.GetProperty("kind").GetString() == "enemy");
        // The map has 30 * 60 = 1800 cells, so this asks for more than six draws per cell on
        // average.
        Assert.True(root.GetProperty("draws").GetInt64() > 6 * 1800);
    }

    [Fact]
    public void The_text_draws_the_final_map_top_row_first()
    {
        var output = new StringWriter();
        CaveCommand.Run(4, 0, null, 3, json: false, pngFile: null, contentDir: null, output);
        string[] parts = output.ToString().Split("\n\n");
        Assert.Equal(2, parts.Length);
        string[] lines = parts[0].Split('\n');
        Assert.Equal(30, lines.Length);
        Assert.All(lines, l => Assert.Equal(30, l.Length));
        Assert.Equal(new string('#', 30), lines[0]);
        var cave = Builder.Build(new SharedRandom(), 4, 0, 0, 0, 3);
        Assert.Equal(CaveCommand.Glyph(cave.layout.finalMap[20][5]), lines[9][5]);

        // Under the map, a legend explains every character the map uses.
        Assert.Equal(CaveCommand.Legend, parts[1]);
        // Digits 2 to 9 share one legend entry. Any other glyph must stand at a line start or
        // after white space and be followed by a space; it is escaped because a character such as
        // '.' would otherwise match anything.
        foreach (char glyph in string.Concat(lines).Distinct())
            Assert.Matches(glyph is >= '2' and <= '9' ? "2-9 " : $"(^|\\s){System.Text.RegularExpressions.Regex.Escape(glyph.ToString())} ", parts[1]);
    }

    /// <summary>
    /// Each chance of a key must use up its draws whether or not a key appears. If a draw were
    /// skipped, everything placed afterwards would shift, so the test compares both the draw totals
    /// and the placements that remain once keys are removed.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(901)]
    [InlineData(4040)]
    public void A_different_extra_key_chance_moves_nothing_but_the_keys(int seed)
    {
        // Builds layout and placements with one random source, as a single sequence. Both calls
        // start from a fresh source and the same seed, so `keyProb` is the only difference between
        // them.
        var theme = Builder.Library.Theme(ThemeLibrary.ThemePath(0, "Mossy_Hollow"))!;
        (List<Placement> placements, long draws) Place(float keyProb)
        {
            var random = new SharedRandom();
            var layout = new CaveLayout(random, Builder.Templates, new MemoryLayoutPreferences());
            layout.Build(seed, new PoolPlan(random, theme.poolProb, theme.LiquidName), new TileLayer());
            var placer = Builder.Placer(random, new RecordingWorld(random), theme, new TileLayer(), new TileLayer(), new TileLayer());
            placer.keyProb = keyProb;
            placer.makeTerrainShit(layout.finalMap, new TileLayer(), -15, -15, 3, 8);
            return (placer.placements!, random.Draws);
        }
        var none = Place(0);
        var many = Place(100.0001f);
        Assert.Equal(none.draws, many.draws);
        Assert.DoesNotContain(none.placements, p => p.kind == "key");
        Assert.Contains(many.placements, p => p.kind == "key");
        // The lists come from separate runs, so this compares placements by value and in order.
        Assert.Equal(none.placements, many.placements.Where(p => p.kind != "key"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void No_enemy_and_no_object_with_an_enemy_stands_in_the_start_or_end_block(int record)
    {
        for (int seed = 0; seed < 25; seed++)
        {
            // Start blocks cycle with `seed % 3` and `seed % 8`; since 3 and 8 share no factor, 24
            // seeds in a row cover all 24 combinations.
            var cave = Builder.Build(new SharedRandom(), seed * 31 + record, record, seed % 3, seed % 8);
            var l = cave.layout;
            foreach (var p in cave.placer.placements!.Where(p => p.kind is "enemy" || p.name is "Spider" or "ChaseCube"))
            {
                // Turns a map cell into its block. With 3 block rows, map row 25 gives 3 - 1 - 2 =
                // 0, the top row, and column 37 gives block column 3.
                int linha = l.blockNumY - 1 - p.row / 10, coluna = p.column / 10;
                Assert.NotEqual((l.firstLinha, l.firstColuna), (linha, coluna));
                Assert.NotEqual((l.lastLinha, l.lastColuna), (linha, coluna));
            }
        }
    }

    /// <summary>
    /// Names each map explicitly, so a theme with too little content is found without waiting for a
    /// seed to pick it. A kind that was not placed at all counts as 0 and fails with the map's name
    /// in the message.
    /// </summary>
    [Fact]
    public void Every_difficulty_level_places_enemies_breakables_and_decoration_in_a_standard_cave()
    {
        for (int level = 0; level < Builder.MapNames.Length; level++)
            foreach (string name in Builder.MapNames[level].names)
            {
                var cave = Builder.Build(new SharedRandom(), 1000 + level, level, 1, 3, mapName: name, mapLevel: level);
                var kinds = cave.placer.placements!.GroupBy(p => p.kind).ToDictionary(g => g.Key, g => g.Count());
                Assert.True(kinds.GetValueOrDefault("enemy") >= 4, $"{name}: {kinds.GetValueOrDefault("enemy")} enemies");
                Assert.True(kinds.GetValueOrDefault("breakable") >= 4, $"{name}: {kinds.GetValueOrDefault("breakable")} breakables");
                Assert.True(kinds.GetValueOrDefault("decoration") >= 20, $"{name}: {kinds.GetValueOrDefault("decoration")} decorations");
                Assert.True(kinds.GetValueOrDefault("crust") >= 10, $"{name}: {kinds.GetValueOrDefault("crust")} crust tiles");
            }
    }
}
