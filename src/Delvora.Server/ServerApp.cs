/*
 * Assembles the web server: Build layers the caller's settings over the configuration, registers
 * the services, then sets up middleware and routes and returns an application that has not been
 * started yet. The database sits behind a singleton factory, so it is opened when something first
 * resolves it, and the health route and the schema steps share that one object. Two orders matter
 * here: hosted services start in the order they are registered, and middleware added earlier wraps
 * what is added later.
 */
using Delvora.Server.Api;
using Delvora.Server.Data;
using Microsoft.AspNetCore.HttpOverrides;

namespace Delvora.Server;

/// <summary>Builds the web application: the database, the schema steps at start, limits, routes and the OpenAPI document.</summary>
public static class ServerApp
{
    /// <summary>The largest body Kestrel reads at all; each route has a smaller limit of its own.</summary>
    public const long MaxRequestBody = 1024 * 1024;

    /// <summary>
    /// The first usable source wins: the setting, then the environment variable, then the user's
    /// local application data. Relative paths resolve against the current directory. The Create
    /// option makes the system's base folder, not the subfolder appended to it.
    /// </summary>
    public static string DataDirectory(string? setting) =>
        !string.IsNullOrWhiteSpace(setting) ? Path.GetFullPath(setting)
        : Environment.GetEnvironmentVariable("DELVORA_SERVER_DATA") is { Length: > 0 } env ? Path.GetFullPath(env)
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "delvora-server");

    public static WebApplication Build(string[] args, string? db, string? dataDir)
    {
        var builder = WebApplication.CreateBuilder(args);
        // Written after the configuration sources are loaded, so a value passed in overrides
        // settings files, environment and command line; null keeps what they say.
        if (db != null)
            builder.Configuration["Delvora:Database"] = db;
        if (dataDir != null)
            builder.Configuration["Delvora:DataDirectory"] = dataDir;

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = MaxRequestBody;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.AddServerHeader = false;
        });
        var services = builder.Services;
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(sp =>
        {
            // Runs at first resolution, not at registration, and so reads the configuration as it
            // finally stands.
            var config = sp.GetRequiredService<IConfiguration>();
            return Database.Open(config["Delvora:Database"], DataDirectory(config["Delvora:DataDirectory"]));
        });
        services.AddSingleton<Accounts>();
        services.AddSingleton<SavedGames>();
        services.AddSingleton<Leaderboards>();
        services.AddSingleton<Achievements>();
        services.AddSingleton<DailyRuns>();
        services.Configure<Replays.ReplayQueueOptions>(builder.Configuration.GetSection("Delvora:Replays"));
        // Registered by itself so that code which queues runs and the host that starts the workers
        // share one instance; a second queue would have a channel of its own.
        services.AddSingleton<Replays.ReplayQueue>();
        services.AddHostedService<MigrateAtStart>();
        // After the schema steps: the queue's first sweep reads the runs left pending.
        services.AddHostedService(sp => sp.GetRequiredService<Replays.ReplayQueue>());
        // UseExceptionHandler is called below without a path or handler and relies on this service
        // to write the error response.
        services.AddProblemDetails();
        services.AddOpenApi();
        RateLimits.Add(services, builder.Configuration);

        // Behind a reverse proxy that ends HTTPS, the proxy's address is every client's address:
        // trust its X-Forwarded-For only from the addresses named here, so the per-address limits see the players.
        var proxies = (builder.Configuration["Delvora:TrustedProxies"] ?? "")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            // The framework lists loopback by default; both lists are emptied so that they hold
            // just what the setting names.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (string proxy in proxies)
                if (System.Net.IPAddress.TryParse(proxy, out var address))
                    forwarded.KnownProxies.Add(address);
        });

        var app = builder.Build();
        // Comes before the rate limiter, which must already see the forwarded client address when
        // it picks a limit.
        if (proxies.Length > 0)
            app.UseForwardedHeaders();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseRateLimiter();
        app.MapOpenApi();
        app.MapGet("/health", Health).WithName("Health").WithSummary("200 when the database answers, 503 when it does not.");
        Endpoints.Map(app);
        return app;
    }

    static async Task<IResult> Health(Database database, ILogger<Database> log)
    {
        try
        {
            await using var db = await DbSession.OpenAsync(database);
            // MAX over an empty table yields null, reported as version 0.
            long version = await db.ScalarAsync("SELECT MAX(version) FROM schema_migrations") ?? 0;
            return Results.Ok(new HealthResponse("ok", database.Kind.ToString(), (int)version));
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            // The details go to the log, while the caller gets a fixed text with status 503.
            log.LogWarning("health: {Database} does not answer: {Message}", database.Description, e.Message);
            return Results.Json(new HealthResponse("database unreachable", database.Kind.ToString(), 0), statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    /// <summary>Brings the schema up to date before the server takes requests.</summary>
    sealed class MigrateAtStart(Database database, ILogger<MigrateAtStart> log) : IHostedService
    {
        public async Task StartAsync(CancellationToken cancellationToken)
        {
            log.LogInformation("database: {Database}", database.Description);
            // The host awaits this before it starts the next service, and an exception here makes
            // the start fail.
            var applied = await Migrations.ApplyAsync(database, log);
            if (applied.Count == 0)
                log.LogInformation("database: schema is at version {Version}", Migrations.Latest);
        }

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
