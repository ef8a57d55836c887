/*
 * Runs the built game as a separate process and judges it from outside, by its exit code, its
 * combined standard output and error, and the files it leaves behind. Each test makes its own
 * DesktopGame, whose fresh folder is deleted on disposal, so the tests share no files and need no
 * order. RunWithoutDisplay removes the display variables before the start, so no window can open
 * while an option, a script or the help text is checked. Lines then cuts the output into single
 * messages to be counted and matched.
 */
namespace Delvora.Tests.Desktop;

/// <summary>
/// The game's command line, run as a user would run it: mistakes stop it with one line and exit
/// code 2 before anything else happens, --help explains the scenes and scripts, and a session
/// without a display gets one line and exit code 1 instead of a crash.
/// </summary>
public class CommandLineTests
{
    /// <summary>
    /// Trimming also takes off the \r of a Windows line end, and a line holding only spaces is
    /// dropped, so the counts in the tests cover only lines with text.
    /// </summary>
    static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Each message is only the expected start of the line, so the NoSuchScene case can end at
    /// "(scenes: " without repeating the list. 99999999999 is all digits but above int.MaxValue
    /// (2147483647), and expects the same refusal as "twelve".
    /// </summary>
    public static TheoryData<string[], string> BadOptions() => new()
    {
        { ["--frmaes", "10"], "Unrecognized command or argument '--frmaes'" },
        { ["--seed", "twelve"], "--seed: \"twelve\" is not a whole number" },
        { ["--seed", "99999999999"], "--seed: \"99999999999\" is not a whole number" },
        { ["--seed"], "Required argument missing for option: '--seed'" },
        { ["--frames", "-1"], "--frames: \"-1\" is not a frame count (0 or more; 0 runs until the window is closed)" },
        { ["--frames", "1.5"], "--frames: \"1.5\" is not a frame count" },
        { ["--debug", "yes"], "Unrecognized command or argument 'yes'" },
        { ["--screenshot", "soon:x.png"], "--screenshot: \"soon\" is not a frame number (1 or more)" },
        { ["--scene", "NoSuchScene"], "--scene: there is no scene \"NoSuchScene\" (scenes: " },
        { ["--scene", "mainmenu"], "--scene: there is no scene \"mainmenu\"; did you mean \"MainMenu\"?" },
        { ["--script", "no-such-script.txt"], "--script: script no-such-script.txt cannot be read: there is no such file" },
    };

    [GameBuiltTheory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_option_stops_the_game_with_one_clear_line_and_exit_code_2(string[] args, string message)
    {
        using var game = new DesktopGame();
        // The case's arguments go last, so the bare --seed has nothing after it that could be
        // taken as its value.
        var result = game.RunWithoutDisplay(["--data-dir", game.DataDir, .. args]);

        Assert.Equal(2, result.ExitCode);
        var lines = Lines(result.Output);
        Assert.True(lines.Length == 1, result.Output);
        Assert.StartsWith(message, lines[0]);
        // An exception's type name or stack trace would bring "System." into the output.
        Assert.DoesNotContain("System.", result.Output);
        // DesktopGame creates its folder but only names the data directory inside it, so if that
        // directory exists, the game made it.
        Assert.False(Directory.Exists(game.DataDir), "a refused command line still wrote into the data directory");
    }

    [GameBuiltFact]
    public void A_script_with_an_unknown_control_or_an_unreadable_line_fails_the_run_and_names_every_mistake()
    {
        using var game = new DesktopGame();
        string script = game.WriteScript(
            "# a control spelt wrong, a line without its frame, a click without Y; the rest is fine",
            "10 tap jmup",
            "soon press jump",
            "12 click 40",
            "13 key Banana",
            "14 tap jump");
        var result = game.RunWithoutDisplay("--data-dir", game.DataDir, "--script", script, "--frames", "20");

        Assert.Equal(2, result.ExitCode);
        var lines = Lines(result.Output);
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("--script: script script.txt line 2: unknown control \"jmup\" (controls: left, right, jump,", lines[0]);
        Assert.StartsWith("--script: script script.txt line 3: \"soon\" is not a frame number", lines[1]);
        Assert.StartsWith("--script: script script.txt line 4: click needs X Y", lines[2]);
        Assert.StartsWith("--script: script script.txt line 5: key needs one of Backspace", lines[3]);
    }

    [GameBuiltFact]
    public void Help_lists_every_scene_what_frames_0_means_and_the_script_format()
    {
        using var game = new DesktopGame();
        var result = game.RunWithoutDisplay("--help");

        Assert.Equal(0, result.ExitCode);
        // The name must stand on the indented line right below the heading. The \b on both sides
        // keeps "Start" from being satisfied by "Startup".
        foreach (string scene in (string[])["Startup", "MainMenu", "Jogo", "Tutorial", "Settings", "Start", "Gallery"])
            Assert.Matches($@"Scenes \(--scene NAME[^\n]*\n  [^\n]*\b{scene}\b", result.Output.Replace("\r\n", "\n"));
        Assert.Contains("--frames 0, or no --frames, runs until the window is closed", result.Output);
        Assert.Contains("\"FRAME ACTION ARGUMENTS\"", result.Output);
        Assert.Contains("Controls: left, right, jump, attack", result.Output);
        Assert.Contains("50 click 230 64", result.Output);
    }

    [GameBuiltTheory]
    [InlineData(null)]
    [InlineData(":4711")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_code_1(string? display)
    {
        using var game = new DesktopGame();
        // Start applies these variables after removing the inherited DISPLAY, so :4711 reaches the
        // game; with null, none is set.
        if (display != null)
            game.Environment["DISPLAY"] = display; // a display no server answers on
        var result = game.RunWithoutDisplay("--data-dir", game.DataDir, "--frames", "3");

        Assert.Equal(1, result.ExitCode);
        Assert.Equal(["no display: the game needs a graphical session (or xvfb-run)"], Lines(result.Output));
    }

    [GameBuiltFact]
    public void Reading_the_command_line_leaves_the_temporary_folder_alone()
    {
        // An engine tidies unfinished writes in its folder and reads its preferences there: reading
        // the command line (the scene names, the help) must make none in the shared temporary folder.
        using var game = new DesktopGame();
        string temp = game.File("tmp");
        Directory.CreateDirectory(temp);
        string foreign = Path.Combine(temp, ".notes.txt.999999.tmp"), prefs = Path.Combine(temp, "preferences.json");
        File.WriteAllText(foreign, "another program's half-written file");
        File.WriteAllText(prefs, "not ours");
        // On Unix, .NET reads the temporary path from TMPDIR, so only the game's process takes the
        // prepared folder for the shared one.
        game.Environment["TMPDIR"] = temp;

        var result = game.RunWithoutDisplay("--help");

        Assert.Equal(0, result.ExitCode);
        Assert.True(File.Exists(foreign), "the game removed a file it did not write");
        Assert.Equal("not ours", File.ReadAllText(prefs));
        // Two is the number of files planted above; subfolders count as entries too.
        Assert.Equal(2, Directory.GetFileSystemEntries(temp).Length); // and left nothing of its own there
    }
}
