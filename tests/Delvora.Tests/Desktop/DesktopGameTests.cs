using static Delvora.Tests.Desktop.PictureChecks;

namespace Delvora.Tests.Desktop;

/// <summary>The real game in a window on a virtual X server, driven by a script and checked through its screenshots and log.</summary>
public class DesktopGameTests
{
    // The start screen's layout in reference pixels (320 x 180, top-left origin): the sound button
    // and the music slider's track, which runs from x 182 to 278.
    const string SoundButton = "230 64";
    const int SliderY = 104;

    [XvfbFact]
    public void Scripted_clicks_press_the_button_and_move_the_slider_and_the_screenshot_shows_the_scene()
    {
        using var game = new DesktopGame();
        string before = game.File("before.png"), after = game.File("after.png");
        string script = game.WriteScript(
            "# two clicks on the sound button, then a drag of the music slider to a quarter",
            $"20 click {SoundButton}",
            $"30 click {SoundButton}",
            $"40 down 250 {SliderY}",
            $"42 move 206 {SliderY}",
            "44 up",
            "50 tap jump");
        var result = game.Run("--scene", "Start", "--script", script, "--frames", "70", "--screenshot", "15:" + before, "--screenshot", "65:" + after);

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("start screen: the button played the coin sound (1 so far)", result.Log);
        Assert.Contains("start screen: the button played the coin sound (2 so far)", result.Log);
        Assert.Contains("start screen: music level 0.25", result.Log);
        Assert.Contains("script: frame 51: release \"jump\"", result.Log);

        var a = PngReader.Read(before);
        var b = PngReader.Read(after);
        Assert.Equal((DesktopGame.WindowWidth, DesktopGame.WindowHeight), (a.Width, a.Height));
        Assert.Equal((DesktopGame.WindowWidth, DesktopGame.WindowHeight), (b.Width, b.Height));
        Assert.True(Distinct(a, 0, 0, a.Width, a.Height) >= 16, "the start screen looks blank");
        // The count under the button changed on screen ("press for a coin" became "coins heard: 2"),
        // and the slider's fill shrank: both areas differ between the two pictures.
        Assert.True(Differs(a, b, 760, 300, 1100, 360), "the button's count did not change on screen");
        Assert.True(Differs(a, b, 728, SliderY * 4 - 8, 1112, SliderY * 4 + 8), "the slider did not move on screen");
        // Nothing moved in the cave's rock at the bottom-left.
        Assert.False(Differs(a, b, 0, 640, 200, 720), "the still rock changed between the pictures");

        // The music level was kept in the preferences, as the settings keep it.
        Assert.Contains("\"MusicVolume\"", File.ReadAllText(Path.Combine(game.DataDir, "preferences.json")));
    }

    [XvfbFact]
    public void The_window_size_is_remembered_between_runs()
    {
        using var game = new DesktopGame();
        Directory.CreateDirectory(game.DataDir);
        File.WriteAllText(Path.Combine(game.DataDir, "preferences.json"),
            "{ \"windowWidth\": { \"int\": 960 }, \"windowHeight\": { \"int\": 540 } }");
        string shot = game.File("small.png");
        var result = game.Run("--frames", "5", "--screenshot", "4:" + shot);
        Assert.True(result.ExitCode == 0, result.Output);
        var p = PngReader.Read(shot);
        Assert.Equal((960, 540), (p.Width, p.Height));
        var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(game.DataDir, "preferences.json")))!;
        Assert.Equal(960, (int)prefs["windowWidth"]!["int"]!);
        Assert.Equal(540, (int)prefs["windowHeight"]!["int"]!);
    }

    [XvfbFact]
    public void With_an_audio_device_the_music_loops_and_the_button_starts_its_sound()
    {
        using var game = new DesktopGame();
        game.UseAudioDevice(working: true);
        string script = game.WriteScript($"10 click {SoundButton}");
        // A first start renders the music in the background: it starts once rendered, within a few seconds.
        var result = game.Run("--scene", "Start", "--debug", "--script", script, "--frames", "450");

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("audio device ready", result.Log);
        Assert.Contains("audio: Music/lobby0 started on AudioSource on AmbientMusic (loop)", result.Log);
        int clicked = result.Log.IndexOf("start screen: the button played the coin sound (1 so far)", StringComparison.Ordinal);
        int started = result.Log.IndexOf("audio: Sounds/coinPick started on AudioSource on coinPick", StringComparison.Ordinal);
        Assert.True(clicked >= 0 && started > clicked, "the click's sound did not reach the device");
    }

    [XvfbFact]
    public void A_caves_music_lets_its_samples_go_when_the_next_cave_takes_over_and_that_one_plays()
    {
        using var game = new DesktopGame();
        game.UseAudioDevice(working: true);
        game.SavePlayer();
        game.SetPreference("tutorial", 1);
        // To the totem twice (the hero may drop out of its reach before the first pick), then the portal.
        string script = game.WriteScript("60 tap debugTotem", "62 tap pick", "64 tap pick", "80 tap debugTotem", "82 tap pick", "84 tap pick", "120 tap debugPortal");
        var result = game.Run("--scene", "Jogo", "--seed", "7", "--debug", "--script", script, "--frames", "700");

        Assert.True(result.ExitCode == 0, result.Output);
        var music = result.Log.Split('\n')
            .Where(l => l.Contains("audio: Music/", StringComparison.Ordinal) && !l.Contains("ghost", StringComparison.OrdinalIgnoreCase))
            .Select(l => l[(l.IndexOf("audio: ", StringComparison.Ordinal) + 7)..].Trim())
            .ToList();
        Assert.True(music.Count >= 3, string.Join("\n", music));
        string first = music[0].Split(' ')[0];
        Assert.StartsWith($"{first} started on AudioSource on AmbientMusic (loop)", music[0]);
        Assert.Equal($"{first} let go until it plays again", music[1]);
        Assert.Matches(@"^Music/\w+ started on AudioSource on AmbientMusic \(loop\)$", music[2]);
        Assert.Equal(2, result.Log.Split("ready: its first frame").Length - 1);
    }

    [XvfbFact]
    public void Without_an_audio_device_the_game_runs_silent_and_says_so_once()
    {
        using var game = new DesktopGame();
        game.UseAudioDevice(working: false);
        string script = game.WriteScript($"10 click {SoundButton}");
        var result = game.Run("--scene", "Start", "--debug", "--script", script, "--frames", "25");

        Assert.True(result.ExitCode == 0, result.Output);
        string silent = "no audio device could be opened: the game runs silent";
        Assert.Equal(1, result.Log.Split(silent).Length - 1);
        Assert.Contains("start screen: the button played the coin sound (1 so far)", result.Log);
        Assert.DoesNotContain("audio: Sounds/coinPick started", result.Log);
    }
}
