using Delvora.Platform.Drawing;

namespace Delvora.Game.Scenes.Gallery;

/// <summary>
/// Lays sprite sheets out on pages of the world target: each sheet is a block with its name,
/// a live cell and one row per animation state (its label, then its frames in play order; states
/// playing the same frames share a row), then
/// the frames no state shows; blocks flow left to right in path order, wrap into shelves and
/// start a new page when a shelf would run off the bottom. Rows of many frames wrap inside
/// their block. A block taller than a page gets a page of its own and runs off its bottom.
/// </summary>
public sealed class GalleryLayout
{
    public int PageWidth { get; init; } = 640;
    public int PageHeight { get; init; } = 360;
    public int Margin { get; init; } = 2;
    // The page's own title line sits above the blocks.
    public int Header { get; init; } = 11;
    public int Pad { get; init; } = 2;
    public int Gap { get; init; } = 1;
    public int ColumnGap { get; init; } = 5;
    public int GlyphHeight { get; init; } = 8;

    readonly Func<string, int> measure;

    /// <summary><paramref name="measure"/> gives a text's width in pixels (the pixel font's).</summary>
    public GalleryLayout(Func<string, int> measure) => this.measure = measure;

    public IReadOnlyList<GallerySheetPage> Pages(IEnumerable<SpriteSheet> sheets)
    {
        var pages = new List<GallerySheetPage>();
        var blocks = new List<GalleryBlock>();
        int top = Margin + Header;
        int x = Margin, y = top, shelf = 0;
        foreach (var sheet in sheets)
        {
            var block = Block(sheet, 0, 0);
            if (x > Margin && x + block.Width > PageWidth - Margin)
            {
                x = Margin;
                y += shelf + Gap;
                shelf = 0;
            }
            if (y > top && y + block.Height > PageHeight - Margin)
            {
                pages.Add(new GallerySheetPage(blocks));
                blocks = new List<GalleryBlock>();
                (x, y, shelf) = (Margin, top, 0);
            }
            blocks.Add(Block(sheet, x, y));
            x += block.Width + Gap;
            shelf = Math.Max(shelf, block.Height);
        }
        if (blocks.Count > 0)
            pages.Add(new GallerySheetPage(blocks));
        return pages;
    }

    /// <summary>The block of one sheet with its top-left corner at (x, y).</summary>
    public GalleryBlock Block(SpriteSheet sheet, int x, int y)
    {
        // States that play the same frames share a line ("idle, nothing").
        var lines = new List<(string Label, List<string> States, IReadOnlyList<SpriteSheetFrame> Frames)>();
        foreach (var a in sheet.Animations)
        {
            int same = lines.FindIndex(l => l.States.Count > 0 && l.Frames.SequenceEqual(a.Frames));
            if (same >= 0)
                lines[same] = (lines[same].Label + ", " + a.Name, [.. lines[same].States, a.Name], lines[same].Frames);
            else
                lines.Add((a.Name, [a.Name], a.Frames));
        }
        var shown = sheet.Animations.SelectMany(a => a.Frames).ToHashSet();
        var rest = sheet.Frames.Where(f => !shown.Contains(f)).ToList();
        if (rest.Count > 0)
            lines.Add((lines.Count == 0 ? "" : "frames", [], rest));

        int frameW = sheet.First.Width, frameH = sheet.First.Height;
        bool live = sheet.Animations.Any(a => a.Frames.Count > 0);
        int liveW = live ? frameW + ColumnGap : 0;
        int labelW = lines.Max(l => measure(l.Label));
        if (labelW > 0)
            labelW += ColumnGap;
        int stripX = Pad + liveW + labelW;
        int maxStrip = Math.Max(frameW, PageWidth - 2 * Margin - stripX - Pad);
        int perLine = Math.Max(1, (maxStrip + Gap) / (frameW + Gap));
        int rowH = Math.Max(frameH, GlyphHeight);

        string title = Title(sheet);
        int titleY = y + Pad;
        int contentY = titleY + GlyphHeight + Gap;
        int rowY = contentY, stripW = 0;
        var rows = new List<GalleryRow>();
        foreach (var (label, states, frames) in lines)
        {
            var cells = new List<GalleryCell>();
            for (int i = 0; i < frames.Count; i++)
                cells.Add(new GalleryCell(frames[i], x + stripX + i % perLine * (frameW + Gap), rowY + i / perLine * (rowH + Gap)));
            int across = Math.Min(Math.Max(frames.Count, 1), perLine);
            stripW = Math.Max(stripW, across * (frameW + Gap) - Gap);
            rows.Add(new GalleryRow(label, states, x + Pad + liveW, rowY + (rowH - GlyphHeight) / 2, cells));
            rowY += (Math.Max(frames.Count, 1) + perLine - 1) / perLine * (rowH + Gap);
        }
        int contentH = Math.Max(live ? frameH + Gap : 0, rowY - contentY);
        int width = Math.Max(measure(title), stripX - Pad + stripW) + 2 * Pad;
        int height = contentY - y + contentH - Gap + Pad;
        return new GalleryBlock(sheet, x, y, width, height, title, x + Pad, titleY, live ? (x + Pad, contentY) : null, rows);
    }

    /// <summary>The sheet's path without "Sprites/"; a fallback checker says so.</summary>
    public static string Title(SpriteSheet sheet)
    {
        string path = sheet.Path.StartsWith("Sprites/", StringComparison.Ordinal) ? sheet.Path["Sprites/".Length..] : sheet.Path;
        return sheet.IsFallback ? path + " (fallback)" : path;
    }
}
