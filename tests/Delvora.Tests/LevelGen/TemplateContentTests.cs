using Delvora.Game.LevelGen;
using Delvora.Platform;

namespace Delvora.Tests.LevelGen;

/// <summary>The shipped block templates: complete, and open exactly where their codes say.</summary>
public class TemplateContentTests
{
    static readonly (int r, int c)[][] Doors =
    [
        [(0, 3), (0, 4), (0, 5), (0, 6)],
        [(2, 9), (3, 9), (4, 9), (5, 9)],
        [(9, 3), (9, 4), (9, 5), (9, 6)],
        [(2, 0), (3, 0), (4, 0), (5, 0)],
    ];

    public static TheoryData<string> Codes() => new(BlockCode.All);

    [Fact]
    public void Every_code_has_at_least_three_templates_and_there_are_at_least_sixty()
    {
        var templates = new BlockTemplates(GameContent.Assets);
        Assert.All(BlockCode.All, code => Assert.True(templates.Count(code) >= 3, $"code {code} has {templates.Count(code)} templates"));
        Assert.True(BlockCode.All.Sum(templates.Count) >= 60);
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Templates_hold_a_hundred_digits_and_open_at_the_doors_of_their_code(string code)
    {
        var assets = GameContent.Assets;
        var names = assets.List(BlockCode.Folder(code));
        Assert.NotEmpty(names);
        for (int k = 0; k < names.Count; k++)
        {
            string path = BlockCode.TemplatePath(code, k);
            string? text = assets.LoadText(path);
            Assert.True(text != null, $"{path} is missing: templates must be numbered from 0 without gaps");
            string cells = text!.Replace(" ", "").Replace("\r\n", "").Replace("\n", "");
            Assert.True(cells.Length == 100 && cells.All(char.IsAsciiDigit), $"{path}: {cells.Length} cells, digits only expected");

            var grid = BlockTemplates.GetGridByTextFile(text, path);
            // The end block opens wherever a neighbour may open toward it, so its templates open on all sides.
            string opens = code == BlockCode.End ? BlockCode.Start : code;
            for (int side = 0; side < 4; side++)
                foreach (var (r, c) in Doors[side])
                {
                    if (opens[side] == '1')
                        Assert.True(grid[r][c] == 0, $"{path}: door {side} is not open at ({r}, {c})");
                    else
                        Assert.True(grid[r][c] == 1, $"{path}: closed side {side} is open at ({r}, {c})");
                }
            foreach (int side in (int[])[BlockCode.Left, BlockCode.Right])
                if (opens[side] == '1')
                    Assert.True(grid[6][side == BlockCode.Left ? 0 : 9] == 1, $"{path}: side door {side} has no sill");
            if (opens == BlockCode.Start)
                for (int r = 3; r <= 5; r++)
                    for (int c = 3; c <= 6; c++)
                        Assert.True(grid[r][c] != 1, $"{path}: the centre, where the hero and the portal appear, is blocked at ({r}, {c})");
        }
    }

    [Fact]
    public void Template_folders_hold_nothing_but_templates()
    {
        string matrix = Path.Combine(GameContent.Assets.Root, "Matrix");
        var folders = Directory.GetDirectories(matrix).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(BlockCode.All.Select(c => "block-" + c).Order(), folders);
        foreach (string folder in Directory.GetDirectories(matrix))
            Assert.All(Directory.GetFiles(folder), f => Assert.Matches(@"block-[01]{4}-\d+\.txt$", f));
    }
}
