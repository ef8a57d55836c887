/*
 * Turns a list of step strings into one bash script and runs it under xvfb-run. Run writes the
 * script that Script builds into the game's folder, waits for it, and returns the exit code, the
 * console output and the game's log. The script starts the game in the background, waits for its
 * window, performs the steps in order and ends the game, exiting with 0 when it gets through the
 * steps and 3 when a wait fails. Tests need KeyedFact, because the tool paths are null where a
 * tool is missing.
 */
using System.Diagnostics;
using System.Text;

namespace Delvora.Tests.Desktop;

/// <summary>
/// Runs the desktop game under xvfb-run and drives it with real X key events (xdotool), the way
/// a player's keyboard does, step by step: "wait TEXT [N]" (until N log lines hold TEXT),
/// "key K…", "hold K SECONDS", "type TEXT", "sleep SECONDS", "shot NAME" (the screen as
/// NAME.png). When the steps are done the game is ended.
/// </summary>
static class KeyedRun
{
    /// <summary>
    /// Covers the whole script. A single wait gives up after roughly 40 seconds, so it normally
    /// reports its own failure first.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public static string? Xdotool { get; } = Find("xdotool");
    public static string? Import { get; } = Find("import");

    /// <summary>Why a keyed desktop test cannot run here, or null.</summary>
    public static string? SkipReason => DesktopGame.SkipReason
        ?? (Xdotool == null ? "xdotool is not installed, so no key events can be sent to the window (.ci/run installs it)"
        : Import == null ? "ImageMagick's import is not installed, so the screen cannot be captured" : null);

    public static DesktopGame.Result Run(DesktopGame game, string[] args, params string[] steps)
    {
        string script = game.File("keys.sh");
        File.WriteAllText(script, Script(game, args, steps));
        var psi = new ProcessStartInfo(DesktopGame.XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in (string[])[.. DesktopGame.XvfbArguments(DesktopGame.WindowWidth, DesktopGame.WindowHeight, game.Folder), "bash", script])
            psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // Applied last, so the game's own variables win over the one set above.
        foreach (var (k, v) in game.Environment)
            psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the script runs; a full, unread pipe would block the child
        // and it would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            // Killing only xvfb-run could leave the shell and game alive, holding the pipes open
            // so that stderr.Result never completes.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the keyed run did not finish within {Timeout.TotalSeconds} s:\n{stderr.Result}");
        }
        string log = File.Exists(game.LogFile) ? File.ReadAllText(game.LogFile) : "";
        return new DesktopGame.Result(p.ExitCode, stdout.Result + stderr.Result, log);
    }

    static string Script(DesktopGame game, string[] args, string[] steps)
    {
        // There is no "set -e", so a failing command does not stop the script by itself; only the
        // calls to fail do.
        var sb = new StringBuilder("set -u\n");
        sb.Append("log=").Append(Quote(game.LogFile)).Append('\n');
        // Lines left by an earlier run of the same game would otherwise satisfy a wait at once.
        sb.Append("rm -f \"$log\"\n");
        sb.Append("dotnet ").Append(Quote(DesktopGame.GamePath!)).Append(" --data-dir ").Append(Quote(game.DataDir));
        foreach (string a in args)
            sb.Append(' ').Append(Quote(a));
        sb.Append(" &\ngame=$!\n");
        // Fails the run at the first step that times out, so a test never reads a half-done run as done.
        sb.Append("fail() { echo \"keyed run: $1\" >&2; kill $game 2>/dev/null; wait $game; exit 3; }\n");
        // With --sync xdotool blocks until the window exists, so no key is sent before there is a
        // window.
        sb.Append(Quote(Xdotool!)).Append(" search --sync --name Delvora >/dev/null || fail 'no window'\n");
        foreach (string step in steps)
        {
            string[] w = step.Split(' ', 2);
            string rest = w.Length > 1 ? w[1] : "";
            switch (w[0])
            {
                case "wait":
                    {
                        int n = 1;
                        string text = rest;
                        int space = rest.LastIndexOf(' ');
                        // A trailing number is the count: "wait main menu 2" needs two lines with
                        // "main menu". Text that itself ends in a number needs an explicit count,
                        // as in "wait level 3 1".
                        if (space > 0 && int.TryParse(rest[(space + 1)..], out int count))
                            (n, text) = (count, rest[..space]);
                        // Polls up to 400 times, 0.1 s apart, and fails early if the game has gone
                        // (kill -0 only tests for the process). The count is taken again after the
                        // loop, because running out of rounds and breaking out look the same
                        // there.
                        sb.Append("for i in $(seq 400); do [ \"$(grep -cF -- ").Append(Quote(text)).Append(" \"$log\" 2>/dev/null)\" -ge ").Append(n)
                          .Append(" ] && break; kill -0 $game 2>/dev/null || fail ").Append(Quote("game ended before: " + text))
                          .Append("; sleep 0.1; done; [ \"$(grep -cF -- ").Append(Quote(text)).Append(" \"$log\")\" -ge ").Append(n)
                          .Append(" ] || fail ").Append(Quote("timed out waiting for: " + text)).Append('\n');
                        break;
                    }
                case "key":
                    // Left unquoted so that "key Down Return" reaches xdotool as two keys.
                    sb.Append(Quote(Xdotool!)).Append(" key --delay 150 ").Append(rest).Append("\nsleep 0.15\n");
                    break;
                case "hold":
                    {
                        var parts = rest.Split(' ');
                        sb.Append(Quote(Xdotool!)).Append(" keydown ").Append(parts[0]).Append("\nsleep ").Append(parts[1]).Append('\n')
                          .Append(Quote(Xdotool!)).Append(" keyup ").Append(parts[0]).Append('\n');
                        break;
                    }
                case "type":
                    sb.Append(Quote(Xdotool!)).Append(" type --delay 120 ").Append(Quote(rest)).Append('\n');
                    break;
                case "sleep":
                    sb.Append("sleep ").Append(rest).Append('\n');
                    break;
                case "shot":
                    // PNG24 forces 8-bit RGB, a form PngReader accepts.
                    sb.Append(Quote(Import!)).Append(" -window root ").Append(Quote("PNG24:" + game.Shot(rest))).Append('\n');
                    break;
                default:
                    throw new ArgumentException($"unknown step \"{step}\"");
            }
        }
        // Waiting after the kill lets the game finish before the script ends; its own exit status
        // is dropped.
        sb.Append("kill $game 2>/dev/null\nwait $game\nexit 0\n");
        return sb.ToString();
    }

    /// <summary>
    /// Closes the quotes, adds an escaped quote and reopens them: it's becomes 'it'\''s'.
    /// </summary>
    static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    static string? Find(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}

/// <summary>A desktop test driven by real key events; skipped, with the reason, where xvfb-run, xdotool or ImageMagick is missing.</summary>
public sealed class KeyedFactAttribute : FactAttribute
{
    public KeyedFactAttribute()
    {
        Skip = KeyedRun.SkipReason;
    }
}
