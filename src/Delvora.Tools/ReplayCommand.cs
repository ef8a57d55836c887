using System.CommandLine;
using System.Text.Json;
using Delvora.Game.Replay;
using Delvora.Platform;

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
        verify.SetAction(result => Verify(result.GetValue(file)!.FullName, result.GetValue(content)?.FullName, Console.Out, Console.Error));
        return new Command("replay", "check recorded runs") { verify };
    }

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
        if (replay.build != ReplaySession.BuildId)
            errors.WriteLine($"replay verify: recorded by build {replay.build}, checked by {ReplaySession.BuildId}; playback is exact only on the same build");
        var verdict = ReplayVerifier.Verify(replay, contentDir == null ? null : new Assets(contentDir));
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
            summary["firstDifferentFrame"] = verdict.firstDifferentFrame;
            summary["reason"] = verdict.reason;
        }
        output.WriteLine(JsonSerializer.Serialize(summary));
        return verdict.matches ? 0 : 1;
    }
}
