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
