/*
 * Draws sprite sheets onto a single contact-sheet image. Render first turns each sheet into a
 * finished block through RenderBlock, then places the blocks on shelves from left to right, and
 * only then creates the page, whose size depends on where they landed. RenderBlock works in two
 * passes over the same rows, one to measure and one to draw, and both must use the same height
 * steps. Without a font the titles and labels are left out and take no space.
 */
namespace Delvora.Platform.Drawing;

/// <summary>
/// Lays out sprite sheets on one picture for looking at them: each sheet is a block with its
/// name, then one row per animation state (its name and its frames in play order), then the
/// frames no state shows; blocks flow left to right and wrap at <see cref="PageWidth"/>.
/// </summary>
public sealed class SpriteSheetPreview
{
    /// <summary>
    /// Decides where blocks and cells wrap; a block wider than this still gets drawn and widens the
    /// page.
    /// </summary>
    public int PageWidth { get; init; } = 720;
    public int Margin { get; init; } = 6;
    public int Gap { get; init; } = 2;
    public uint Background { get; init; } = 0x17121DFF;
    public uint CellBackground { get; init; } = 0x2A2333FF;
    public uint BlockBackground { get; init; } = 0x211A28FF;
    public uint TitleColour { get; init; } = 0xFFF0A0FF;
    public uint LabelColour { get; init; } = 0x9C96ACFF;

    readonly SpriteSheetFont? font;

    public SpriteSheetPreview(SpriteSheetFont? font) => this.font = font;

    public PixelImage Render(IEnumerable<SpriteSheet> sheets)
    {
        var blocks = sheets.Select(RenderBlock).ToList();
        int x = Margin, y = Margin, shelf = 0, width = Margin, height = Margin;
        var placed = new List<(PixelImage Block, int X, int Y)>();
        foreach (var block in blocks)
        {
            // The first test keeps an oversized block on an empty shelf instead of moving down for
            // nothing. With the defaults, a second block at x = 362 fits if it is at most 352 wide
            // (362 + 352 = 714).
            if (x > Margin && x + block.Width > PageWidth - Margin)
            {
                x = Margin;
                y += shelf + Margin;
                shelf = 0;
            }
            placed.Add((block, x, y));
            // x now includes the margin after the block, so the page width taken from it already
            // has its right edge.
            x += block.Width + Margin;
            shelf = Math.Max(shelf, block.Height);
            width = Math.Max(width, x);
            height = Math.Max(height, y + shelf + Margin);
        }
        var page = new PixelImage(Math.Max(width, 1), Math.Max(height, 1));
        page.Fill(Background);
        foreach (var (block, bx, by) in placed)
            page.Draw(block, bx, by);
        return page;
    }

    PixelImage RenderBlock(SpriteSheet sheet)
    {
        var rows = new List<(string Label, IReadOnlyList<SpriteSheetFrame> Frames)>();
        foreach (var a in sheet.Animations)
            rows.Add(($"{a.Name} {a.Fps:0.#}/s {(a.Loop ? "loop" : "once")}", a.Frames));
        // Frames compare by reference, so a state's frames count as shown only if they are the
        // same objects as in sheet.Frames.
        var shown = sheet.Animations.SelectMany(a => a.Frames).ToHashSet();
        var rest = sheet.Frames.Where(f => !shown.Contains(f)).ToList();
        // A sheet without states gets an empty label, which reserves no text line in either pass.
        if (rest.Count > 0)
            rows.Add((rows.Count == 0 ? "" : "frames", rest));

        int maxInner = PageWidth - 2 * Margin - 2 * Gap;
        // The first frame sets the cell size for the whole sheet.
        int cellW = sheet.First.Width + Gap, cellH = sheet.First.Height + Gap;
        // With the defaults and 16-pixel frames this is (704 - 2) / 18 = 39 cells; at least one,
        // so very wide frames still get a line each.
        int perLine = Math.Max(1, (maxInner - Gap) / cellW);
        int titleH = font == null ? 0 : font.GlyphHeight + Gap;

        int inner = TextWidth(Title(sheet));
        int h = Gap + titleH;
        foreach (var (label, frames) in rows)
        {
            // A state without frames still takes one cell, drawn empty below.
            int count = Math.Max(frames.Count, 1);
            // Rounds up: 40 frames at 39 per line need (40 + 38) / 39 = 2 lines.
            int lines = (count + perLine - 1) / perLine;
            inner = Math.Max(inner, Math.Max(TextWidth(label), Math.Min(count, perLine) * cellW - Gap));
            h += (label.Length > 0 ? titleH : 0) + lines * cellH;
        }
        var block = new PixelImage(inner + 2 * Gap, h + Gap);
        block.Fill(BlockBackground);

        int y = Gap;
        if (font != null)
        {
            font.Draw(block, Gap, y, Title(sheet), TitleColour);
            y += titleH;
        }
        foreach (var (label, frames) in rows)
        {
            if (font != null && label.Length > 0)
            {
                font.Draw(block, Gap, y, label, LabelColour);
                y += titleH;
            }
            for (int i = 0; i < Math.Max(frames.Count, 1); i++)
            {
                // With 39 per line, frame 40 lands in column 1 of the second line.
                int cx = Gap + i % perLine * cellW, cy = y + i / perLine * cellH;
                block.FillRect(cx, cy, cellW - Gap, cellH - Gap, CellBackground);
                if (i < frames.Count)
                    block.Draw(frames[i].Image, cx, cy);
            }
            // Must match the height added for this row while measuring, or later rows drift from
            // the space reserved for them.
            y += (Math.Max(frames.Count, 1) + perLine - 1) / perLine * cellH;
        }
        return block;
    }

    /// <summary>The sheet's path without the common "Sprites/" prefix; fallbacks say so.</summary>
    static string Title(SpriteSheet sheet)
    {
        string path = sheet.Path.StartsWith("Sprites/", StringComparison.Ordinal) ? sheet.Path["Sprites/".Length..] : sheet.Path;
        return sheet.IsFallback ? path + " (fallback)" : path;
    }

    int TextWidth(string text) => font == null || text.Length == 0 ? 0 : font.Measure(text).Width;
}
