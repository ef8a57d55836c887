namespace Delvora.Tests.Desktop;

/// <summary>
/// A water pool in the real game window, from the first frames (the view still zoomed out and
/// easing in, a cell a fraction of target pixels wide) to the settled zoom: the tiled water shows
/// no line of another picture between its tiles.
/// </summary>
public class WaterSeamDesktopTests
{
    // Cave 23 opens with a water pool in the block right of the start; the hero walks up to it.
    static readonly int[] Frames = [20, 40, 60, 90, 130, 200];
    const int Scale = DesktopGame.WindowHeight / 180;

    static uint At(PngReader.Picture p, int x, int y) => p.Pixel(x * Scale + Scale / 2, y * Scale + Scale / 2);

    static bool IsWater(uint rgba)
    {
        int r = (int)(rgba >> 24) & 0xff, g = (int)(rgba >> 16) & 0xff, b = (int)(rgba >> 8) & 0xff;
        return b > r + 60 && b > g + 20;
    }

    /// <summary>The target columns inside the water where a one-pixel line runs down most of the water's rows.</summary>
    static List<int> LinesInWater(PngReader.Picture p)
    {
        int w = p.Width / Scale, h = p.Height / Scale;
        var lines = new List<int>();
        for (int x = 1; x < w - 1; x++)
        {
            int water = 0, odd = 0;
            for (int y = 0; y < h; y++)
            {
                if (!IsWater(At(p, x - 1, y)) || !IsWater(At(p, x + 1, y)))
                    continue;
                water++;
                uint c = At(p, x, y);
                if (!IsWater(c) || (c != At(p, x - 1, y) && At(p, x - 1, y) == At(p, x + 1, y)))
                    odd++;
            }
            if (water >= 12 && odd > water / 2)
                lines.Add(x);
        }
        return lines;
    }

    [XvfbFact]
    public void Tiled_water_shows_no_grid_lines_while_the_zoom_settles()
    {
        using var game = new DesktopGame();
        game.SavePlayer();
        string script = game.WriteScript("30 press right", "70 release right");
        var args = new List<string> { "--scene", "Jogo", "--seed", "23", "--script", script, "--frames", (Frames[^1] + 2).ToString() };
        args.AddRange(game.Screenshots(Frames.Select(f => ($"water{f}", f))));
        var result = game.Run(args.ToArray());
        Assert.True(result.ExitCode == 0, result.Output);

        foreach (int frame in Frames)
        {
            var picture = PngReader.Read(game.Shot($"water{frame}"));
            int water = 0;
            for (int y = 0; y < picture.Height; y += Scale)
                for (int x = 0; x < picture.Width; x += Scale)
                    if (IsWater(picture.Pixel(x, y)))
                        water++;
            Assert.True(water > 400, $"frame {frame}: the pool is not in view ({water} water pixels)");
            var lines = LinesInWater(picture);
            Assert.True(lines.Count == 0, $"frame {frame}: lines in the water at target columns {string.Join(", ", lines)}");
        }
    }
}
