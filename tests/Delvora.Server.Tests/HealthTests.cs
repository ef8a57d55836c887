/*
 * Checks that the health route follows the state of the database while the server keeps running.
 * The test takes a healthy reading, breaks the database, expects 503, restores it and expects 200
 * and a working score post. For PostgreSQL the server connects through a local relay that can be
 * cut and resumed on one fixed port; for SQLite the database file is swapped for a text file and
 * back.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Npgsql;

namespace Delvora.Server.Tests;

/// <summary>
/// A loopback relay to the test PostgreSQL: while it is cut, the database is unreachable for the
/// server (new connections are refused, open ones are broken), as when the database host goes down.
/// </summary>
sealed class DatabaseRelay : IAsyncDisposable
{
    readonly string host;
    readonly int port;
    /// <summary>
    /// Holds both ends of each relayed connection. The accept loop adds to it from another thread
    /// than the one that cuts, so access is under its own lock.
    /// </summary>
    readonly List<TcpClient> open = new();
    TcpListener? listener;
    CancellationTokenSource cancel = new();

    public DatabaseRelay(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        host = b.Host!;
        port = b.Port;
        // A short-lived listener on port 0 finds a free port. The number is then kept for the
        // relay's whole life, because the server's connection string names it and must still be
        // right after a cut.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Resume();
    }

    public int Port { get; }

    /// <summary>
    /// Expects a new or cut relay, as it replaces both fields without closing what they held. A
    /// cancelled token source cannot be used again, hence the new one.
    /// </summary>
    public void Resume()
    {
        cancel = new CancellationTokenSource();
        listener = new TcpListener(IPAddress.Loopback, Port);
        // Set before the start, so the port can be bound again while connections from before the
        // cut are still closing.
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        // The loop gets its own listener and token as arguments, so a later resume that replaces
        // the fields does not affect it.
        _ = AcceptAsync(listener, cancel.Token);
    }

    /// <summary>
    /// Stops new connections first, then disposes the open ones, which ends the copies running on
    /// them. Cutting twice does no harm, and disposal relies on that.
    /// </summary>
    public void Cut()
    {
        cancel.Cancel();
        listener?.Stop();
        lock (open)
        {
            foreach (var c in open)
                c.Dispose();
            open.Clear();
        }
    }

    async Task AcceptAsync(TcpListener l, CancellationToken stop)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await l.AcceptTcpClientAsync(stop);
                var upstream = new TcpClient();
                await upstream.ConnectAsync(host, port, stop);
                lock (open)
                    open.AddRange([client, upstream]);
                // One copy for each direction, not awaited, so the loop can go on to the next
                // client.
                _ = Pipe(client, upstream, stop);
                _ = Pipe(upstream, client, stop);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    static async Task Pipe(TcpClient from, TcpClient to, CancellationToken stop)
    {
        try
        {
            await from.GetStream().CopyToAsync(to.GetStream(), stop);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
        }
        // Reached when either side closes or the copy fails. Closing both ends also ends the copy
        // in the other direction, which then disposes the same clients again without effect.
        from.Dispose();
        to.Dispose();
    }

    public ValueTask DisposeAsync()
    {
        Cut();
        return ValueTask.CompletedTask;
    }
}

public class HealthTests
{
    /// <summary>
    /// The database goes away under a running server and comes back: on SQLite the file is
    /// replaced by something that is not a database (a bad disk, an operator's mistake); on
    /// PostgreSQL the network to it is cut.
    /// </summary>
    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Health_answers_503_while_the_database_is_unreachable_and_200_once_it_is_back(string backend)
    {
        // Stays null on SQLite; the steps below use that to choose how to break and restore the
        // database.
        DatabaseRelay? relay = null;
        await using var scratch = new ScratchDatabase(backend);
        var settings = new Dictionary<string, string>();
        if (backend == "postgres")
        {
            relay = new DatabaseRelay(Backends.Postgres!);
            // Only the route changes: database name and credentials stay those of the scratch
            // database. The timeout limits a connection attempt to 3 seconds.
            settings["Delvora:Database"] = new NpgsqlConnectionStringBuilder(scratch.Setting) { Host = "127.0.0.1", Port = relay.Port, Timeout = 3 }.ConnectionString;
        }
        try
        {
            // Declared inside the try, so the server shuts down before the relay it connects
            // through.
            await using var service = new ServiceFixture(backend, settings, scratch);
            var player = await service.NewPlayerAsync();
            Assert.Equal(HttpStatusCode.OK, (await service.Client.GetAsync("/health")).StatusCode);

            if (relay != null)
                relay.Cut();
            else
                SwapFile(scratch.Setting, putBack: false);
            var down = await service.Client.GetAsync("/health");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
            Assert.Equal("database unreachable", (await down.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("status").GetString());

            if (relay != null)
                relay.Resume();
            else
                SwapFile(scratch.Setting, putBack: true);
            Assert.Equal(HttpStatusCode.OK, (await service.Client.GetAsync("/health")).StatusCode);
            // The player signed up before the outage, so this also shows that the earlier data is
            // back, not just that a connection opens.
            Assert.Equal(HttpStatusCode.OK, (await player.ScoreAsync(4)).StatusCode);
        }
        finally
        {
            if (relay != null)
                await relay.DisposeAsync();
        }
    }

    /// <summary>Moves the SQLite file (with its WAL) aside and writes a note in its place, or puts it back.</summary>
    static void SwapFile(string file, bool putBack)
    {
        string kept = file + ".kept";
        // Pooled connections keep the file open, which could block the move or let the server go
        // on using the moved database.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The note has to go first, since File.Move does not overwrite.
        if (putBack)
            File.Delete(file);
        // The side files move along because the WAL can hold commits not yet in the main file;
        // "x.db-wal" becomes "x.db.kept-wal". Either may be absent, so each is checked.
        foreach (string side in new[] { "", "-wal", "-shm" })
        {
            var (from, to) = putBack ? (kept + side, file + side) : (file + side, kept + side);
            if (File.Exists(from))
                File.Move(from, to);
        }
        if (!putBack)
            File.WriteAllText(file, "this is not a database, it is a note left in its place");
    }
}
