using static Delvora.Tests.Desktop.PictureChecks;

namespace Delvora.Tests.Desktop;

/// <summary>
/// The cave's tiles in the real game window while the fall zoom widens the view and a cell is a
/// fraction of target pixels wide: neighbouring tiles must still meet, with no line of what lies
/// behind them showing between.
/// </summary>
public class TileSeamDesktopTests
{
    // The hero of cave 14 walks left off his ledge at the start and falls down the shaft below it.
    const int WalkFrom = 100, WalkTo = 130;
    static readonly int[] FallFrames = [140, 150, 160, 170, 180, 190, 200, 210];
    const int Scale = DesktopGame.WindowHeight / 180;

    /// <summary>A target pixel of the picture (the window shows the 320 × 180 target at a whole scale).</summary>
    static uint At(PngReader.Picture p, int x, int y) => p.Pixel(x * Scale + Scale / 2, y * Scale + Scale / 2);

    /// <summary>
    /// Lines one target pixel thick that run across a band of the world: a column (or row) whose
    /// pixels differ from both neighbours while the neighbours match each other, on a good share
    /// of the band. Tile art does not line up like that; a seam between two columns of tiles does.
    /// </summary>
    static (int columns, int rows) Seams(PngReader.Picture p)
    {
        int columns = 0, rows = 0;
        const int top = 50, bottom = 130, left = 90, right = 230;
        for (int x = 1; x < 319; x++)
        {
            int n = 0;
            for (int y = top; y < bottom; y++)
                if (At(p, x, y) != At(p, x - 1, y) && At(p, x - 1, y) == At(p, x + 1, y))
                    n++;
            if (n > (bottom - top) * 3 / 10)
                columns++;
        }
        for (int y = top; y < bottom; y++)
        {
            int n = 0;
            for (int x = left; x < right; x++)
                if (At(p, x, y) != At(p, x, y - 1) && At(p, x, y - 1) == At(p, x, y + 1))
                    n++;
            if (n > (right - left) * 3 / 10)
                rows++;
        }
        return (columns, rows);
    }

    [XvfbFact]
    public void Tiles_meet_without_seams_while_the_fall_zoom_widens_the_view()
    {
        using var game = new DesktopGame();
        game.SavePlayer();

        string script = game.WriteScript($"{WalkFrom} press left", $"{WalkTo} release left");
        var args = new List<string> { "--scene", "Jogo", "--seed", "14", "--script", script, "--frames", (FallFrames[^1] + 5).ToString() };
        args.AddRange(game.Screenshots(FallFrames.Select(f => ($"fall{f}", f))));
        var result = game.Run(args.ToArray());
        Assert.True(result.ExitCode == 0, result.Output);

        var pictures = FallFrames.ToDictionary(f => f, f => PngReader.Read(game.Shot($"fall{f}")));
        // The camera went down the shaft with him: the cave of the last frame is another stretch than the first.
        Assert.True(Difference(pictures[FallFrames[0]], pictures[FallFrames[^1]]) > 0.3, "the hero did not fall");
        foreach (var (frame, picture) in pictures)
            Assert.Equal((frame, (0, 0)), (frame, Seams(picture)));
    }
}
