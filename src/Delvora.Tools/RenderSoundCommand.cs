/*
 * Renders sound and music to WAV files with a table of their length, peak and render time, or
 * times the background render of the game. The action set up in Create picks the path: --prerender
 * goes to TimePrerender, anything else to Run. Run gathers a work list, makes the output folder,
 * then renders, writes and reports one entry at a time. Both return the process exit code and keep
 * no state between calls.
 */
using System.CommandLine;
using System.Diagnostics;
using Delvora.Game.Audio;
using Delvora.Platform;

namespace Delvora.Tools;

/// <summary>
/// <c>render-sound</c>: renders sound and music files to WAV so they can be listened to and
/// measured. Takes asset paths ("Sounds/coinPick", "Music/lobby0") or JSON files, or <c>--all</c>.
/// </summary>
public static class RenderSoundCommand
{
    public static Command Create()
    {
        // Zero paths must parse, since --all and --prerender need none; Run itself turns away an
        // empty list.
        var paths = new Argument<string[]>("paths") { Description = "asset paths such as Sounds/coinPick, or .json files", Arity = ArgumentArity.ZeroOrMore };
        var output = new Option<string>("--out", "-o") { Description = "folder for the WAV files", DefaultValueFactory = _ => "." };
        var content = new Option<string?>("--content") { Description = "content folder (default: the one beside the tool)" };
        var all = new Option<bool>("--all") { Description = "render every file in Sounds/ and Music/" };
        var prerender = new Option<bool>("--prerender") { Description = "time the game's background render of all sounds and music into an empty cache, keep nothing" };
        var command = new Command("render-sound", "render sound and music files to WAV") { paths, output, content, all, prerender };
        command.SetAction(result =>
        {
            string? contentDir = result.GetValue(content);
            // Tested first, so with --prerender the paths, --out and --all have no effect.
            if (result.GetValue(prerender))
                return TimePrerender(contentDir != null ? new Assets(contentDir) : Assets.Default());
            return Run(result.GetValue(paths) ?? [], result.GetValue(output) ?? ".", contentDir, result.GetValue(all));
        });
        return command;
    }

    static int TimePrerender(Assets assets)
    {
        // The game's background render ahead, into a cache folder of its own that is removed after.
        string folder = Path.Combine(Path.GetTempPath(), "delvora-render-ahead-" + Guid.NewGuid().ToString("N"));
        try
        {
            var watch = Stopwatch.StartNew();
            var task = SoundClipLoader.RenderAhead(assets, folder);
            // Read before Wait, so it holds only the time the call kept its caller; the later
            // reading covers the whole render.
            long returned = watch.ElapsedMilliseconds;
            task.Wait();
            var cache = new RenderCache(folder);
            // A missing cache folder counts as 0 files, which makes the exit code 1.
            int files = Directory.Exists(cache.Folder) ? Directory.GetFiles(cache.Folder, "*.pcm").Length : 0;
            Console.WriteLine($"render ahead of {files} files on {SoundClipLoader.BackgroundParallelism} threads: returned after {returned} ms, all done after {watch.ElapsedMilliseconds} ms");
            return files > 0 ? 0 : 1;
        }
        finally
        {
            // Delete throws on a folder that does not exist, which would hide an exception already
            // on its way out of the try block.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    public static int Run(string[] paths, string outDir, string? contentDir, bool all)
    {
        Assets assets = contentDir != null ? new Assets(contentDir) : Assets.Default();
        var todo = new List<string>(paths);
        if (all)
        {
            // Adds to the paths named by hand; listed entries with no .json file are left out.
            foreach (string folder in new[] { "Sounds", "Music" })
                todo.AddRange(assets.List(folder).Where(p => assets.FindFile(p, ".json") != null));
        }
        if (todo.Count == 0)
        {
            Console.Error.WriteLine("render-sound: name at least one sound, or --all");
            return 2;
        }

        if (!OutputFile.TryWrite(outDir, () => Directory.CreateDirectory(outDir), Console.Error))
            return 1;
        int failed = 0;
        Console.WriteLine($"{"asset",-28} {"seconds",8} {"peak",6} {"ms",6}  loop");
        foreach (string path in todo)
        {
            var watch = Stopwatch.StartNew();
            // Only an existing file ending in .json is read directly; everything else, such as
            // "Sounds/coinPick", is looked up as an asset.
            RenderedClip? clip = path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && File.Exists(path)
                ? SynthContent.Render(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path))
                : SynthContent.Load(assets, path);
            long ms = watch.ElapsedMilliseconds;
            if (clip == null)
            {
                // A null clip does not stop the run: the rest are still rendered and the exit code
                // becomes 1. A failed write below ends the run at once.
                failed++;
                continue;
            }
            // Only the last part of the path names the file: "Sounds\coinPick" gives coinPick.wav
            // in outDir. Backslashes are replaced because not every platform treats them as
            // separators.
            string file = Path.Combine(outDir, Path.GetFileNameWithoutExtension(path.Replace('\\', '/')) + ".wav");
            if (!OutputFile.TryWrite(file, () =>
            {
                using var stream = File.Create(file);
                WavFile.Write(stream, clip.Samples);
            }, Console.Error))
                return 1;
            Console.WriteLine($"{path,-28} {clip.Seconds,8:0.000} {MixEffects.Peak(clip.Samples),6:0.00} {ms,6}  {(clip.Loop ? "yes" : "")}");
        }
        return failed == 0 ? 0 : 1;
    }
}
