/*
 * Tests the server program from outside, by starting it as a separate process and judging it by
 * its output, exit code and HTTP answers. The Start overloads build the process, and the tests
 * learn the chosen port from the "Now listening on:" line. OnlineToolTests instead hosts the
 * server inside the test process and runs the tools' link commands against it. Each test cleans up
 * its processes or host in a finally block or by disposal, since a server left running would keep
 * its database in use.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;

namespace Delvora.Server.Tests;

/// <summary>The built program, as an operator starts it.</summary>
public class CommandTests
{
    /// <summary>
    /// The program is expected beside the test assembly, so it has to be built into the same output
    /// folder.
    /// </summary>
    static string ServerDll => Path.Combine(AppContext.BaseDirectory, "delvora-server.dll");

    static Process Start(params string[] args) => Start(args, []);

    /// <summary>
    /// Both output streams are redirected, so the caller has to read them. Arguments go through
    /// ArgumentList, which does the quoting, so a connection string with spaces stays one argument.
    /// </summary>
    static Process Start(string[] args, params (string name, string value)[] environment)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(ServerDll);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        // The child inherits the environment of the test run, so this is set outright. The
        // caller's pairs come afterwards and can override it.
        info.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
        foreach (var (name, value) in environment)
            info.Environment[name] = value;
        return Process.Start(info)!;
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Serve_listens_on_the_given_address_and_stats_counts_what_it_stored(string backend)
    {
        await using var scratch = new ScratchDatabase(backend);
        // Port 0 lets the system pick a free port, so runs side by side do not collide; the real
        // port is known only from the server's output.
        using var server = Start("serve", "--urls", "http://127.0.0.1:0", "--db", scratch.Setting);
        try
        {
            string? address = null;
            var until = DateTime.UtcNow.AddSeconds(60);
            // ReadLineAsync gives null when the server has exited. That ends the loop, and the
            // assertion below fails instead of waiting for an address that cannot come.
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
            // One save, one score and one achievement are stored, so each figure in the stats must
            // be exactly 1.
            await http.PutAsJsonAsync("/v1/saved-games/DelvoraSaveFile", new { baseVersion = 0, data = "AQID" });
            await http.PostAsJsonAsync("/v1/leaderboards/delvora_deepest_run/scores", new { score = 7 });
            await http.PostAsJsonAsync("/v1/achievements", new { id = "delvora_rank_01", progress = 100 });
        }
        finally
        {
            // Runs even when an assertion failed. Waiting for the exit makes sure the server has
            // let go of the database before stats opens it and before it is disposed.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }

        using var stats = Start("stats", "--db", scratch.Setting);
        // The output is read to its end before waiting for the exit; a child whose pipe is full
        // would block and never exit.
        string output = await stats.StandardOutput.ReadToEndAsync();
        await stats.WaitForExitAsync();
        Assert.Equal(0, stats.ExitCode);
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Equal(1, json.GetProperty("accounts").GetInt64());
        Assert.Equal(1, json.GetProperty("savedGames").GetInt64());
        Assert.Equal(1, json.GetProperty("scores").GetProperty("delvora_deepest_run").GetInt64());
        Assert.Equal(1, json.GetProperty("achievements").GetInt64());
        // The connection string may hold a password, so stats must not print it as part of its
        // output.
        Assert.DoesNotContain("Password", output, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task A_database_that_never_answers_ends_the_start_after_the_wait_with_one_line()
    {
        // A loopback port nothing listens on.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Listening briefly makes the system hand out a free port. Once the listener is stopped,
        // connections to that port should be refused.
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var started = Stopwatch.StartNew();
        // The password is a word that occurs nowhere else, so the search further down can tell
        // whether it was printed. The wait is cut to 3 seconds through the environment.
        using var server = Start(["serve", "--urls", "http://127.0.0.1:0", "--db", $"Host=127.0.0.1;Port={port};Database=delvora;Username=delvora;Password=secret-word"],
            ("Delvora__StartWaitSeconds", "3"));
        string err = await server.StandardError.ReadToEndAsync();
        string output = await server.StandardOutput.ReadToEndAsync();
        await server.WaitForExitAsync();
        Assert.Equal(1, server.ExitCode);
        // Shows that the server kept trying and did not give up at the first refusal. The limit is
        // 2 seconds and not 3, which leaves some slack.
        Assert.True(started.Elapsed > TimeSpan.FromSeconds(2), $"gave up after {started.Elapsed}");
        Assert.Contains($"delvora-server: PostgreSQL 127.0.0.1:{port}/delvora could not be reached in 3 s", err);
        Assert.Contains("cannot be reached", output);
        // Lines of a .NET stack trace begin with this text, so finding it would mean the operator
        // was shown an exception and not one plain line.
        Assert.DoesNotContain("   at ", err + output);
        Assert.DoesNotContain("secret-word", err + output);
        Assert.DoesNotContain("Now listening", output);
    }

    [PostgresFact]
    public async Task A_server_started_before_its_database_waits_for_it_and_then_serves()
    {
        await using var scratch = new ScratchDatabase("postgres");
        // The relay stands between the server and the real database. It is cut before the server
        // starts, so the first attempts to connect must fail.
        await using var relay = new DatabaseRelay(Backends.Postgres!);
        relay.Cut();
        // Keeps the scratch database's name and login but points host and port at the relay. The
        // short connection timeout lets each failed attempt end soon.
        var db = new Npgsql.NpgsqlConnectionStringBuilder(scratch.Setting) { Host = "127.0.0.1", Port = relay.Port, Timeout = 3 }.ConnectionString;
        using var server = Start(["serve", "--urls", "http://127.0.0.1:0", "--db", db], ("Delvora__StartWaitSeconds", "60"));
        try
        {
            // Kept so that a failed assertion can show what the server printed.
            var lines = new List<string>();
            string? address = null;
            var until = DateTime.UtcNow.AddSeconds(60);
            bool resumed = false;
            while (address == null && DateTime.UtcNow < until && await server.StandardOutput.ReadLineAsync() is { } line)
            {
                lines.Add(line);
                // The database comes up once the server has said it waits for it.
                if (!resumed && line.Contains("trying again in"))
                {
                    relay.Resume();
                    resumed = true;
                }
                if (line.Contains("Now listening on:"))
                    address = line[(line.IndexOf("http", StringComparison.Ordinal))..].Trim();
            }
            // If the server never said it was waiting, the test has not exercised the wait, even
            // if an address was found.
            Assert.True(resumed, string.Join("\n", lines));
            Assert.NotNull(address);
            using var http = new HttpClient { BaseAddress = new Uri(address) };
            Assert.Equal(System.Net.HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
            // A sign-in writes to the database, so its success shows that the server works through
            // the resumed connection.
            var signIn = await http.PostAsJsonAsync("/v1/accounts", new { deviceSecret = ServiceFixture.NewSecret() });
            Assert.True(signIn.IsSuccessStatusCode, signIn.StatusCode.ToString());
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }
    }

    [Fact]
    public async Task An_unknown_command_or_a_missing_value_is_a_usage_error()
    {
        // One command that does not exist, and one option whose value is missing. Both must exit
        // with 2, which sets them apart from the 1 of a failed start.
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
        // Port 0 again; after StartAsync, app.Urls holds the address with the real port.
        var app = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--environment", "Production"], scratch.Setting, scratch.DataDirectory);
        await app.StartAsync();
        // A new folder for each run, with one subfolder for each device: a makes the code, b joins
        // with it and c tries it again.
        string root = Path.Combine(Path.GetTempPath(), "delvora-tool-" + Guid.NewGuid().ToString("N"));
        try
        {
            string server = app.Urls.First();
            var output = new StringWriter();
            var errors = new StringWriter();
            // The command returns a plain int and not a task, so it blocks its thread while it
            // waits for the server. Task.Run moves that to a pool thread.
            int rc = await Task.Run(() => Delvora.Tools.OnlineCommand.LinkCode(server, Path.Combine(root, "a"), output, errors));
            Assert.Equal(0, rc);
            string code = output.ToString().Trim();
            Assert.Matches("^[A-Z2-9]{4}-[A-Z2-9]{4}$", code);

            var linked = new StringWriter();
            Assert.Equal(0, await Task.Run(() => Delvora.Tools.OnlineCommand.Link(server, Path.Combine(root, "b"), code, linked, errors)));
            // The code was used up by b, so the same code from c must fail with 1 and a message on
            // the error writer.
            Assert.Equal(1, await Task.Run(() => Delvora.Tools.OnlineCommand.Link(server, Path.Combine(root, "c"), code, linked, errors)));
            Assert.Contains("not accepted", errors.ToString());
            Assert.Equal(1, await scratch.CountAsync("accounts"));
            // Only a and b count as devices, both on one account; the refused attempt from c
            // leaves neither a device nor an account behind.
            Assert.Equal(2, await scratch.CountAsync("devices"));
            // The secret stays in the data directory, not in anything printed.
            string secret = File.ReadAllText(Directory.GetFiles(Path.Combine(root, "b"), "device-secret", SearchOption.AllDirectories).Single());
            Assert.DoesNotContain(secret, linked.ToString() + errors);
        }
        finally
        {
            // The server is stopped and disposed before the tools' folder is deleted, and before
            // the scratch database goes at the end of the method.
            await app.StopAsync();
            await app.DisposeAsync();
            Directory.Delete(root, recursive: true);
        }
    }
}
