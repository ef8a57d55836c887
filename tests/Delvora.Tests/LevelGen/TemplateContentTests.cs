/*
 * Checks the shipped block template files against the block codes they are filed under. One test
 * counts templates, one reads each file's text and then its parsed grid, one projects the portal
 * and the hero's body from world units into grid cells, and one compares the folder and file names
 * on disk. Grids are indexed [row][column] from the top left, and a cell of 1 is solid while 0 is
 * open.
 */
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Player;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Tests.LevelGen;

/// <summary>The shipped block templates: complete, and open exactly where their codes say.</summary>
public class TemplateContentTests
{
    /// <summary>
    /// Door cells as (row, column), indexed by side: top row, right column, bottom row, left
    /// column. The index is also the position of that side's digit in a block code, so a code
    /// starting with 1 needs cells (0, 3) to (0, 6) open; reordering the rows would test the wrong
    /// walls.
    /// </summary>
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
            // Paths are built from k rather than taken from the listing, so a gap shows up: with
            // files 0, 1 and 3 the count is three, and k = 2 finds nothing.
            string path = BlockCode.TemplatePath(code, k);
            string? text = assets.LoadText(path);
            Assert.True(text != null, $"{path} is missing: templates must be numbered from 0 without gaps");
            // The CRLF pair goes before the lone LF; otherwise a carriage return would stay behind
            // and count as a cell.
            string cells = text!.Replace(" ", "").Replace("\r\n", "").Replace("\n", "");
            Assert.True(cells.Length == 100 && cells.All(char.IsAsciiDigit), $"{path}: {cells.Length} cells, digits only expected");

