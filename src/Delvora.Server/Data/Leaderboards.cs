namespace Delvora.Server.Data;

public sealed record BoardEntry(long Rank, string Name, long Score, bool You)
{
    [System.Text.Json.Serialization.JsonIgnore]
    public long AccountId { get; init; }
}

public sealed record BoardView(string Board, long Players, IReadOnlyList<BoardEntry> Top, BoardEntry? You, IReadOnlyList<BoardEntry> Around);

/// <summary>
/// Leaderboards keep each player's best score. Players are ranked by score, highest first;
/// equal scores share a rank (the next rank counts them all), and among them the earlier account
/// is listed first.
/// </summary>
public sealed class Leaderboards(Database database, TimeProvider clock)
{
    /// <summary>The deepest run of a player, in caves.</summary>
    public const string DeepestRun = "delvora_deepest_run";

    /// <summary>The boards this server keeps, with the highest score each accepts.</summary>
    public static readonly IReadOnlyDictionary<string, long> Boards = new Dictionary<string, long>(StringComparer.Ordinal)
    {
        // A cave takes a good minute; no run goes ten thousand caves deep.
        [DeepestRun] = 10_000,
    };

    public const int MaxTop = 100;
    public const int Neighbours = 2;

    /// <summary>How long this process serves a board's top from memory; a score sent here clears it at once.</summary>
    public static readonly TimeSpan TopCacheLifetime = TimeSpan.FromSeconds(1);

    /// <summary>A board's top page as this process last read it, with its answer to an anonymous reader already in JSON.</summary>
    sealed record TopPage(DateTimeOffset Until, long Players, List<BoardEntry> Entries, byte[] Json);

    // Reads of the top far outnumber scores, and every reader sees the same page: keep it briefly,
    // read it once when it runs out (the others meanwhile get the page that ran out, at most one
    // read older), and keep its JSON so an anonymous reader costs no serialisation.
    readonly System.Collections.Concurrent.ConcurrentDictionary<(string board, int top), TopPage> topCache = new();
    readonly System.Collections.Concurrent.ConcurrentDictionary<(string board, int top), SemaphoreSlim> topReads = new();

    static readonly System.Text.Json.JsonSerializerOptions Json = new(System.Text.Json.JsonSerializerDefaults.Web);

    /// <summary>Keeps the score when it beats the player's best; returns the best and its rank.</summary>
    public async Task<(long best, long rank)> SubmitAsync(string board, long accountId, long score, string? name)
    {
        Forget(board);
        await using var db = await DbSession.OpenForWriteAsync(database);
        return await KeepBestAsync(db, board, accountId, score, name, clock.GetUtcNow().ToUnixTimeMilliseconds());
    }

