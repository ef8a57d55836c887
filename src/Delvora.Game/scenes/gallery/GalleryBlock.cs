using Delvora.Platform.Drawing;

namespace Delvora.Game.Scenes.Gallery;

/// <summary>A frame of a sheet placed on a page: the top-left pixel of its cell.</summary>
public readonly record struct GalleryCell(SpriteSheetFrame Frame, int X, int Y);

/// <summary>
/// One line of a sheet's block: the label of one or more states that play the same frames, and
/// those frames in play order; or (with no states) the frames no state shows.
/// </summary>
public sealed record GalleryRow(string Label, IReadOnlyList<string> States, int LabelX, int LabelY, IReadOnlyList<GalleryCell> Cells);

/// <summary>
/// A sheet's block on a page, in page pixels: its title, the live cell that plays each state in
/// turn (none for a sheet without states), and a row per state.
/// </summary>
public sealed record GalleryBlock(SpriteSheet Sheet, int X, int Y, int Width, int Height, string Title, int TitleX, int TitleY,
    (int X, int Y)? Live, IReadOnlyList<GalleryRow> Rows);

/// <summary>One page of sheet blocks.</summary>
public sealed record GallerySheetPage(IReadOnlyList<GalleryBlock> Blocks);
