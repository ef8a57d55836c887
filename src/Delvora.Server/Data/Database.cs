using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Delvora.Server.Data;

public enum DatabaseKind
{
    Sqlite,
    Postgres,
}

/// <summary>
/// The one database of the service: a SQLite file by default, or PostgreSQL when the setting is a
/// PostgreSQL connection string. Every statement is written once in the SQL both understand, with
/// parameters; only the schema's column types differ (see <see cref="Migrations"/>).
/// </summary>
public sealed class Database : IDisposable
{
    const string DefaultFileName = "delvora.db";
    readonly NpgsqlDataSource? postgres;

    Database(DatabaseKind kind, string connectionString)
    {
        Kind = kind;
        ConnectionString = connectionString;
        if (kind == DatabaseKind.Postgres)
            postgres = NpgsqlDataSource.Create(connectionString);
        else
            SqliteWriters = new SemaphoreSlim(1, 1);
    }

    public DatabaseKind Kind { get; }
    internal string ConnectionString { get; }

    /// <summary>
    /// SQLite takes one writer at a time; a second one waits in SQLite's busy handler, which
    /// sleeps and retries and so serves writers late and out of turn. This process's writers
    /// queue here instead, in order (other processes on the same file still meet the busy handler).
    /// </summary>
    internal SemaphoreSlim? SqliteWriters { get; } = null;

    /// <summary>What the log may say about this database: its kind and where it is, never a password.</summary>
    public string Description { get; private init; } = "";

    /// <summary>
    /// Reads the --db setting: nothing gives the SQLite file in <paramref name="dataDirectory"/>;
    /// a PostgreSQL connection string ("Host=…" or a postgres:// address) selects PostgreSQL; a
    /// SQLite connection string ("Data Source=…") or a plain path selects that SQLite database.
    /// </summary>
    public static Database Open(string? setting, string dataDirectory)
    {
        if (string.IsNullOrWhiteSpace(setting))
        {
            Directory.CreateDirectory(dataDirectory);
            setting = Path.Combine(dataDirectory, DefaultFileName);
        }
        if (LooksLikePostgres(setting))
        {
            var builder = new NpgsqlConnectionStringBuilder(ToKeywords(setting));
            // The service runs a few statements over and over: prepared once per connection, each
            // later run skips parsing and planning. An operator's own setting stands.
            if (!setting.Contains("Auto Prepare", StringComparison.OrdinalIgnoreCase))
            {
                builder.MaxAutoPrepare = 32;
                builder.AutoPrepareMinUsages = 2;
            }
            return new Database(DatabaseKind.Postgres, builder.ConnectionString)
            {
                Description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}",
            };
        }
        SqliteConnectionStringBuilder sqlite;
        if (setting.Contains('=', StringComparison.Ordinal))
            sqlite = new SqliteConnectionStringBuilder(setting);
        else
        {
            string full = Path.GetFullPath(setting);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            sqlite = new SqliteConnectionStringBuilder { DataSource = full };
        }
        sqlite.Pooling = true;
        sqlite.DefaultTimeout = 30;
        return new Database(DatabaseKind.Sqlite, sqlite.ConnectionString) { Description = $"SQLite {sqlite.DataSource}" };
    }

    static bool LooksLikePostgres(string setting) =>
        setting.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
        || setting.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
        || setting.Contains("Host=", StringComparison.OrdinalIgnoreCase);

    /// <summary>A postgres:// address as Npgsql's keyword form.</summary>
    static string ToKeywords(string setting)
    {
        if (!setting.Contains("://", StringComparison.Ordinal))
            return setting;
        var uri = new Uri(setting);
        var b = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.Port > 0 ? uri.Port : 5432,
            Database = uri.AbsolutePath.Trim('/'),
        };
        if (uri.UserInfo.Length > 0)
        {
            string[] parts = uri.UserInfo.Split(':', 2);
            b.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length > 1)
                b.Password = Uri.UnescapeDataString(parts[1]);
        }
        return b.ConnectionString;
    }

    public async Task<DbConnection> OpenConnectionAsync(CancellationToken cancel = default)
    {
        if (postgres != null)
            return await postgres.OpenConnectionAsync(cancel);
        var connection = new SqliteConnection(ConnectionString);
        await connection.OpenAsync(cancel);
        using var pragma = connection.CreateCommand();
        // The busy timeout queues writers instead of failing them (the file is in WAL mode, set by the schema steps).
        pragma.CommandText = "PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;";
        await pragma.ExecuteNonQueryAsync(cancel);
        return connection;
    }

    public void Dispose() => postgres?.Dispose();
}

/// <summary>
/// An open connection with its transaction, if one is running. Statements go through
/// <see cref="Command"/> with named parameters: outside input never becomes SQL text.
/// </summary>
public sealed class DbSession : IAsyncDisposable
{
    DbSession(DbConnection connection) => Connection = connection;

    public DbConnection Connection { get; }
    public DbTransaction? Transaction { get; private set; }

    public static async Task<DbSession> OpenAsync(Database database, CancellationToken cancel = default) =>
        new(await database.OpenConnectionAsync(cancel));

    /// <summary>A session that writes: on SQLite it first waits for this process's earlier writers (see <see cref="Database.SqliteWriters"/>).</summary>
    public static async Task<DbSession> OpenForWriteAsync(Database database, CancellationToken cancel = default)
    {
        var gate = database.SqliteWriters;
        if (gate != null)
            await gate.WaitAsync(cancel);
        try
        {
            return new DbSession(await database.OpenConnectionAsync(cancel)) { writers = gate };
        }
        catch
        {
            gate?.Release();
            throw;
        }
    }

    SemaphoreSlim? writers;

    public async Task BeginAsync() => Transaction = await Connection.BeginTransactionAsync();

    public async Task CommitAsync()
    {
        if (Transaction == null)
            return;
        await Transaction.CommitAsync();
        await Transaction.DisposeAsync();
        Transaction = null;
    }

    public DbCommand Command(string text, params (string name, object? value)[] parameters)
    {
        var command = Connection.CreateCommand();
        command.CommandText = text;
        command.Transaction = Transaction;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public async Task<int> ExecuteAsync(string text, params (string, object?)[] parameters)
    {
        await using var command = Command(text, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>The first column of the first row as a number; null when there is no row.</summary>
    public async Task<long?> ScalarAsync(string text, params (string, object?)[] parameters)
    {
        await using var command = Command(text, parameters);
        object? result = await command.ExecuteScalarAsync();
        return result is null or DBNull ? null : Convert.ToInt64(result, System.Globalization.CultureInfo.InvariantCulture);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (Transaction != null)
                await Transaction.DisposeAsync(); // not committed: rolled back
            await Connection.DisposeAsync();
        }
        finally
        {
            writers?.Release();
            writers = null;
        }
    }
}
