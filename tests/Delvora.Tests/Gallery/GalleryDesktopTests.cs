using Delvora.Game.Scenes;
using Delvora.Game.Scenes.Gallery;
using Delvora.Platform.Hosting;
using Delvora.Tests.Desktop;
using static Delvora.Tests.Desktop.PictureChecks;

namespace Delvora.Tests.Gallery;

/// <summary>
/// The screenshots the art is judged by, taken through the real renderer: every page of the
/// gallery, and the play screen over caves of three themes. Set DELVORA_SHOTS to a folder to keep
/// them there.
/// </summary>
public class GalleryDesktopTests
{
    static readonly string? Keep = Environment.GetEnvironmentVariable("DELVORA_SHOTS");

    static void KeepCopy(string file)
    {
        if (string.IsNullOrEmpty(Keep))
            return;
        Directory.CreateDirectory(Keep);
        File.Copy(file, Path.Combine(Keep, Path.GetFileName(file)), overwrite: true);
    }

    static int PageCount()
    {
        using var host = new HeadlessHost();
        GalleryScene.Register(host.Engine);
        host.Load(GalleryScene.Name);
        host.Step();
        return host.Engine.FindObjectOfType<GalleryPager>()!.pages.Count;
    }

    [XvfbFact]
    public void Every_gallery_page_is_drawn_and_each_differs_from_the_one_before()
    {
        int pages = PageCount();
        using var game = new DesktopGame();
        // A page is turned every 12 frames and shot 10 frames after it was turned.
        var script = new List<string>();
        var args = new List<string> { "--scene", GalleryScene.Name };
        for (int i = 0; i < pages; i++)
        {
            int turned = 2 + i * 12;
            if (i > 0)
                script.Add($"{turned} tap right");
            args.AddRange(["--screenshot", $"{turned + 10}:{game.File($"gallery-{i + 1:D2}.png")}"]);
        }
        args.AddRange(["--script", game.WriteScript(script.ToArray()), "--frames", $"{pages * 12 + 4}"]);
        var result = game.Run(args.ToArray());

        Assert.True(result.ExitCode == 0, result.Output);
        for (int i = 1; i <= pages; i++)
            Assert.Contains($"gallery: page {i} of {pages}", result.Log);
        Assert.DoesNotContain("rejected", result.Log);
        Assert.DoesNotContain("fallback checker", result.Log);

        PngReader.Picture? before = null;
        for (int i = 1; i <= pages; i++)
        {
            string file = game.File($"gallery-{i:D2}.png");
            KeepCopy(file);
            var shot = PngReader.Read(file);
            Assert.Equal((DesktopGame.WindowWidth, DesktopGame.WindowHeight), (shot.Width, shot.Height));
            // Sprites of many colours on the page, and its title in the header line.
            Assert.True(Distinct(shot, 0, 40, shot.Width, shot.Height) >= 6, $"page {i} looks blank");
            Assert.True(Distinct(shot, 0, 0, 640, 24) >= 2, $"page {i} has no title");
            if (before != null)
                Assert.True(Differs(before, shot, 0, 40, shot.Width, shot.Height, step: 3), $"page {i} looks like page {i - 1}");
            before = shot;
        }
    }

    /// <summary>A seed, how deep the run is (which picks the theme's difficulty) and how the hero is dressed.</summary>
    public static TheoryData<int, int, int, int, int> Caves() => new()
    {
        { 7, 0, 0, 0, 0 },
        { 11, 1, 2, 4, 7 },
        { 5, 2, 4, 5, 10 },
    };

    [XvfbTheory]
    [MemberData(nameof(Caves))]
    public void The_play_screen_over_a_cave_is_drawn_with_its_counters_and_clock(int seed, int depth, int hero, int hat, int weapon)
    {
        using var game = new DesktopGame();
        game.SavePlayer(setUp: store =>
        {
            store.saveRecordCounterData(depth);
            store.savePlayerData(hero);
            store.saveWeaponData(weapon);
            var hats = new int[store.getSavedHats().Length];
            hats[hat] = 1;
            store.saveHatsData(hats);
        });

        string shot = game.File($"hud-seed{seed}.png");
        var result = game.Run("--scene", "Jogo", "--seed", $"{seed}", "--frames", "100", "--screenshot", "90:" + shot);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("scene \"Jogo\" ready", result.Log);
        KeepCopy(shot);
        var p = PngReader.Read(shot);
        Assert.True(Distinct(p, 200, 200, 1080, 560) >= 12, "the cave looks blank");
        // The counters in the top-left corner and the Ghost's clock at the top are drawn (the cave's
        // name is a notice of 2.5 s of game time, which a slow machine may have passed by now).
        Assert.True(Distinct(p, 0, 0, 240, 170) >= 6, "the counters look blank");
        Assert.True(Distinct(p, 540, 30, 700, 90) >= 4, "the Ghost's clock looks blank");
    }
}
