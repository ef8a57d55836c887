/*
 * Brings a SQLite or PostgreSQL database up to the newest schema this server knows. Steps holds
 * the SQL in both dialects; ApplyAsync reads the highest version recorded in schema_migrations,
 * runs the steps above it in list order and records each beside its changes. The pending steps
 * share a single transaction that commits after the last one, so a step that throws keeps the
 * whole batch from being committed. The leaderboard and saved-game queries rely on the tables,
 * keys and indexes created here, so this must have run before them.
 */
namespace Delvora.Server.Data;

/// <summary>
/// The schema as numbered steps, applied in order at start inside one transaction each, and
/// recorded in "schema_migrations". A step once released is never edited: a change is a new step.
/// Each step is written for both databases; they differ only in column types and identities.
/// </summary>
public static class Migrations
{
    /// <summary>
    /// Version is compared with the highest recorded number and becomes a primary key, so it must
    /// be unique and greater than that of the step before. Name only reaches the log. Both SQL
    /// texts must yield the same table and column names, because Leaderboards and SavedGames send
    /// one query text to either kind of database.
    /// </summary>
    public sealed record Step(int Version, string Name, string Sqlite, string Postgres);

    /// <summary>
    /// Keep versions ascending: a step numbered at or below a database's recorded maximum is
    /// skipped there. Some constraints carry behaviour: the ON CONFLICT clauses of the score and
    /// saved-game writes need the primary keys (board, account_id) and (account_id, name), and
    /// scores_rank follows the leaderboard's order of score descending, then account. The
    /// updated_at of scores and saved_games holds Unix milliseconds, hence BIGINT on PostgreSQL,
    /// where INTEGER has only 32 bits.
    /// </summary>
    public static readonly IReadOnlyList<Step> Steps =
    [
        new(1, "accounts, devices, tokens, saved games, scores, achievements",
            Sqlite: """
                CREATE TABLE accounts (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    created_at INTEGER NOT NULL);
                CREATE TABLE devices (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    secret_hash TEXT NOT NULL UNIQUE,
                    created_at INTEGER NOT NULL);
                CREATE INDEX devices_account ON devices(account_id);
                CREATE TABLE tokens (
                    token_hash TEXT PRIMARY KEY,
                    device_id INTEGER NOT NULL REFERENCES devices(id),
                    expires_at INTEGER NOT NULL);
                CREATE INDEX tokens_device ON tokens(device_id);
                CREATE TABLE link_codes (
                    code_hash TEXT PRIMARY KEY,
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    expires_at INTEGER NOT NULL);
                CREATE TABLE saved_games (
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    name TEXT NOT NULL,
                    version INTEGER NOT NULL,
                    data BLOB NOT NULL,
                    updated_at INTEGER NOT NULL,
                    PRIMARY KEY (account_id, name));
                CREATE TABLE scores (
                    board TEXT NOT NULL,
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    score INTEGER NOT NULL,
                    player_name TEXT,
                    updated_at INTEGER NOT NULL,
                    PRIMARY KEY (board, account_id));
                CREATE INDEX scores_rank ON scores(board, score DESC, account_id);
                CREATE TABLE achievements (
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    achievement TEXT NOT NULL,
                    progress REAL NOT NULL,
                    updated_at INTEGER NOT NULL,
                    PRIMARY KEY (account_id, achievement));
                """,
            Postgres: """
                CREATE TABLE accounts (
                    id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    created_at BIGINT NOT NULL);
                CREATE TABLE devices (
                    id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    account_id BIGINT NOT NULL REFERENCES accounts(id),
                    secret_hash TEXT NOT NULL UNIQUE,
                    created_at BIGINT NOT NULL);
                CREATE INDEX devices_account ON devices(account_id);
                CREATE TABLE tokens (
                    token_hash TEXT PRIMARY KEY,
                    device_id BIGINT NOT NULL REFERENCES devices(id),
                    expires_at BIGINT NOT NULL);
                CREATE INDEX tokens_device ON tokens(device_id);
                CREATE TABLE link_codes (
                    code_hash TEXT PRIMARY KEY,
                    account_id BIGINT NOT NULL REFERENCES accounts(id),
                    expires_at BIGINT NOT NULL);
                CREATE TABLE saved_games (
                    account_id BIGINT NOT NULL REFERENCES accounts(id),
                    name TEXT NOT NULL,
                    version BIGINT NOT NULL,
                    data BYTEA NOT NULL,
                    updated_at BIGINT NOT NULL,
                    PRIMARY KEY (account_id, name));
                CREATE TABLE scores (
                    board TEXT NOT NULL,
                    account_id BIGINT NOT NULL REFERENCES accounts(id),
                    score BIGINT NOT NULL,
                    player_name TEXT,
                    updated_at BIGINT NOT NULL,
                    PRIMARY KEY (board, account_id));
                CREATE INDEX scores_rank ON scores(board, score DESC, account_id);
                CREATE TABLE achievements (
                    account_id BIGINT NOT NULL REFERENCES accounts(id),
                    achievement TEXT NOT NULL,
                    progress DOUBLE PRECISION NOT NULL,
                    updated_at BIGINT NOT NULL,
                    PRIMARY KEY (account_id, achievement));
                """),
        new(2, "daily-cave runs waiting for, or done with, replay verification",
            Sqlite: """
                CREATE TABLE daily_runs (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    account_id INTEGER NOT NULL REFERENCES accounts(id),
                    day TEXT NOT NULL,
                    score INTEGER NOT NULL,
                    player_name TEXT,
                    replay BLOB NOT NULL,
                    state TEXT NOT NULL,
                    reason TEXT,
                    submitted_at INTEGER NOT NULL,
                    claimed_at INTEGER,
                    checked_at INTEGER,
                    UNIQUE (account_id, day));
                CREATE INDEX daily_runs_state ON daily_runs(state, id);
                """,
            Postgres: """
                CREATE TABLE daily_runs (
                    id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    account_id BIGINT NOT NULL REFERENCES accounts(id),
                    day TEXT NOT NULL,
                    score BIGINT NOT NULL,
                    player_name TEXT,
                    replay BYTEA NOT NULL,
                    state TEXT NOT NULL,
                    reason TEXT,
                    submitted_at BIGINT NOT NULL,
                    claimed_at BIGINT,
                    checked_at BIGINT,
                    UNIQUE (account_id, day));
                CREATE INDEX daily_runs_state ON daily_runs(state, id);
                """),
    ];

