using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;

namespace Delvora.Server.Tests;

/// <summary>The built program, as an operator starts it.</summary>
public class CommandTests
{
    static string ServerDll => Path.Combine(AppContext.BaseDirectory, "delvora-server.dll");

    static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(ServerDll);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        info.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
        return Process.Start(info)!;
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Serve_listens_on_the_given_address_and_stats_counts_what_it_stored(string backend)
    {
        await using var scratch = new ScratchDatabase(backend);
        using var server = Start("serve", "--urls", "http://127.0.0.1:0", "--db", scratch.Setting);
        try
        {
            string? address = null;
            var until = DateTime.UtcNow.AddSeconds(60);
            while (address == null && DateTime.UtcNow < until && await server.StandardOutput.ReadLineAsync() is { } line)
                if (line.Contains("Now listening on:"))
                    address = line[(line.IndexOf("http", StringComparison.Ordinal))..].Trim();
            Assert.NotNull(address);
            Assert.StartsWith("http://127.0.0.1:", address);

            using var http = new HttpClient { BaseAddress = new Uri(address) };
            Assert.Equal(System.Net.HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
            var signIn = await (await http.PostAsJsonAsync("/v1/accounts", new { deviceSecret = ServiceFixture.NewSecret() }))
                .Content.ReadFromJsonAsync<ServiceFixture.SignInBody>();
            http.DefaultRequestHeaders.Authorization = new("Bearer", signIn!.Token);
            await http.PutAsJsonAsync("/v1/saved-games/DelvoraSaveFile", new { baseVersion = 0, data = "AQID" });
            await http.PostAsJsonAsync("/v1/leaderboards/delvora_deepest_run/scores", new { score = 7 });
            await http.PostAsJsonAsync("/v1/achievements", new { id = "delvora_rank_01", progress = 100 });
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }

        using var stats = Start("stats", "--db", scratch.Setting);
        string output = await stats.StandardOutput.ReadToEndAsync();
        await stats.WaitForExitAsync();
        Assert.Equal(0, stats.ExitCode);
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Equal(1, json.GetProperty("accounts").GetInt64());
        Assert.Equal(1, json.GetProperty("savedGames").GetInt64());
        Assert.Equal(1, json.GetProperty("scores").GetProperty("delvora_deepest_run").GetInt64());
        Assert.Equal(1, json.GetProperty("achievements").GetInt64());
        Assert.DoesNotContain("Password", output, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task An_unknown_command_or_a_missing_value_is_a_usage_error()
    {
        foreach (string[] args in new[] { new[] { "launch" }, new[] { "stats", "--db" } })
        {
            using var p = Start(args);
            string err = await p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync();
            Assert.Equal(2, p.ExitCode);
            Assert.Contains("usage: delvora-server", err);
        }
    }
}

/// <summary>The tools' "online" commands that link two data directories through a running server.</summary>
public class OnlineToolTests
{
    [Fact]
    public async Task Link_code_on_one_data_directory_and_link_on_another_join_one_account()
    {
        await using var scratch = new ScratchDatabase("sqlite");
        var app = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--environment", "Production"], scratch.Setting, scratch.DataDirectory);
        await app.StartAsync();
        string root = Path.Combine(Path.GetTempPath(), "delvora-tool-" + Guid.NewGuid().ToString("N"));
        try
        {
            string server = app.Urls.First();
            var output = new StringWriter();
            var errors = new StringWriter();
            int rc = await Task.Run(() => Delvora.Tools.OnlineCommand.LinkCode(server, Path.Combine(root, "a"), output, errors));
            Assert.Equal(0, rc);
            string code = output.ToString().Trim();
            Assert.Matches("^[A-Z2-9]{4}-[A-Z2-9]{4}$", code);

            var linked = new StringWriter();
            Assert.Equal(0, await Task.Run(() => Delvora.Tools.OnlineCommand.Link(server, Path.Combine(root, "b"), code, linked, errors)));
            Assert.Equal(1, await Task.Run(() => Delvora.Tools.OnlineCommand.Link(server, Path.Combine(root, "c"), code, linked, errors)));
            Assert.Contains("not accepted", errors.ToString());
            Assert.Equal(1, await scratch.CountAsync("accounts"));
            Assert.Equal(2, await scratch.CountAsync("devices"));
            // The secret stays in the data directory, not in anything printed.
            string secret = File.ReadAllText(Directory.GetFiles(Path.Combine(root, "b"), "device-secret", SearchOption.AllDirectories).Single());
            Assert.DoesNotContain(secret, linked.ToString() + errors);
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            Directory.Delete(root, recursive: true);
        }
    }
}