    /// <summary>
    /// Stores the score as the player's on the board unless their best is higher; returns the best
    /// and its rank, in one statement (one round trip: the write path's cost is mostly round trips).
    /// </summary>
    internal static async Task<(long best, long rank)> KeepBestAsync(DbSession db, string board, long accountId, long score, string? name, long now)
    {
        await using var command = db.Command("""
            INSERT INTO scores (board, account_id, score, player_name, updated_at) VALUES (@b, @a, @s, @n, @t)
            ON CONFLICT (board, account_id) DO UPDATE SET
                score = CASE WHEN excluded.score > scores.score THEN excluded.score ELSE scores.score END,
                updated_at = CASE WHEN excluded.score > scores.score THEN excluded.updated_at ELSE scores.updated_at END,
                player_name = COALESCE(excluded.player_name, scores.player_name)
            RETURNING score, (SELECT COUNT(*) FROM scores AS higher WHERE higher.board = scores.board AND higher.score > scores.score)
            """, ("@b", board), ("@a", accountId), ("@s", score), ("@n", name), ("@t", now));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
            throw new InvalidOperationException("the score's row was not written");
        return (reader.GetInt64(0), 1 + Convert.ToInt64(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Drops this process's copy of the board's top pages.</summary>
    public void Forget(string board)
    {
        foreach (var key in topCache.Keys)
            if (key.board == board)
                topCache.TryRemove(key, out _);
    }

    /// <summary>The top page for a reader without a token, as the JSON of its <see cref="BoardView"/>.</summary>
    public async Task<byte[]> ReadTopJsonAsync(string board, int top) => (await TopAsync(board, top)).Json;

    async Task<TopPage> TopAsync(string board, int top)
    {
        var key = (board, top);
        bool have = topCache.TryGetValue(key, out var page);
        if (have && page!.Until > clock.GetUtcNow())
            return page;
        var gate = topReads.GetOrAdd(key, _ => new SemaphoreSlim(1, 1));
        if (have && !await gate.WaitAsync(0))
            return page!; // another request is reading it
        if (!have)
            await gate.WaitAsync();
        try
        {
            if (topCache.TryGetValue(key, out page) && page.Until > clock.GetUtcNow())
                return page;
            await using var db = await DbSession.OpenAsync(database);
            long count = await db.ScalarAsync("SELECT COUNT(*) FROM scores WHERE board = @b", ("@b", board)) ?? 0;
            var rows = await RowsAsync(db,
                "SELECT account_id, player_name, score FROM scores WHERE board = @b ORDER BY score DESC, account_id ASC LIMIT @n",
                ("@b", board), ("@n", top));
            var entries = await RankAsync(db, board, rows, you: null);
            byte[] json = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new BoardView(board, count, entries, null, []), Json);
            page = new TopPage(clock.GetUtcNow() + TopCacheLifetime, count, entries, json);
            topCache[key] = page;
            return page;
        }
        finally
        {
            gate.Release();
        }
    }

    public async Task<BoardView> ReadAsync(string board, int top, long? accountId)
    {
        var page = await TopAsync(board, top);
        if (accountId == null)
            return new BoardView(board, page.Players, page.Entries, null, []);
        var entries = page.Entries.Select(e => e.AccountId == accountId ? e with { You = true } : e).ToList();

        await using var db = await DbSession.OpenAsync(database);
        BoardEntry? you = null;
        var around = new List<BoardEntry>();
        long? yourScore = await db.ScalarAsync("SELECT score FROM scores WHERE board = @b AND account_id = @a", ("@b", board), ("@a", accountId));
        if (yourScore != null)
        {
            var above = await RowsAsync(db, """
                SELECT account_id, player_name, score FROM scores
                WHERE board = @b AND (score > @s OR (score = @s AND account_id < @a))
                ORDER BY score ASC, account_id DESC LIMIT @n
                """, ("@b", board), ("@s", yourScore), ("@a", accountId), ("@n", Neighbours));
            above.Reverse();
            var self = await RowsAsync(db, "SELECT account_id, player_name, score FROM scores WHERE board = @b AND account_id = @a",
                ("@b", board), ("@a", accountId));
            var below = await RowsAsync(db, """
                SELECT account_id, player_name, score FROM scores
                WHERE board = @b AND (score < @s OR (score = @s AND account_id > @a))
                ORDER BY score DESC, account_id ASC LIMIT @n
                """, ("@b", board), ("@s", yourScore), ("@a", accountId), ("@n", Neighbours));
            around = await RankAsync(db, board, [.. above, .. self, .. below], accountId);
            you = around.First(e => e.You);
        }
        return new BoardView(board, page.Players, entries, you, around);
    }

    /// <summary>
    /// Ranks a contiguous run of rows in board order with one query: the first row's rank comes
    /// from the count of higher scores; a later row's is that plus every row of the first row's
    /// score (some may lie before the run) plus the rows of the run between them.
    /// </summary>
    static async Task<List<BoardEntry>> RankAsync(DbSession db, string board, List<(long account, string? name, long score)> rows, long? you)
    {
        var ranked = new List<BoardEntry>(rows.Count);
        if (rows.Count == 0)
            return ranked;
        long first = rows[0].score;
        long higher = 0, equal = 0;
        await using (var command = db.Command(
            "SELECT COALESCE(SUM(CASE WHEN score > @s THEN 1 ELSE 0 END), 0), COALESCE(SUM(CASE WHEN score = @s THEN 1 ELSE 0 END), 0) FROM scores WHERE board = @b AND score >= @s",
            ("@b", board), ("@s", first)))
        await using (var reader = await command.ExecuteReaderAsync())
        {
            if (await reader.ReadAsync())
            {
                higher = Convert.ToInt64(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture);
                equal = Convert.ToInt64(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        int firstGroupInRun = rows.TakeWhile(r => r.score == first).Count();
        long rank = 1 + higher;
        for (int i = 0; i < rows.Count; i++)
        {
            if (i > 0 && rows[i].score != rows[i - 1].score)
                rank = 1 + higher + equal + (i - firstGroupInRun);
            ranked.Add(new BoardEntry(rank, rows[i].name ?? $"Player {rows[i].account}", rows[i].score, rows[i].account == you) { AccountId = rows[i].account });
        }
        return ranked;
    }

    static async Task<List<(long, string?, long)>> RowsAsync(DbSession db, string sql, params (string, object?)[] parameters)
    {
        await using var command = db.Command(sql, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<(long, string?, long)>();
        while (await reader.ReadAsync())
            rows.Add((reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetInt64(2)));
        return rows;
    }
}
