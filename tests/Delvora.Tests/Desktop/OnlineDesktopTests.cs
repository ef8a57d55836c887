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
            Database = database;
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string dll = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(DesktopGame.GamePath!))!)!,
                "..", "..", "Delvora.Server", "bin", here.Parent!.Name, here.Name, "delvora-server.dll");
            Dll = Path.GetFullPath(dll);
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { Dll, "serve", "--urls", "http://127.0.0.1:0", "--db", database })
                info.ArgumentList.Add(a);
            info.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
            process = Process.Start(info)!;
            var until = DateTime.UtcNow.AddSeconds(60);
            while (Address == null && DateTime.UtcNow < until && process.StandardOutput.ReadLine() is { } line)
                if (line.Contains("Now listening on:"))
                    Address = line[line.IndexOf("http", StringComparison.Ordinal)..].Trim();
            Assert.NotNull(Address);
            // Read on, so a busy server never stops on a full pipe.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
        }

        public string? Address { get; }
        public string Dll { get; }
        public string Database { get; }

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

    /// <summary>The save as "delvora-tools save show" prints it, with its tamper check.</summary>
    static System.Text.Json.JsonElement ShowSave(DesktopGame game)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.True(SaveCommand.Show(Path.Combine(game.DataDir, SaveStore.FileName), output, errors) == 0, errors.ToString());
        return System.Text.Json.JsonDocument.Parse(output.ToString()).RootElement;
    }

    static (string name, int coins, int record, bool tamper) Summary(System.Text.Json.JsonElement save) =>
        (save.GetProperty("userName").GetString()!, save.GetProperty("coins").GetInt32(), save.GetProperty("record").GetInt32(),
            save.GetProperty("tamperCheck").GetBoolean());

    /// <summary>The counts "delvora-server stats" prints for the server's database.</summary>
    static System.Text.Json.JsonElement Stats(ServerProcess server)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { server.Dll, "stats", "--db", server.Database })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        return System.Text.Json.JsonDocument.Parse(output).RootElement;
    }

    // Frames of a run, in the 320 x 180 layout: PLAY on the main menu; in the cave (with --debug)
    // the hero is put at the totem key, takes it and is put at the exit portal, which leads to the
    // second cave; there the pause screen's EXIT leaves for the menu, which reports the depth.
    static readonly string[] RunToTheSecondCave =
    [
        "150 click 270 82",
        "700 tap debugTotem",
        "720 tap pick",
        "760 tap debugPortal",
        "1400 tap pause",
        "1440 click 160 106",
    ];

    [XvfbFact]
    public void A_player_online_uploads_at_the_menu_reports_a_run_and_a_linked_computer_downloads_and_merges_that_save()
    {
        using var first = new DesktopGame { Timeout = TimeSpan.FromSeconds(180) };
        using var server = new ServerProcess(first.File("server.db"));
        first.SavePlayer("Tester", store => store.saveCoinsData(500));
        first.SetPreference(Delvora.Game.PrefKeys.Tutorial, 1);

        // The named player reaches the menu (the save is uploaded), plays to the second cave and leaves it.
        var one = first.Run("--online", server.Address!, "--debug", "--script", first.WriteScript(RunToTheSecondCave), "--frames", "1700");
        Assert.True(one.ExitCode == 0, one.Output);
        Assert.Contains("online games: the server at http://127.0.0.1:", one.Log);
        Assert.Contains("committed \"DelvoraSaveFile\"", one.Log);
        Assert.Contains("score 1 to delvora_deepest_run: accepted", one.Log);
        Assert.DoesNotContain("could not", one.Log);
        var stats = Stats(server);
        Assert.Equal(1, stats.GetProperty("scores").GetProperty("delvora_deepest_run").GetInt64());
        Assert.Equal(1, stats.GetProperty("savedGames").GetInt64());
        using (var http = new HttpClient { BaseAddress = new Uri(server.Address!) })
        {
            var board = System.Text.Json.JsonDocument.Parse(http.GetStringAsync("/v1/leaderboards/delvora_deepest_run").Result).RootElement;
            Assert.Equal(("Tester", 1L), (board.GetProperty("top")[0].GetProperty("name").GetString(), board.GetProperty("top")[0].GetProperty("score").GetInt64()));
        }
        var afterRun = Summary(ShowSave(first));
        Assert.Equal(("Tester", 1, true), (afterRun.name, afterRun.record, afterRun.tamper));

        var code = new StringWriter();
        var errors = new StringWriter();
        Assert.True(OnlineCommand.LinkCode(server.Address!, first.DataDir, code, errors) == 0, errors.ToString());

        using var second = new DesktopGame();
        second.SavePlayer("Other", store => store.saveCoinsData(40));
        second.SetPreference(Delvora.Game.PrefKeys.Tutorial, 1);
        Assert.True(OnlineCommand.Link(server.Address!, second.DataDir, code.ToString().Trim(), new StringWriter(), errors) == 0, errors.ToString());

        // Three starts of the second computer: the first one's record comes down once and its own
        // coins are added to it once; later starts neither add them again nor lose anything.
        var logs = new List<string>();
        for (int start = 1; start <= 3; start++)
        {
            var run = second.Run("--online", server.Address!, "--frames", "300");
            Assert.True(run.ExitCode == 0, run.Output);
            logs.Add(run.Log);
            Assert.Equal(("Tester", afterRun.coins + 40, 1, true), Summary(ShowSave(second)));
        }
        Assert.Equal(1, Stats(server).GetProperty("accounts").GetInt64());

        // And the first computer, started again, gets the second one's coins: both hold the same.
        var again = first.Run("--online", server.Address!, "--frames", "300");
        Assert.True(again.ExitCode == 0, again.Output);
        Assert.Equal(("Tester", afterRun.coins + 40, 1, true), Summary(ShowSave(first)));

        // Neither device's secret reached its log.
        foreach (var game in new[] { first, second })
        {
            string secret = File.ReadAllText(Directory.GetFiles(game.DataDir, "device-secret", SearchOption.AllDirectories).Single());
            Assert.DoesNotContain(secret, one.Log + again.Log + string.Concat(logs));
        }
    }
}
