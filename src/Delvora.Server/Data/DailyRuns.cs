namespace Delvora.Server.Data;

/// <summary>Where a daily-cave run stands: waiting, being played back, on the board, or refused.</summary>
public static class DailyState
{
    public const string Pending = "pending";
    public const string Checking = "checking";
    public const string Verified = "verified";
    public const string Rejected = "rejected";
}

/// <summary>A player's run of one day's cave as the player may see it.</summary>
public sealed record DailySubmission(string Day, long Score, string State, string? Reason, DateTimeOffset SubmittedAt);

/// <summary>A run taken by a verification worker: everything the check needs.</summary>
public sealed record DailyClaim(long Id, long AccountId, string Day, long Score, string? Name, byte[] Replay);

/// <summary>
/// The daily-cave board's runs: one per account and day, stored with its replay as pending; a
/// verification worker claims it, plays the replay back, and either puts the score on the day's
/// board (a board of its own, <see cref="BoardKey"/>, in the scores table) or marks it rejected
/// with the reason. The replay is dropped once checked: the board keeps the score.
/// </summary>
public sealed class DailyRuns(Database database, Leaderboards boards, TimeProvider clock)
{
    public const string Board = "delvora_daily_cave";

    /// <summary>A replay of up to about an hour of play at 90 frames a second.</summary>
    public const int MaxReplayBytes = 2 * 1024 * 1024;

    /// <summary>A run claimed this long ago and not finished (its process stopped) is taken again.</summary>
    public static readonly TimeSpan ClaimLifetime = TimeSpan.FromMinutes(10);

    /// <summary>The day's board in the scores table.</summary>
    public static string BoardKey(string day) => Board + ":" + day;

    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Stores a run as pending; an account's second run of a day is not stored, and the first is returned.</summary>
    public async Task<(DailySubmission submission, long id, bool created)> SubmitAsync(long accountId, string day, long score, string? name, byte[] replay)
    {
        await using var db = await DbSession.OpenForWriteAsync(database);
        long? id = await db.ScalarAsync("""
            INSERT INTO daily_runs (account_id, day, score, player_name, replay, state, submitted_at)
            VALUES (@a, @d, @s, @n, @r, @st, @t)
            ON CONFLICT (account_id, day) DO NOTHING RETURNING id
            """, ("@a", accountId), ("@d", day), ("@s", score), ("@n", name), ("@r", replay), ("@st", DailyState.Pending), ("@t", Now));
        var stored = await ReadAsync(db, accountId, day);
        return (stored!.Value.submission, stored.Value.id, id != null);
    }

    public async Task<DailySubmission?> GetAsync(long accountId, string day)
    {
        await using var db = await DbSession.OpenAsync(database);
        return (await ReadAsync(db, accountId, day))?.submission;
    }

    /// <summary>Runs waiting for a worker (or claimed by one that stopped), oldest first.</summary>
    public async Task<List<long>> WaitingAsync(int limit)
    {
        await using var db = await DbSession.OpenAsync(database);
        await using var command = db.Command(
            "SELECT id FROM daily_runs WHERE state = @p OR (state = @c AND claimed_at < @stale) ORDER BY id LIMIT @n",
            ("@p", DailyState.Pending), ("@c", DailyState.Checking), ("@stale", Now - (long)ClaimLifetime.TotalMilliseconds), ("@n", limit));
        await using var reader = await command.ExecuteReaderAsync();
        var ids = new List<long>();
        while (await reader.ReadAsync())
            ids.Add(reader.GetInt64(0));
        return ids;
    }

    /// <summary>Takes a run for checking; null when another worker has it or it is done.</summary>
    public async Task<DailyClaim?> ClaimAsync(long id)
    {
        await using var db = await DbSession.OpenForWriteAsync(database);
        int taken = await db.ExecuteAsync(
            "UPDATE daily_runs SET state = @c, claimed_at = @t WHERE id = @id AND (state = @p OR (state = @c AND claimed_at < @stale))",
            ("@c", DailyState.Checking), ("@t", Now), ("@id", id), ("@p", DailyState.Pending),
            ("@stale", Now - (long)ClaimLifetime.TotalMilliseconds));
        if (taken != 1)
            return null;
        await using var command = db.Command("SELECT account_id, day, score, player_name, replay FROM daily_runs WHERE id = @id", ("@id", id));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
            return null;
        return new DailyClaim(id, reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2),
            reader.IsDBNull(3) ? null : reader.GetString(3), (byte[])reader.GetValue(4));
    }

    /// <summary>Records the check's outcome: a null refusal puts the score on the day's board.</summary>
    public async Task CompleteAsync(DailyClaim claim, string? refusal)
    {
        await using var db = await DbSession.OpenForWriteAsync(database);
        await db.BeginAsync();
        await db.ExecuteAsync(
            "UPDATE daily_runs SET state = @s, reason = @r, checked_at = @t, replay = @empty WHERE id = @id",
            ("@s", refusal == null ? DailyState.Verified : DailyState.Rejected), ("@r", refusal), ("@t", Now),
            ("@empty", Array.Empty<byte>()), ("@id", claim.Id));
        if (refusal == null)
            await Leaderboards.KeepBestAsync(db, BoardKey(claim.Day), claim.AccountId, claim.Score, claim.Name, Now);
        await db.CommitAsync();
        if (refusal == null)
            boards.Forget(BoardKey(claim.Day));
    }

    static async Task<(DailySubmission submission, long id)?> ReadAsync(DbSession db, long accountId, string day)
    {
        await using var command = db.Command(
            "SELECT id, score, state, reason, submitted_at FROM daily_runs WHERE account_id = @a AND day = @d", ("@a", accountId), ("@d", day));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
            return null;
        // A run being played back is still pending to the player.
        string state = reader.GetString(2) == DailyState.Checking ? DailyState.Pending : reader.GetString(2);
        return (new DailySubmission(day, reader.GetInt64(1), state, reader.IsDBNull(3) ? null : reader.GetString(3),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4))), reader.GetInt64(0));
    }
}
