/*
 * Walks the blocks of a finished layout and creates the objects for each under a holder named
 * after its sheet, so positions come from the layout and only cell sizes are read from the sheet.
 * Rows are built before the live cell because they fill the state-to-label map that the live
 * player's callback uses. That callback stays with the player and recolours labels each time a
 * state begins.
 */
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Scenes.Gallery;

/// <summary>
/// Builds one page of sheet blocks: the block's backdrop and title, a backdrop per frame cell
/// with the frame on it, the state labels, and the live cell whose player lights the label of
/// the state it is playing.
/// </summary>
public static class SheetPage
{
    public static void Build(Engine engine, Transform root, PagePixels page, PixelFont? font, GallerySheetPage layout,
        Func<SpriteSheet, SpriteAtlas> atlasOf)
    {
        foreach (var block in layout.Blocks)
        {
            var holder = engine.CreateObject(block.Sheet.Name, root).transform;
            var atlas = atlasOf(block.Sheet);
            GalleryStyle.Backdrop(engine, holder, page, block.X, block.Y, block.Width, block.Height, GalleryStyle.Block, 0);
            GalleryStyle.Label(engine, holder, page, font, block.TitleX, block.TitleY, block.Title,
                block.Sheet.IsFallback ? GalleryStyle.Warning : GalleryStyle.Title);

            var labels = new Dictionary<string, PixelLabel>(StringComparer.Ordinal);
            // The first frame's size serves for the backdrop of each cell in the block, the live
            // one included.
            int frameW = block.Sheet.First.Width, frameH = block.Sheet.First.Height;
            foreach (var row in block.Rows)
            {
                if (row.Label.Length > 0)
                {
                    var label = GalleryStyle.Label(engine, holder, page, font, row.LabelX, row.LabelY, row.Label, GalleryStyle.Text);
                    // States of one row share a label, so any of them lights it; a state listed in
                    // two labelled rows keeps the later row's label.
                    foreach (string state in row.States)
                        labels[state] = label;
                }
                foreach (var cell in row.Cells)
                {
                    GalleryStyle.Backdrop(engine, holder, page, cell.X, cell.Y, frameW, frameH, GalleryStyle.Cell, 1);
                    GalleryStyle.Picture(engine, holder, page, atlas.Sprites[cell.Frame.Index], cell.X, cell.Y);
                }
            }

            if (block.Live is { } live)
            {
                GalleryStyle.Backdrop(engine, holder, page, live.X, live.Y, frameW, frameH, GalleryStyle.Cell, 1);
                var sr = GalleryStyle.Picture(engine, holder, page, atlas.First, live.X, live.Y);
                sr.gameObject.name = "Live";
                // Atlas, states and callback are set before the player is added, since its Start
                // begins state 0 and reports it at once. It goes on the picture's own object
                // because its Awake looks for the sprite renderer there.
                var player = new StatePlayer
                {
                    atlas = atlas,
                    states = block.Sheet.AnimationNames,
                    stateChanged = state =>
                    {
                        // Clearing comes before lighting: two states can share a label, and the
                        // reverse order would put out the one just lit. A state without a label
                        // leaves them all in the plain colour.
                        foreach (var label in labels.Values)
                            label.color = GalleryStyle.Text;
                        if (labels.TryGetValue(state, out var playing))
                            playing.color = GalleryStyle.Playing;
                    },
                };
                sr.gameObject.AddComponent(player);
            }
        }
    }
}