    /// <summary>
    /// Takes the last element, not the maximum, so the list must end with its highest version; with
    /// the steps above it is 2.
    /// </summary>
    public static int Latest => Steps[^1].Version;

    /// <summary>Applies every step the database lacks; returns the versions applied.</summary>
    public static async Task<IReadOnlyList<int>> ApplyAsync(Database database, ILogger? log = null)
    {
        await using var db = await DbSession.OpenAsync(database);
        // WAL lets readers go on while a write commits; it is kept in the file once set.
        if (database.Kind == DatabaseKind.Sqlite)
            await db.ExecuteAsync("PRAGMA journal_mode=WAL");
        // Must exist before the lock below can name it and before the version is read. IF NOT
        // EXISTS leaves the table and its rows alone on later starts.
        await db.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)");
        await db.BeginAsync();
        // Several server processes may start at once on one PostgreSQL: the first to lock applies the steps.
        if (database.Kind == DatabaseKind.Postgres)
            await db.ExecuteAsync("LOCK TABLE schema_migrations IN EXCLUSIVE MODE");
        // Read after the lock, so a process that had to wait sees what the first one committed and
        // finds nothing left to do. MAX over an empty table is NULL, which becomes 0 here, and a
        // new database therefore gets every step.
        long current = await db.ScalarAsync("SELECT MAX(version) FROM schema_migrations") ?? 0;
        // A database at 3 with Latest at 2 stops here before any step runs, as this code cannot
        // know what the newer step changed. Equal versions pass and the loop below has nothing to
        // apply.
        if (current > Latest)
            throw new InvalidOperationException(
                $"the database is at schema version {current}, newer than this server's {Latest}; run a newer server");
        // Stays empty when the schema is already current; otherwise it lists versions in the order
        // they ran.
        var applied = new List<int>();
        // A database recorded at 1 runs only step 2; one at 0 runs 1, then 2. The order matters
        // because a later step may refer to earlier tables, as daily_runs does to accounts.
        foreach (var step in Steps.Where(s => s.Version > current))
        {
            // One call sends all the statements of the step. Both databases can roll back CREATE
            // TABLE and CREATE INDEX, so schema changes belong to the transaction like ordinary
            // writes. The statements have no IF NOT EXISTS and would fail on a second run; the
            // recorded version is what prevents that.
            await db.ExecuteAsync(database.Kind == DatabaseKind.Postgres ? step.Postgres : step.Sqlite);
            // Written in the same transaction as the step, so the record and the tables are
            // committed together or not at all.
            await db.ExecuteAsync("INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @t)",
                ("@v", step.Version), ("@t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            log?.LogInformation("database: applied schema step {Version} ({Name})", step.Version, step.Name);
            applied.Add(step.Version);
        }
        // Needed even when no step was pending: it ends the transaction and with it the PostgreSQL
        // lock that other starting servers may be waiting for.
        await db.CommitAsync();
        return applied;
    }
}
