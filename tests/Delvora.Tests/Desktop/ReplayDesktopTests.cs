/*
 * Checks replays end to end through the real game. One test plays a scripted, seeded run, verifies
 * the recorded file with the tool's command, then plays it back and compares the final pictures;
 * the other feeds the game a file that is no replay. Both runs of the first test share one data
 * folder, which lets it count the recorded runs afterwards.
 */
using Delvora.Game.Replay;
using Delvora.Tools;

namespace Delvora.Tests.Desktop;

public class ReplayDesktopTests
{
    [XvfbFact]
    public void A_scripted_run_writes_a_replay_that_verifies_and_plays_back_to_the_same_picture()
    {
        using var game = new DesktopGame();
        game.SavePlayer();
        // Right is released at frame 120, before left is pressed at 121, so the directions never
        // overlap.
        string script = game.WriteScript(
            "10 press right", "60 press jump", "75 release jump", "120 release right", "121 press left", "150 tap jump",
            "200 tap attack", "260 release left", "261 press right", "300 tap jump");
        const int frames = 400;
        // The screenshot is taken at the last frame, the same number the playback uses below.
        var played = game.Run(["--scene", "Jogo", "--seed", "5", "--script", script, "--frames", $"{frames}",
            .. game.Screenshots([("played", frames)])]);
        Assert.Equal(0, played.ExitCode);

        var archive = new ReplayArchive(game.DataDir);
        // Exactly one run must have been recorded; its path feeds both the verifier and the
        // viewer.
        string file = Assert.Single(archive.Runs());
        var replay = ReplayFile.Read(file);
        Assert.Equal(5, replay.seed);
        Assert.Equal("quit", replay.end.result);
        // The replay holds one entry for each frame played.
        Assert.Equal(frames, replay.frames.Count);
        Assert.True(File.Exists(Path.Combine(archive.Folder, ReplayArchive.BestName)));

        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, ReplayCommand.Verify(file, null, output, errors));
        Assert.Contains("\"verified\":true", output.ToString());

        // The viewer plays the same frames in a throwaway game; its last picture is the run's.
        var shown = game.Run(["--replay", file, "--frames", $"{frames}", .. game.Screenshots([("shown", frames)])]);
        Assert.Equal(0, shown.ExitCode);
        var a = PngReader.Read(game.Shot("played"));
        var b = PngReader.Read(game.Shot("shown"));
        // The viewer's status line is drawn after the picture is taken, so the two must match to the pixel.
        Assert.False(PictureChecks.Differs(a, b, 0, 0, DesktopGame.WindowWidth, DesktopGame.WindowHeight),
            "the replay's last frame differs from the run's");
        Assert.Single(archive.Runs()); // watching a replay records nothing
    }

    [XvfbFact]
    public void A_damaged_replay_gets_one_line_and_exit_code_2()
    {
        using var game = new DesktopGame();
        string bad = game.File("bad.dlvreplay");
        // Eight arbitrary bytes, so the file exists and can be opened but its content is rejected.
        File.WriteAllBytes(bad, [1, 2, 3, 4, 5, 6, 7, 8]);
        var result = game.Run("--replay", bad);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--replay: not a replay file", result.Output);
    }
}
