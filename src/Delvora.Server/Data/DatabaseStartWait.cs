namespace Delvora.Server.Data;

/// <summary>
/// Waits at start for a database that cannot be reached yet (the server started before it, as
/// services often are): it is tried again every <see cref="RetrySeconds"/> until it answers or
/// the wait is over. A wrong password or a damaged file would not mend itself and ends the wait at once.
/// </summary>
public static class DatabaseStartWait
{
    public const double RetrySeconds = 2;

    /// <summary>Null once the database answers; otherwise the reason it did not, for one line on the console.</summary>
    public static async Task<string?> WaitAsync(Database database, TimeSpan wait, ILogger log, CancellationToken cancel = default)
    {
        var giveUpAt = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                await using var db = await DbSession.OpenAsync(database, cancel);
                return null;
            }
            catch (Exception e) when (Unreachable(e))
            {
                if (DateTime.UtcNow.AddSeconds(RetrySeconds) > giveUpAt)
                    return $"{database.Description} could not be reached in {wait.TotalSeconds:0.#} s: {e.Message}";
                log.LogWarning("database: {Database} cannot be reached ({Reason}); trying again in {Seconds} s", database.Description, e.Message, RetrySeconds);
                await Task.Delay(TimeSpan.FromSeconds(RetrySeconds), cancel);
            }
        }
    }

    // A refused or lost connection, or a server still starting up or full.
    static bool Unreachable(Exception e) => e switch
    {
        Npgsql.PostgresException pg => pg.SqlState is "57P03" or "53300",
        Npgsql.NpgsqlException { IsTransient: true } => true,
        System.Net.Sockets.SocketException or TimeoutException => true,
        _ => e.InnerException != null && Unreachable(e.InnerException),
    };
}