            var grid = BlockTemplates.GetGridByTextFile(text, path);
            // The end block opens wherever a neighbour may open toward it, so its templates open on all sides.
            string opens = code == BlockCode.End ? BlockCode.Start : code;
            // Open sides need 0 and closed sides need 1, so any other digit in a door cell fails
            // either way.
            for (int side = 0; side < 4; side++)
                foreach (var (r, c) in Doors[side])
                {
                    if (opens[side] == '1')
                        Assert.True(grid[r][c] == 0, $"{path}: door {side} is not open at ({r}, {c})");
                    else
                        Assert.True(grid[r][c] == 1, $"{path}: closed side {side} is open at ({r}, {c})");
                }
            // Side doors span rows 2 to 5, so row 6 of the same edge column is the cell directly
            // beneath the opening and must be solid.
            foreach (int side in (int[])[BlockCode.Left, BlockCode.Right])
                if (opens[side] == '1')
                    Assert.True(grid[6][side == BlockCode.Left ? 0 : 9] == 1, $"{path}: side door {side} has no sill");
            // True for both start and end templates, because opens was replaced by the start code
            // for the end block. Cells here may hold any digit but 1.
            if (opens == BlockCode.Start)
                for (int r = 3; r <= 5; r++)
                    for (int c = 3; c <= 6; c++)
                        Assert.True(grid[r][c] != 1, $"{path}: the centre, where the hero and the portal appear, is blocked at ({r}, {c})");
        }
    }

    public static TheoryData<string, string> PortalBlocks() => new()
    {
        { BlockCode.Start, "as drawn" },
        { BlockCode.End, "as drawn" },
        { BlockCode.Start, "deep water" },
        { BlockCode.End, "deep water" },
        { BlockCode.Start, "lava" },
        { BlockCode.End, "lava" },
    };

    /// <summary>
    /// The portal of the start and the end block stands at a fixed point of every block of the
    /// maze; the template under it must give it and the hero a floor: open cells from that point
    /// down, then one solid row under every column the hero's body covers, right at the portal's
    /// foot. A pool's rows must not take that floor away either.
    /// </summary>
    [Theory]
    [MemberData(nameof(PortalBlocks))]
    public void Start_and_end_templates_hold_a_floor_under_the_portal_in_every_block_of_the_maze(string code, string variant)
    {
        var assets = GameContent.Assets;
        SpriteAtlas.Register(assets);
        var portal = assets.Load<SpriteAtlas>(code == BlockCode.Start ? "Sprites/Portals/StartPortal" : "Sprites/Portals/ExitPortal")!.First;
        // Half the sprite's height in world units, which is the distance from the portal's middle
        // down to its foot.
        float portalFoot = portal.rect.height / portal.pixelsPerUnit / 2;
        const float cell = CaveGeometry.CellSize;
        int rows = CaveGeometry.blockNumY * 10;
        var templates = new BlockTemplates(assets);
        for (int k = 0; k < templates.Count(code); k++)
        {
            var grid = templates.Get(code, k);
            // The return value is not used, so the checks below rely on waterFix changing grid in
            // place. "as drawn" matches neither branch and leaves the template as loaded.
            if (variant == "deep water")
                PoolRows.waterFix(grid, 6.8f, PoolRows.WaterName);
            else if (variant == "lava")
                PoolRows.waterFix(grid, 5f, "Lava");
            for (int linha = 0; linha < CaveGeometry.blockNumY; linha++)
                for (int coluna = 0; coluna < JogoScene.BlockNumX; coluna++)
                {
                    var at = SpawnManager.EntryPoint(linha, coluna);
                    string where = $"{BlockCode.TemplatePath(code, k)} ({variant}) in block ({linha}, {coluna})";
                    // World height grows upward but rows count downward, so the cell index above
                    // y_inicial is subtracted from the last row, and ten rows are taken off per
                    // block above. With 30 rows in all, linha 1 and cell index 15, this gives 30 -
                    // 1 - 10 - 15 = row 4.
                    int entryRow = rows - 1 - 10 * linha - ((int)MathF.Floor(at.Y / cell) - CaveGeometry.y_inicial);
                    // The columns under the left and right edges of the hero's body, made relative
                    // to the block by taking off ten per block to its left. The whole span needs
                    // floor, not just the middle column.
                    int left = (int)MathF.Floor((at.X - HeroBuilder.BodySize.X / 2) / cell) - CaveGeometry.x_inicial - 10 * coluna;
                    int right = (int)MathF.Floor((at.X + HeroBuilder.BodySize.X / 2) / cell) - CaveGeometry.x_inicial - 10 * coluna;
                    // These ranges prove that the point and the body stay inside one block, which
                    // also keeps the grid lookups below within bounds.
                    Assert.InRange(entryRow, 0, 9);
                    Assert.InRange(left, 0, 9);
                    Assert.InRange(right, 0, 9);
                    // The floor's top, in world units, is where the portal's foot rests.
                    float footRow = rows - 10 * linha + CaveGeometry.y_inicial - (at.Y - portalFoot) / cell;
                    // footRow is fractional, and a foot resting on a row's top edge gives a
                    // near-whole number. A value of 6.04 passes as row 6, while 6.3 would leave
                    // the portal sunk or floating.
                    int floorRow = (int)MathF.Round(footRow);
                    Assert.True(MathF.Abs(footRow - floorRow) < 0.1f, $"{where}: the portal's foot lies between rows ({footRow})");
                    // Starting at entryRow + 1 guarantees that the loop below tests at least one
                    // open row, and stopping at 9 keeps the floor in this same block.
                    Assert.InRange(floorRow, entryRow + 1, 9);
                    for (int c = left; c <= right; c++)
                    {
                        for (int r = entryRow; r < floorRow; r++)
                            Assert.True(grid[r][c] != 1, $"{where}: the portal stands in rock at ({r}, {c})");
                        Assert.True(grid[floorRow][c] == 1, $"{where}: no floor under the portal at ({floorRow}, {c})");
                    }
                }
        }
    }

    [Fact]
    public void Template_folders_hold_nothing_but_templates()
    {
        string matrix = Path.Combine(GameContent.Assets.Root, "Matrix");
        var folders = Directory.GetDirectories(matrix).Select(Path.GetFileName).Order().ToArray();
        // Both sides are sorted because the order of a directory listing is not guaranteed. An
        // extra folder fails as surely as a missing one.
        Assert.Equal(BlockCode.All.Select(c => "block-" + c).Order(), folders);
        foreach (string folder in Directory.GetDirectories(matrix))
            Assert.All(Directory.GetFiles(folder), f => Assert.Matches(@"block-[01]{4}-\d+\.txt$", f));
    }
}
