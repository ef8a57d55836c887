using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using Delvora.Server.Data;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Delvora.Server.Tests;

/// <summary>
/// The databases the tests run on: SQLite always, and PostgreSQL when DELVORA_TEST_POSTGRES holds
/// a connection string (each test then works in a schema of its own, dropped at the end).
/// </summary>
public static class Backends
{
    public const string Variable = "DELVORA_TEST_POSTGRES";

    public static string? Postgres => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static TheoryData<string> All
    {
        get
        {
            var data = new TheoryData<string> { "sqlite" };
            if (Postgres != null)
                data.Add("postgres");
            return data;
        }
    }
}

/// <summary>A test that needs the test PostgreSQL (CI starts one); skipped, saying so, where there is none.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Backends.Postgres == null)
            Skip = $"no test PostgreSQL ({Backends.Variable} is not set)";
    }
}

/// <summary>A fresh database of the named kind: its --db setting, and removal afterwards.</summary>
public sealed class ScratchDatabase : IAsyncDisposable
{
    readonly string? folder;
    readonly string? schema;

    public ScratchDatabase(string backend)
    {
        if (backend == "postgres")
        {
            schema = "t_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            using (var connection = new NpgsqlConnection(Backends.Postgres))
            {
                connection.Open();
                using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection); // a name made here, not input
                create.ExecuteNonQuery();
            }
            Setting = new NpgsqlConnectionStringBuilder(Backends.Postgres) { SearchPath = schema }.ConnectionString;
        }
        else
        {
            folder = Path.Combine(Path.GetTempPath(), "delvora-server-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            Setting = Path.Combine(folder, "test.db");
        }
        DataDirectory = folder ?? Path.GetTempPath();
    }

    /// <summary>What --db takes.</summary>
    public string Setting { get; }
    public string DataDirectory { get; }

    public Database Open() => Database.Open(Setting, DataDirectory);

    public async Task<long> CountAsync(string table)
    {
        using var database = Open();
        await using var db = await DbSession.OpenAsync(database);
        return await db.ScalarAsync($"SELECT COUNT(*) FROM {table}") ?? 0; // table names come from the tests
    }

    public async ValueTask DisposeAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (schema != null)
        {
            await using var connection = new NpgsqlConnection(Backends.Postgres);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
        if (folder != null)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

/// <summary>The service over the real HTTP stack (in memory), on a scratch database.</summary>
public sealed class ServiceFixture : IAsyncDisposable
{
    readonly WebApplicationFactory<Program> factory;
    readonly bool ownsDatabase;

    /// <summary>A server on a new scratch database, or on <paramref name="database"/> (another server's, left to its owner).</summary>
    public ServiceFixture(string backend, Dictionary<string, string>? settings = null, ScratchDatabase? database = null, TimeProvider? clock = null)
    {
        ownsDatabase = database == null;
        Database = database ?? new ScratchDatabase(backend);
        factory = new WebApplicationFactory<Program>().WithWebHostBuilder(web =>
        {
            web.UseSetting("Delvora:Database", Database.Setting);
            web.UseSetting("Delvora:DataDirectory", Database.DataDirectory);
            web.UseSetting("Delvora:RateLimits:PerAddressPerMinute", "100000");
            web.UseSetting("Delvora:RateLimits:WritesPerAccountPerMinute", "100000");
            web.UseSetting("Delvora:RateLimits:SignInsPerAddressPerMinute", "100000");
            foreach (var (key, value) in settings ?? [])
                web.UseSetting(key, value);
            if (clock != null)
                web.ConfigureServices(services => services.AddSingleton(clock));
        });
        Client = factory.CreateClient();
    }

    public ScratchDatabase Database { get; }
    public HttpClient Client { get; }

    public static string NewSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));

    /// <summary>Registers a new device and returns a client that sends its token, with the account id.</summary>
    public async Task<Player> NewPlayerAsync(string? secret = null)
    {
        secret ??= NewSecret();
        var response = await Client.PostAsJsonAsync("/v1/accounts", new { deviceSecret = secret });
        response.EnsureSuccessStatusCode();
        var body = (await response.Content.ReadFromJsonAsync<SignInBody>())!;
        return new Player(this, body.AccountId, body.Token, secret);
    }

    /// <summary>The in-memory HTTP stack, for the game's own client.</summary>
    public HttpMessageHandler Handler() => factory.Server.CreateHandler();

    public HttpClient ClientWith(string? token)
    {
        var client = factory.CreateClient();
        if (token != null)
            client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await factory.DisposeAsync();
        if (ownsDatabase)
            await Database.DisposeAsync();
    }

    public sealed record SignInBody(long AccountId, string Token, bool Created);
}

public sealed class Player(ServiceFixture service, long accountId, string token, string secret)
{
    public long AccountId { get; } = accountId;
    public string Token { get; } = token;
    public string Secret { get; } = secret;
    public HttpClient Http { get; } = service.ClientWith(token);

    public Task<HttpResponseMessage> PutSaveAsync(string name, long baseVersion, byte[] data) =>
        Http.PutAsJsonAsync($"/v1/saved-games/{name}", new { baseVersion, data = Convert.ToBase64String(data) });

    public Task<HttpResponseMessage> ScoreAsync(long score, string? name = null) =>
        Http.PostAsJsonAsync("/v1/leaderboards/delvora_deepest_run/scores", new { score, name });
}
