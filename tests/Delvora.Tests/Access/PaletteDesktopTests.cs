using Delvora.Game.Access;
using Delvora.Tests.Desktop;

namespace Delvora.Tests.Access;

/// <summary>A cave in the real window in each palette: the remap reaches what is drawn, and the picture stays a cave.</summary>
public class PaletteDesktopTests
{
    const int Frame = 200;

    /// <summary>Runs cave 23 (a water pool right of the start) in <paramref name="vision"/>'s palette and reads its picture.</summary>
    static PngReader.Picture Cave(ColourVision vision, string? keepIn = null)
    {
        using var game = new DesktopGame();
        game.SavePlayer();
        game.SetPreference(ColourPalettes.Palette.key, (int)vision);
        string script = game.WriteScript("30 press right", "70 release right");
        var args = new List<string> { "--scene", "Jogo", "--seed", "23", "--script", script, "--frames", (Frame + 2).ToString() };
        args.AddRange(game.Screenshots([("cave", Frame)]));
        var result = game.Run(args.ToArray());
        Assert.True(result.ExitCode == 0, result.Output);
        if (keepIn != null)
            File.Copy(game.Shot("cave"), Path.Combine(keepIn, $"cave-{vision}.png"), overwrite: true);
        return PngReader.Read(game.Shot("cave"));
    }

    static int Distinct(PngReader.Picture p)
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < p.Height; y += 3)
            for (int x = 0; x < p.Width; x += 3)
                seen.Add(p.Pixel(x, y));
        return seen.Count;
    }

    [XvfbFact]
    public void Each_palette_redraws_the_whole_cave_and_keeps_it_a_picture()
    {
        // DELVORA_PALETTE_SHOTS names a folder to copy the pictures to, for a person to look at.
        string? keep = Environment.GetEnvironmentVariable("DELVORA_PALETTE_SHOTS");
        var standard = Cave(ColourVision.Standard, keep);
        foreach (var vision in new[] { ColourVision.Deuteranopia, ColourVision.Protanopia, ColourVision.Tritanopia })
        {
            var p = Cave(vision, keep);
            Assert.Equal((standard.Width, standard.Height), (p.Width, p.Height));
            int changed = 0, drawn = 0;
            for (int y = 0; y < p.Height; y += 4)
                for (int x = 0; x < p.Width; x += 4)
                {
                    uint s = standard.Pixel(x, y);
                    if ((s & 0xffffff00) == 0)
                        continue; // the bars and black stay black
                    drawn++;
                    if (p.Pixel(x, y) != s)
                        changed++;
                }
            Assert.True(changed > drawn / 2, $"{vision}: only {changed} of {drawn} drawn pixels changed");
            Assert.True(Distinct(p) >= Distinct(standard) / 2, $"{vision}: the picture lost its colours ({Distinct(p)} against {Distinct(standard)})");
        }
    }
}
