using System.Diagnostics;
using Delvora.Game.Progress;
using Delvora.Tools;

namespace Delvora.Tests.Desktop;

/// <summary>The built game with --online against the built server on a loopback port.</summary>
public class OnlineDesktopTests
{
    /// <summary>The server as built beside the game (src/Delvora.Server/bin/CONFIG/TFM).</summary>
    sealed class ServerProcess : IDisposable
    {
        readonly Process process;

        public ServerProcess(string database)
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string dll = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(DesktopGame.GamePath!))!)!,
                "..", "..", "Delvora.Server", "bin", here.Parent!.Name, here.Name, "delvora-server.dll");
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { Path.GetFullPath(dll), "serve", "--urls", "http://127.0.0.1:0", "--db", database })
                info.ArgumentList.Add(a);
            info.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
            process = Process.Start(info)!;
            var until = DateTime.UtcNow.AddSeconds(60);
            while (Address == null && DateTime.UtcNow < until && process.StandardOutput.ReadLine() is { } line)
                if (line.Contains("Now listening on:"))
                    Address = line[line.IndexOf("http", StringComparison.Ordinal)..].Trim();
            Assert.NotNull(Address);
        }

        public string? Address { get; }

        public void Dispose()
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
    }

    static SaveFile.SaveManager ReadSave(DesktopGame game) =>
        SaveStreamReader.TryRead(File.ReadAllBytes(Path.Combine(game.DataDir, SaveStore.FileName)), 4096, out string? error)
        ?? throw new InvalidOperationException(error);

    [XvfbFact]
    public void A_player_online_uploads_at_the_menu_and_a_linked_computer_downloads_and_merges_that_save()
    {
        using var first = new DesktopGame();
        using var server = new ServerProcess(first.File("server.db"));
        first.SavePlayer("Tester", store => store.saveCoinsData(500));

        var one = first.Run("--online", server.Address!, "--frames", "300");
        Assert.True(one.ExitCode == 0, one.Output);
        Assert.Contains("online games: the server at http://127.0.0.1:", one.Log);
        Assert.DoesNotContain("could not", one.Log);

        var code = new StringWriter();
        var errors = new StringWriter();
        Assert.True(OnlineCommand.LinkCode(server.Address!, first.DataDir, code, errors) == 0, errors.ToString());

        using var second = new DesktopGame();
        second.SavePlayer("Other", store => store.saveCoinsData(40));
        Assert.True(OnlineCommand.Link(server.Address!, second.DataDir, code.ToString().Trim(), new StringWriter(), errors) == 0, errors.ToString());

        var two = second.Run("--online", server.Address!, "--frames", "300");
        Assert.True(two.ExitCode == 0, two.Output);
        var merged = ReadSave(second);
        Assert.Equal("Tester", merged.userName); // the first computer's record came down
        Assert.Equal(500 + 40, merged.coins); // and the second's own coins were added to it
        // Neither device's secret reached its log.
        foreach (var game in new[] { first, second })
        {
            string secret = File.ReadAllText(Directory.GetFiles(game.DataDir, "device-secret", SearchOption.AllDirectories).Single());
            Assert.DoesNotContain(secret, one.Log + two.Log);
        }
    }
}
