/*
 * Checks or draws a recorded run from a replay file. Create builds the two subcommands, and each
 * action silences the console log before it calls Verify or Map. Both methods start with
 * ReplayFile.Read and turn a ReplayFormatException into one line on the error stream and exit code
 * 1. Verify then hands the replay to ReplayVerifier and prints its verdict as JSON, while Map has
 * CaveMap draw the run and writes the picture as PNG.
 */
using System.CommandLine;
using System.Text.Json;
using Delvora.Game.Replay;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Tools;

/// <summary>
/// <c>replay verify FILE</c>: plays a replay back headless, checks every state hash, and prints a
/// JSON summary. Exit 0 when everything matches, 1 when the run came out otherwise (the summary
/// names the first frame that differs) or the file cannot be read (one line on the error stream).
/// </summary>
public static class ReplayCommand
{
    public static Command Create()
    {
        var file = new Argument<FileInfo>("FILE") { Description = "the replay file (.dlvreplay)" };
        var content = new Option<DirectoryInfo?>("--content") { Description = "content folder (default: the one beside the tools)" };
        var verify = new Command("verify", "re-simulate a replay headless and check every state hash") { file, content };
        // The game's own log lines (sounds rendering, frame times) are not these commands' output.
        verify.SetAction(result =>
        {
            Log.Console = false;
            return Verify(result.GetValue(file)!.FullName, result.GetValue(content)?.FullName, Console.Out, Console.Error);
        });
        var mapFile = new Argument<FileInfo>("FILE") { Description = "the replay file (.dlvreplay)" };
        var png = new Option<FileInfo>("--png") { Description = "where to write the picture", Required = true };
        var mapContent = new Option<DirectoryInfo?>("--content") { Description = "content folder (default: the one beside the tools)" };
        var map = new Command("map", "draw the caves of a run with the hero's route, the Ghost's path, loot left and kills") { mapFile, png, mapContent };
        map.SetAction(result =>
        {
            Log.Console = false;
            return Map(result.GetValue(mapFile)!.FullName, result.GetValue(png)!.FullName, result.GetValue(mapContent)?.FullName, Console.Error);
        });
        return new Command("replay", "check and draw recorded runs") { verify, map };
    }

    /// <summary>
    /// Returns 0 once the picture is written. The replay is read and the whole image drawn before
    /// PngWriter is called, so a replay that cannot be read leaves an existing pngFile as it was.
    /// </summary>
    public static int Map(string path, string pngFile, string? contentDir, TextWriter errors)
    {
        try
        {
            var replay = ReplayFile.Read(path);
            var image = CaveMap.RenderRun(contentDir == null ? Assets.Default() : new Assets(contentDir), replay);
            PngWriter.Write(pngFile, image);
            return 0;
        }
        catch (ReplayFormatException e)
        {
            errors.WriteLine($"replay map: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"replay map: cannot write {pngFile}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Writes a single JSON line to output, and only if the replay could be read; messages go to
    /// errors, so a script can parse output as it stands.
    /// </summary>
    public static int Verify(string path, string? contentDir, TextWriter output, TextWriter errors)
    {
        RunReplay replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayFormatException e)
        {
            errors.WriteLine($"replay verify: {e.Message}");
            return 1;
        }
        // A different build only brings a warning: the check still runs, and the verdict alone
        // decides the exit code.
        if (replay.build != ReplaySession.BuildId)
            errors.WriteLine($"replay verify: recorded by build {replay.build}, checked by {ReplaySession.BuildId}; playback is exact only on the same build");
        // Without a content folder the verifier gets null and the choice is left to it, whereas
        // Map passes Assets.Default() itself.
        var verdict = ReplayVerifier.Verify(replay, contentDir == null ? null : new Assets(contentDir));
        // On a match the figures are those of the playback; otherwise they are the ones recorded
        // in the file, so depth, coins or kills in a failed summary are the recording's claim and
        // not a checked result.
        var end = verdict.matches ? verdict.end : replay.end;
        var summary = new Dictionary<string, object?>
        {
            ["verified"] = verdict.matches,
            ["seed"] = replay.seed,
            ["depthReached"] = end.depthReached,
            ["result"] = end.result,
            ["coins"] = end.coins,
            ["gems"] = end.gems,
            ["kills"] = end.kills,
            ["frames"] = end.frames,
            ["playTime"] = Math.Round(end.playSeconds, 2),
            ["hashesChecked"] = verdict.hashesChecked,
        };
        if (!verdict.matches)
        {
            // These two keys exist only when verification failed, so a reader of the JSON should
            // test "verified" before looking for them.
            summary["firstDifferentFrame"] = verdict.firstDifferentFrame;
            summary["reason"] = verdict.reason;
        }
        output.WriteLine(JsonSerializer.Serialize(summary));
        return verdict.matches ? 0 : 1;
    }
}
