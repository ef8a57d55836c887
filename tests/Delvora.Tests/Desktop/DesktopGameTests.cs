namespace Delvora.Tests.Desktop;

/// <summary>The real game in a window on a virtual X server, driven by a script and checked through its screenshots and log.</summary>
public class DesktopGameTests
{
    [XvfbFact]
    public void Start_scene_draws_a_window_sized_picture_that_is_not_blank()
    {
        using var game = new DesktopGame();
        string shot = game.File("start.png");
        var result = game.Run("--frames", "40", "--screenshot", "30:" + shot);

        Assert.True(result.ExitCode == 0, result.Output);
        var picture = PngReader.Read(shot);
        Assert.Equal((DesktopGame.WindowWidth, DesktopGame.WindowHeight), (picture.Width, picture.Height));
        var colours = new HashSet<uint>();
        for (int y = 0; y < picture.Height; y += 4)
            for (int x = 0; x < picture.Width; x += 4)
                colours.Add(picture.Pixel(x, y));
        Assert.True(colours.Count >= 8, $"only {colours.Count} colours on screen");
        Assert.Contains("starting scene \"Start\"", result.Log);
    }

    [XvfbFact]
    public void Bad_options_stop_with_a_message_before_the_window_opens()
    {
        using var game = new DesktopGame();
        var result = game.Run("--screenshot", "soon:x.png");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("not a frame number", result.Output);
    }

    [XvfbFact]
    public void An_unknown_scene_falls_back_to_the_start_scene_with_a_log_line()
    {
        using var game = new DesktopGame();
        var result = game.Run("--scene", "NoSuchScene", "--frames", "3");
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("scene \"NoSuchScene\" does not exist", result.Log);
        Assert.Contains("starting scene \"Start\"", result.Log);
    }
}
