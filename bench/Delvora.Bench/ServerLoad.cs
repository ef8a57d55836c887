/*
 * Starts the built server as a child process for each database, fills its board, then measures
 * board reads and score submissions and prints a line for each. The public RunAsync prepares the
 * storage and calls RunBackendAsync, which owns the server process; PhaseAsync then calls the
 * private RunAsync twice, for a discarded warm-up and the measured run. Filling the board must
 * come first, because the submissions use the tokens it collects. The server must have exited
 * before its folder or schema is removed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using Npgsql;

namespace Delvora.Bench;

/// <summary>
/// Load on the online service over loopback: the built server in its own process, on SQLite and
/// (when DELVORA_TEST_POSTGRES names one) on PostgreSQL, 64 concurrent clients reading the top-100
/// board and then submitting scores. Bounded: each phase stops after its time or its request count.
/// "dotnet run -c Release --project bench/Delvora.Bench -- server-load [SECONDS]"
/// </summary>
public static class ServerLoad
{
    const int Clients = 64;
    const int Players = 1000;
    /// <summary>
    /// Shared by all clients within one call of the private RunAsync, so the warm-up and the
    /// measured run each have their own allowance.
    /// </summary>
    const int MaxRequestsPerPhase = 500_000;
    /// <summary>Each phase first runs this long uncounted, so first-time compilation and cold caches stay out of its figures.</summary>
    const double WarmUpSeconds = 2;

    public static async Task RunAsync(string[] args)
    {
        // args[0] is the command word itself, so the seconds are at index 1.
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        string folder = Path.Combine(Path.GetTempPath(), "delvora-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Console.WriteLine($"{Clients} clients, {Players} players on the board, {seconds:0} s per phase after {WarmUpSeconds:0} s of warm-up (at most {MaxRequestsPerPhase} requests)");
            Console.WriteLine($"load average: {LoadAverage()}");
            await RunBackendAsync("SQLite", Path.Combine(folder, "load.db"), seconds);
            if (Environment.GetEnvironmentVariable("DELVORA_TEST_POSTGRES") is { Length: > 0 } pg)
            {
                // Six random bytes give 12 lower-case hex digits; with the letter prefix the name
                // is a valid identifier without quotes, so it can go straight into the SQL text.
                string schema = "load_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
                await ExecAsync(pg, $"CREATE SCHEMA {schema}");
                try
                {
                    // The search path makes unqualified table names resolve to the new schema, so
                    // dropping it afterwards removes them.
                    await RunBackendAsync("PostgreSQL", new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 100 }.ConnectionString, seconds);
                }
                finally
                {
                    await ExecAsync(pg, $"DROP SCHEMA {schema} CASCADE");
                }
            }
            else
                Console.WriteLine("PostgreSQL: skipped (set DELVORA_TEST_POSTGRES to a connection string)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    static async Task ExecAsync(string connectionString, string sql)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    static async Task RunBackendAsync(string label, string db, double seconds)
    {
        using var server = StartServer(db);
        try
        {
            var address = await AddressAsync(server);
            // Twice as many connections as clients, so no request waits in the client's own pool
            // and adds that wait to its latency.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients * 2 }) { BaseAddress = address };
            var tokens = new string[Players];
            // Each index writes only its own slot of tokens, so the array needs no lock.
            await Parallel.ForAsync(0, Players, new ParallelOptions { MaxDegreeOfParallelism = Clients }, async (i, _) =>
            {
                var reply = await http.PostAsJsonAsync("/v1/accounts", new { deviceSecret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24)) });
                tokens[i] = (await reply.Content.ReadFromJsonAsync<SignIn>())!.token;
                // Scores run from 1 to 500, so 1000 players make pairs of ties: players 0 and 500
                // both submit 1.
                using var score = new HttpRequestMessage(HttpMethod.Post, "/v1/leaderboards/delvora_deepest_run/scores")
                {
                    Content = JsonContent.Create(new { score = 1 + i % 500, name = $"P{i}" }),
                };
                // A refused score throws and ends the run, so the phases never measure a partly
                // filled board.
                score.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[i]);
                (await http.SendAsync(score)).EnsureSuccessStatusCode();
            });

            var reads = await PhaseAsync(server, seconds, async (client, n) =>
            {
                // GetAsync completes once the body has been buffered, so the latency covers the
                // whole board and not just the headers.
                using var r = await http.GetAsync("/v1/leaderboards/delvora_deepest_run?top=100");
                return r.IsSuccessStatusCode;
            });
            Report(label, "board reads (top 100)", reads);
            var writes = await PhaseAsync(server, seconds, async (client, n) =>
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/leaderboards/delvora_deepest_run/scores")
                {
                    Content = JsonContent.Create(new { score = 1 + (n * 7 + client) % 10_000 }),
                };
                // Clients start 15 players apart and step through the tokens, wrapping at 1000:
                // client 2 starts at player 30 and reaches player 0 at n = 970.
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[(client * 15 + n) % Players]);
                using var r = await http.SendAsync(request);
                return r.IsSuccessStatusCode;
            });
            Report(label, "score submissions", writes);
            Console.WriteLine($"load average: {LoadAverage()}");
        }
        finally
        {
            // Waiting for the exit matters: only then are the database file and schema free for
            // the callers' clean-up.
            server.Kill(entireProcessTree: true);
            server.WaitForExit();
        }
    }

    sealed record SignIn(string token);

    /// <summary>What a phase measured; <see cref="ServerCpuSeconds"/> is the server process's processor time in it.</summary>
    sealed record Phase(int Requests, int Failures, double Seconds, double[] LatenciesMs, double ServerCpuSeconds);

    static async Task<Phase> PhaseAsync(Process server, double seconds, Func<int, int, Task<bool>> request)
    {
        await RunAsync(WarmUpSeconds, request);
        // Refresh discards the values Process has cached. The first reading comes after the
        // warm-up, so its processor time stays out of the difference.
        server.Refresh();
        var cpuBefore = server.TotalProcessorTime;
        var (all, failures, elapsed) = await RunAsync(seconds, request);
        server.Refresh();
        return new Phase(all.Length, failures, elapsed, all, (server.TotalProcessorTime - cpuBefore).TotalSeconds);
    }

    /// <summary>
    /// Each client sends its next request only after the last one is answered, so at most 64 are in
    /// flight. The latencies come back sorted and include failed requests.
    /// </summary>
    static async Task<(double[] latencies, int failures, double seconds)> RunAsync(double seconds, Func<int, int, Task<bool>> request)
    {
        var latencies = new List<double>[Clients];
        int failures = 0, total = 0;
        var clock = Stopwatch.StartNew();
        var deadline = TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
        {
            // One list per client avoids locking, and the large capacity keeps list growth out of
            // the timed loop.
            var mine = latencies[client] = new List<double>(100_000);
            // The deadline is tested first, so a late client takes no number from the shared
            // count. Requests already sent are still finished.
            for (int n = 0; clock.Elapsed < deadline && Interlocked.Increment(ref total) <= MaxRequestsPerPhase; n++)
            {
                long start = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    ok = await request(client, n);
                }
                catch (HttpRequestException)
                {
                    ok = false;
                }
                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (!ok)
                    Interlocked.Increment(ref failures);
            }
        })));
        // The real time, not the requested one, since the last replies arrive after the deadline.
        double elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        return (all, failures, elapsed);
    }

    static void Report(string backend, string what, Phase p)
    {
        // Needs sorted latencies. With 250 of them, p99 takes index (int)247.5 = 247; the Min
        // keeps the index in range, and an empty phase gives 0.
        double Percentile(double q) => p.LatenciesMs.Length == 0 ? 0 : p.LatenciesMs[Math.Min(p.LatenciesMs.Length - 1, (int)(q * p.LatenciesMs.Length))];
        // Processor time is scaled to 1,000 requests: 1.5 s over 3000 requests is 0.5 ms each,
        // printed as 500.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{backend,-10} {what,-22} {p.Requests / p.Seconds,8:0} req/s  p50 {Percentile(0.50),6:0.00} ms  p99 {Percentile(0.99),6:0.00} ms  server CPU {1000 * p.ServerCpuSeconds / Math.Max(1, p.Requests) * 1000,6:0} ms per 1,000  ({p.Requests} requests, {p.Failures} failed)"));
    }

    static Process StartServer(string db)
    {
        string dll = ServerDll();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, which AddressAsync then reads from the output.
        // ArgumentList quotes each argument, so a connection string with spaces stays whole.
        foreach (string a in new[] { dll, "serve", "--urls", "http://127.0.0.1:0", "--db", db })
            info.ArgumentList.Add(a);
        info.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        // AddressAsync depends on this level: the listening line is logged as Information and the
        // default above would hide it.
        info.Environment["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Information"; // the address it listens on
        // One address sends everything here: the limits are for the load, not for players.
        info.Environment["Delvora__RateLimits__PerAddressPerMinute"] = "100000000";
        info.Environment["Delvora__RateLimits__WritesPerAccountPerMinute"] = "100000000";
        info.Environment["Delvora__RateLimits__SignInsPerAddressPerMinute"] = "100000000";
        return Process.Start(info)!;
    }

    /// <summary>The server as built beside this benchmark (the project reference builds it in the same configuration).</summary>
    static string ServerDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Delvora.sln")))
            dir = dir.Parent;
        if (dir == null)
            throw new InvalidOperationException("run the benchmark from the repository's build output");
        // The folder above the framework folder names the configuration: bin/Release/net10.0 gives
        // Release.
        string config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name; // bin/CONFIG/net10.0
        return Path.Combine(dir.FullName, "src", "Delvora.Server", "bin", config, "net10.0", "delvora-server.dll");
    }

    static async Task<Uri> AddressAsync(Process server)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        // A null line means the server closed its output, which leads to the exception below with
        // its error text. A silence of 60 seconds makes WaitAsync throw a TimeoutException
        // instead.
        while (DateTime.UtcNow < until && await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)) is { } line)
            if (line.Contains("Now listening on:"))
                return new Uri(line[line.IndexOf("http", StringComparison.Ordinal)..].Trim());
        throw new InvalidOperationException("the server did not start: " + await server.StandardError.ReadToEndAsync());
    }
}
