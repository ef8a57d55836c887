using System.CommandLine;
using Delvora.Game.LevelGen;
using Delvora.Game.LevelGen.Solver;
using Delvora.Platform;

namespace Delvora.Tools;

/// <summary>
/// <c>rooms-check [--content DIR]</c>: checks every block template of the content with
/// <see cref="RoomCheck"/> (on every core) and prints each failing template with what fails, then a
/// count per code. The template generator runs it over its candidates and keeps the rooms that pass.
/// </summary>
public static class RoomsCheckCommand
{
    public static Command Create()
    {
        var content = new Option<DirectoryInfo?>("--content") { Description = "content folder (default: the one beside the tools)" };
        var all = new Option<bool>("--all") { Description = "print every failure of a template, not only the first" };
        var command = new Command("rooms-check", "check that every block template joins its doors with the hero's real moves") { content, all };
        command.SetAction(result => Run(result.GetValue(content)?.FullName, result.GetValue(all), Console.Out));
        return command;
    }

    public static int Run(string? contentDir, bool all, TextWriter output)
    {
        var assets = contentDir == null ? Assets.Default() : new Assets(contentDir);
        var templates = new BlockTemplates(assets);
        var jobs = BlockCode.All.SelectMany(code => Enumerable.Range(0, templates.Count(code)).Select(k => (code, k, grid: templates.Get(code, k)))).ToList();
        var results = new (string code, int k, List<string> failures)[jobs.Count];
        Parallel.For(0, jobs.Count, i => results[i] = (jobs[i].code, jobs[i].k, RoomCheck.Failures(jobs[i].code, jobs[i].grid)));
        int failed = 0;
        foreach (var (code, k, failures) in results)
        {
            if (failures.Count == 0)
            {
                output.WriteLine($"pass block-{code}-{k}");
                continue;
            }
            failed++;
            output.WriteLine($"fail block-{code}-{k}: {(all ? string.Join("; ", failures) : failures[0] + (failures.Count > 1 ? $" (and {failures.Count - 1} more)" : ""))}");
        }
        foreach (string code in BlockCode.All)
            output.WriteLine($"code {code}: {results.Count(r => r.code == code && r.failures.Count == 0)} of {results.Count(r => r.code == code)} pass");
        output.WriteLine($"templates {results.Length}, failing {failed}");
        return 0;
    }
}
