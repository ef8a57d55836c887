/*
 * Starts delvora-tools.dll in a dotnet process of its own for each case and checks the exit code
 * and the lines on standard error. Run does the launching, and Blocked makes an output path that
 * must fail. xUnit builds a new instance per case, so the constructor and Dispose give each one
 * its own folder.
 */
using System.Diagnostics;

namespace Delvora.Tests.Tools;

/// <summary>
/// The tools run as a user runs them: an output path that cannot be written, or a value of the
/// wrong kind, gives one clear line and a non-zero exit code, never a stack trace or a .NET type.
/// </summary>
public sealed class ToolCommandLineTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "delvora-tools-test-" + Guid.NewGuid().ToString("N"));

    public ToolCommandLineTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static (int code, string[] lines) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "delvora-tools.dll"));
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard output is drained in the background while standard error is read to its end.
        // Reading them one after the other could lock both processes if the tool filled the pipe
        // that was not being read.
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the tool did not finish");
        _ = stdout.Result;
        // Blank lines and line-end characters are dropped, so one entry means exactly one line of
        // message.
        return (p.ExitCode, stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    // A path below a plain file cannot be created, for any user (root included).
    string Blocked(string name)
    {
        string file = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(file, "");
        return Path.Combine(file, name);
    }

    [Theory]
    [InlineData("cave", "x.png")]
    [InlineData("sprite-sheet", "sheet.png")]
    [InlineData("render-sound", "wavs")]
    public void An_output_path_that_cannot_be_written_gives_one_line_and_exit_code_1(string tool, string name)
    {
        string target = Blocked(name);
        // Apart from the target, the arguments are meant to be valid, so the path is what fails.
        string[] args = tool switch
        {
            "cave" => ["cave", "--seed", "3", "--png", target],
            "sprite-sheet" => ["sprite-sheet", "--out", target, "--only", "Sprites/Portals"],
            _ => ["render-sound", "Sounds/coinPick", "--out", target],
        };
        var (code, lines) = Run(args);

        Assert.Equal(1, code);
        Assert.True(lines.Length == 1, string.Join("\n", lines));
        Assert.StartsWith($"cannot write {target}", lines[0]);
        // A .NET stack trace indents its frames this way.
        Assert.DoesNotContain("   at ", lines[0]);
    }

    [Theory]
    [InlineData("--seed", "abc", "--seed: \"abc\" is not a whole number")]
    [InlineData("--cols", "wide", "--cols: \"wide\" is not a whole number")]
    [InlineData("--colour", "red", "Unrecognized command or argument '--colour'")]
    public void A_value_of_the_wrong_kind_is_named_in_words_with_exit_code_2(string option, string value, string message)
    {
        // The other options come with a valid seed, so only the tested value is at fault; a bad
        // seed has to stand alone.
        string[] args = option == "--seed" ? ["cave", option, value] : ["cave", "--seed", "3", option, value];
        var (code, lines) = Run(args);

        // Code 2 marks a bad command line, apart from the 1 of a failed write.
        Assert.Equal(2, code);
        Assert.True(lines.Length == 1, string.Join("\n", lines));
        Assert.StartsWith(message, lines[0]);
        Assert.DoesNotContain("System.", lines[0]);
    }
}
