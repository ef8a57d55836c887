/*
 * Keeps a progress row per account and achievement, and gathers row counts over the service's
 * tables. ReportAsync merges a reported value into its row and returns what the row then holds;
 * ListAsync lays an account's rows over the fixed Ids. Unlocked is not stored but derived from
 * progress at each read. StatsAsync is static and works from the database passed to it.
 */
namespace Delvora.Server.Data;

public sealed record AchievementProgress(string Id, double Progress, bool Unlocked);

/// <summary>The rank achievements: progress in percent per account, which never goes down; 100 unlocks.</summary>
public sealed class Achievements(Database database, TimeProvider clock)
{
    public const int Ranks = 14;

    /// <summary>
    /// D2 pads to two digits: rank 1 gives "delvora_rank_01", rank 14 "delvora_rank_14". ListAsync
    /// finds rows by these exact strings, so after a change of format earlier progress would read
    /// as 0.
    /// </summary>
    public static readonly IReadOnlyList<string> Ids = [.. Enumerable.Range(1, Ranks).Select(r => $"delvora_rank_{r:D2}")];

    public async Task<IReadOnlyList<AchievementProgress>> ListAsync(long accountId)
    {
        await using var db = await DbSession.OpenAsync(database);
        await using var command = db.Command("SELECT achievement, progress FROM achievements WHERE account_id = @a", ("@a", accountId));
        await using var reader = await command.ExecuteReaderAsync();
        var stored = new Dictionary<string, double>(StringComparer.Ordinal);
        while (await reader.ReadAsync())
            stored[reader.GetString(0)] = reader.GetDouble(1);
        // An id without a row reads as 0 and locked, so the list has Ranks entries in rank order
        // whatever is stored; a row whose id is not in Ids is left out.
        return [.. Ids.Select(id => new AchievementProgress(id, stored.GetValueOrDefault(id), stored.GetValueOrDefault(id) >= 100))];
    }

    public async Task<AchievementProgress> ReportAsync(long accountId, string id, double progress)
    {
        await using var db = await DbSession.OpenForWriteAsync(database);
        // The comparison happens inside the upsert, so no separate read can go stale between two
        // reports. With 60 stored, a report of 40 leaves 60 and one of 75 makes it 75; updated_at
        // moves in both cases.
        await db.ExecuteAsync("""
            INSERT INTO achievements (account_id, achievement, progress, updated_at) VALUES (@a, @i, @p, @t)
            ON CONFLICT (account_id, achievement) DO UPDATE SET
                progress = CASE WHEN excluded.progress > achievements.progress THEN excluded.progress ELSE achievements.progress END,
                updated_at = excluded.updated_at
            """, ("@a", accountId), ("@i", id), ("@p", progress), ("@t", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        // Read back because the row may hold more than was reported: 40 sent after 60 answers 60.
        await using var command = db.Command("SELECT progress FROM achievements WHERE account_id = @a AND achievement = @i", ("@a", accountId), ("@i", id));
        double stored = Convert.ToDouble(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        return new AchievementProgress(id, stored, stored >= 100);
    }

    /// <summary>How many records each table holds, for the stats command.</summary>
    public static async Task<Dictionary<string, object>> StatsAsync(Database database)
    {
        await using var db = await DbSession.OpenAsync(database);
        var scores = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (string board in Leaderboards.Boards.Keys)
            scores[board] = await db.ScalarAsync("SELECT COUNT(*) FROM scores WHERE board = @b", ("@b", board)) ?? 0;
        // The daily board is a board a day: its count is of every day's verified scores.
        scores[DailyRuns.Board] = await db.ScalarAsync("SELECT COUNT(*) FROM scores WHERE board LIKE @p", ("@p", DailyRuns.Board + ":%")) ?? 0;
        // A state without runs still gets its key, with a count of 0.
        var daily = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (string state in new[] { DailyState.Pending, DailyState.Checking, DailyState.Verified, DailyState.Rejected })
            daily[state] = await db.ScalarAsync("SELECT COUNT(*) FROM daily_runs WHERE state = @s", ("@s", state)) ?? 0;
        // The values mix text, numbers and nested dictionaries, hence object. MAX over an empty
        // table is NULL, which ScalarAsync returns as null, so schemaVersion becomes 0. The 100 in
        // achievementsUnlocked must stay equal to the threshold in ListAsync and ReportAsync.
        return new Dictionary<string, object>
        {
            ["database"] = database.Kind.ToString(),
            ["schemaVersion"] = await db.ScalarAsync("SELECT MAX(version) FROM schema_migrations") ?? 0,
            ["accounts"] = await db.ScalarAsync("SELECT COUNT(*) FROM accounts") ?? 0,
            ["devices"] = await db.ScalarAsync("SELECT COUNT(*) FROM devices") ?? 0,
            ["savedGames"] = await db.ScalarAsync("SELECT COUNT(*) FROM saved_games") ?? 0,
            ["scores"] = scores,
            ["dailyRuns"] = daily,
            ["achievements"] = await db.ScalarAsync("SELECT COUNT(*) FROM achievements") ?? 0,
            ["achievementsUnlocked"] = await db.ScalarAsync("SELECT COUNT(*) FROM achievements WHERE progress >= 100") ?? 0,
        };
    }
}
