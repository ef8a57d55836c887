/*
 * Checks GalleryLayout on sheets made in memory and on the shipped ones. Layout is shared by the
 * tests and measures text through a plain function, so no font has to be loaded. The first two
 * tests pass a sheet from the Sheet helper to Block and read the rows back. The last one hands the
 * loaded sheets to Pages and checks the order, bounds and overlaps of the result.
 */
using Delvora.Game.Scenes.Gallery;
using Delvora.Platform.Drawing;
using Delvora.Tests.LevelGen;

namespace Delvora.Tests.Gallery;

/// <summary>How the gallery lays sheets out on its pages.</summary>
public class GalleryLayoutTests
{
    /// <summary>
    /// Each character counts as 4 wide, so "idle, nothing" measures 52.
    /// </summary>
    static readonly GalleryLayout Layout = new(text => text.Length * 4);

    /// <summary>
    /// A state's Frames are indexes into the frames made here, so each must lie below the frame
    /// count.
    /// </summary>
    static SpriteSheet Sheet(string path, int width, int height, int frames, params (string Name, int[] Frames, bool Loop)[] states)
    {
        var list = Enumerable.Range(0, frames)
            .Select(i => new SpriteSheetFrame(path, $"f{i}", i, new PixelImage(width, height), width / 2f, 0, 16 / 0.68f, null))
            .ToList();
        return new SpriteSheet(path, list, states.Select(s => new SpriteSheetAnimation(s.Name, s.Frames.Select(i => list[i]).ToList(), 8, s.Loop)));
    }

    [Fact]
    public void States_playing_the_same_frames_share_a_row_and_frames_no_state_plays_get_their_own()
    {
        // Frame 0 serves both "idle" and "nothing", which therefore share a row. "swing" takes 1
        // and 2, and frame 3 is left for the "frames" row.
        var sheet = Sheet("Sprites/Test/thing", 16, 16, 4, ("idle", [0], true), ("nothing", [0], true), ("swing", [1, 2], false));
        var block = Layout.Block(sheet, 0, 0);

        Assert.Equal(["idle, nothing", "swing", "frames"], block.Rows.Select(r => r.Label));
        Assert.Equal(["idle", "nothing"], block.Rows[0].States);
        Assert.Empty(block.Rows[2].States);
        Assert.Equal([3], block.Rows[2].Cells.Select(c => c.Frame.Index));
        Assert.NotNull(block.Live);
    }

    [Fact]
    public void A_sheet_without_states_has_no_live_cell_and_a_long_row_wraps_inside_the_page()
    {
        // Sixty cells 16 wide need 960 across before any gap between them.
        var sheet = Sheet("Sprites/Test/tiles", 16, 16, 60);
        var block = Layout.Block(sheet, Layout.Margin, Layout.Margin);

        Assert.Null(block.Live);
        var cells = block.Rows.Single().Cells;
        Assert.Equal(60, cells.Count);
        Assert.All(cells, c => Assert.True(c.X + 16 <= Layout.PageWidth - Layout.Margin, $"a cell at x {c.X} runs off the page"));
        Assert.True(cells.Select(c => c.Y).Distinct().Count() > 1, "the row did not wrap");
        Assert.True(block.X + block.Width <= Layout.PageWidth - Layout.Margin);
    }

    [Fact]
    public void The_shipped_sheets_fill_pages_without_overlaps_and_in_path_order()
    {
        var assets = GameContent.Assets;
        var sheets = SpriteSheetLoader.FindAll(assets).Select(p => SpriteSheetLoader.Load(assets, p)).ToList();
        var pages = Layout.Pages(sheets);

        // Flattening pages and then blocks gives one sequence, so this also fails on a lost or
        // repeated sheet.
        Assert.Equal(sheets.Select(s => s.Path), pages.SelectMany(p => p.Blocks).Select(b => b.Sheet.Path));
        foreach (var page in pages)
        {
            foreach (var b in page.Blocks)
            {
                Assert.True(b.X >= 0 && b.Y >= Layout.Header && b.X + b.Width <= Layout.PageWidth && b.Y + b.Height <= Layout.PageHeight,
                    $"{b.Sheet.Path} at ({b.X}, {b.Y}) {b.Width} x {b.Height} leaves the page");
                // The first frame's size stands for each cell of the sheet.
                int w = b.Sheet.First.Width, h = b.Sheet.First.Height;
                Assert.All(b.Rows.SelectMany(r => r.Cells), c =>
                    Assert.True(c.X >= b.X && c.Y >= b.Y && c.X + w <= b.X + b.Width && c.Y + h <= b.Y + b.Height, $"{c.Frame} leaves its block"));
            }
            foreach (var a in page.Blocks)
                foreach (var b in page.Blocks)
                    if (a != b)
                        Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height,
                            $"{a.Sheet.Path} overlaps {b.Sheet.Path}");
        }
    }
}
