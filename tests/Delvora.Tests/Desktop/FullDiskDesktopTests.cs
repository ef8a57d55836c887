using System.Diagnostics;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Tools;

namespace Delvora.Tests.Desktop;

/// <summary>A desktop test that also needs a small file system of its own (a tmpfs, which root can mount); skipped with the reason otherwise.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    static readonly Lazy<string?> mountProblem = new(() => SmallDisk.Probe());

    public FullDiskFactAttribute()
    {
        Skip = DesktopGame.SkipReason ?? mountProblem.Value;
    }
}

/// <summary>A tmpfs of a given size mounted on a folder for the length of a test.</summary>
sealed class SmallDisk : IDisposable
{
    readonly string folder;

    public SmallDisk(string folder, string size)
    {
        this.folder = folder;
        Directory.CreateDirectory(folder);
        string? error = Run("mount", "-t", "tmpfs", "-o", $"size={size}", "tmpfs", folder);
        if (error != null)
            throw new InvalidOperationException($"mounting a tmpfs on {folder} failed: {error}");
    }

    /// <summary>Fills the file system up with one file, until the next write fails with "no space".</summary>
    public void Fill()
    {
        using var fs = new FileStream(Path.Combine(folder, "filler"), FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
                fs.Write(block);
        }
        catch (IOException e) when (e.HResult == 28 || e.Message.Contains("No space", StringComparison.Ordinal))
        {
        }
        try
        {
            fs.Flush();
        }
        catch (IOException)
        {
        }
    }

    public void Dispose() => Run("umount", "-l", folder);

    /// <summary>Why a tmpfs cannot be mounted here, or null when it can.</summary>
    public static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
            return "a small full file system is made with a Linux tmpfs";
        if (Environment.UserName != "root")
            return "mounting a small tmpfs for the full-disk run needs root";
        string probe = Path.Combine(Path.GetTempPath(), "delvora-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            string? error = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe);
            if (error != null)
                return $"a tmpfs cannot be mounted in this sandbox ({error.Trim()})";
            Run("umount", probe);
            return null;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }

    static string? Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : err;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }
}

public class FullDiskDesktopTests
{
    [FullDiskFact]
    public void On_a_full_data_disk_a_cave_plays_300_frames_the_game_quits_cleanly_and_the_old_save_verifies()
    {
        using var game = new DesktopGame();
        using var disk = new SmallDisk(game.DataDir, "2m");
        game.SavePlayer("Tester", s => s.saveCoinsData(777));
        // A first run with room leaves a log, preferences and the save as a player has them.
        var first = game.Run("--scene", "Jogo", "--frames", "30");
        Assert.True(first.ExitCode == 0, first.Output);
        string save = Path.Combine(game.DataDir, SaveStore.FileName);
        string leftover = AtomicFile.TempPath(game.DataDir, SaveStore.FileName, int.MaxValue - 1);
        // A write killed before its first block reached the disk (a block of its own would give the
        // log room again once it is cleaned).
        File.WriteAllText(leftover, "");
        byte[] before = File.ReadAllBytes(save);

        disk.Fill();
        var result = game.Run("--scene", "Jogo", "--frames", "300");

        Assert.True(result.ExitCode == 0, result.Output);
        string output = result.Output;
        int played = output.IndexOf("300 frames in", StringComparison.Ordinal);
        Assert.True(played >= 0, output);
        // The quit sequence ran after the last frame: the save and the preferences were tried and refused.
        int saveRefused = output.IndexOf($"could not write {save}: No space left on device", played, StringComparison.Ordinal);
        Assert.True(saveRefused > played, output);
        Assert.Contains("preferences could not be saved", output[played..]);
        Assert.Contains("the log file cannot be written (No space left on device", output);
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.Equal(0, SaveCommand.Verify(save, new StringWriter(), new StringWriter()));
        Assert.Equal(777, new SaveStore(game.DataDir, CatalogueSizes.Default).getSavedCoins());
        Assert.False(File.Exists(leftover));
        Assert.Empty(Directory.GetFiles(game.DataDir, ".*.tmp"));
        Assert.True(File.Exists(Path.Combine(game.DataDir, Log.PreviousFileName)));
    }
}

public class FileNoticeDesktopTests
{
    // Rows of the card's text band (reference rows 60 to 102 of 180) holding light text pixels.
    static int TextRows(PngReader.Picture p)
    {
        int rows = 0;
        for (int y = p.Height * 60 / 180; y < p.Height * 102 / 180; y++)
            for (int x = p.Width / 6; x < p.Width * 5 / 6; x++)
            {
                uint c = p.Pixel(x, y) >> 8;
                if ((c >> 16) > 200 && ((c >> 8) & 0xff) > 200 && (c & 0xff) > 180)
                {
                    rows++;
                    break;
                }
            }
        return rows;
    }

    [XvfbFact]
    public void Damaged_settings_and_save_are_told_one_after_the_other_on_a_readable_card()
    {
        using var game = new DesktopGame();
        Directory.CreateDirectory(game.DataDir);
        File.WriteAllText(Path.Combine(game.DataDir, SaveStore.FileName), "not a save");
        File.WriteAllText(Path.Combine(game.DataDir, "preferences.json"), "{\"DPI\": {\"float\": 1e39}, \"MusicVolume\": null}");
        // OK sits at the bottom of the card, in the middle of the 320 × 180 layout.
        string script = game.WriteScript("55 click 160 128", "75 click 160 128");
        var result = game.Run("--script", script, "--frames", "95",
            "--screenshot", "50:" + game.Shot("settings"), "--screenshot", "70:" + game.Shot("save"), "--screenshot", "90:" + game.Shot("closed"));

        Assert.True(result.ExitCode == 0, result.Output);
        string log = result.Log;
        int settings = log.IndexOf("file notice shown: SETTINGS RESET", StringComparison.Ordinal);
        int read = log.IndexOf("notice about preferences.json read", StringComparison.Ordinal);
        int save = log.IndexOf("file notice shown: SAVE FILE SET ASIDE", StringComparison.Ordinal);
        int closed = log.IndexOf("notice about SavedData.dat read", StringComparison.Ordinal);
        Assert.True(settings >= 0 && settings < read && read < save && save < closed, log);
        Assert.Single(Directory.GetFiles(game.DataDir, "preferences.damaged-*.json"));
        Assert.Single(Directory.GetFiles(game.DataDir, "SavedData.rejected-*.dat"));

        // The cards show three and four lines of light text; once closed, the name screen's field and caret remain.
        var first = PngReader.Read(game.Shot("settings"));
        var second = PngReader.Read(game.Shot("save"));
        var after = PngReader.Read(game.Shot("closed"));
        int lineRows = first.Height * 7 / 180; // one line of the 8-pixel font
        Assert.True(TextRows(first) >= 3 * lineRows, $"the settings card shows {TextRows(first)} rows of text");
        Assert.True(TextRows(second) >= 4 * lineRows, $"the save card shows {TextRows(second)} rows of text");
        Assert.True(TextRows(after) < 2 * lineRows, $"{TextRows(after)} rows of light text remain after the cards closed");
        Assert.True(PictureChecks.Differs(first, second, 0, 0, first.Width, first.Height, 4));
    }
}
