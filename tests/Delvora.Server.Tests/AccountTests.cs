/*
 * Tests sign-in, device linking, token expiry, the health and route documents, and the schema
 * migrations. The account tests each start their own ServiceFixture and talk to it over HTTP,
 * looking into its database only to count rows. The migration tests skip the service and call
 * Data.Migrations on a ScratchDatabase directly. Most tests run once per backend that Backends.All
 * supplies.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Delvora.Server.Tests;

public class AccountTests
{
    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_device_signs_in_again_with_its_secret_to_the_same_account_with_a_new_token(string backend)
    {
        await using var service = new ServiceFixture(backend);
        // Three sign-ins with two different secrets: the first two share one, so only two accounts
        // may exist at the end.
        var first = await service.NewPlayerAsync();
        var again = await service.NewPlayerAsync(first.Secret);
        var other = await service.NewPlayerAsync();

        Assert.Equal(first.AccountId, again.AccountId);
        Assert.NotEqual(first.Token, again.Token);
        Assert.NotEqual(first.AccountId, other.AccountId);
        // Both tokens of the device work until they expire.
        Assert.Equal(HttpStatusCode.OK, (await first.Http.GetAsync("/v1/achievements")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await again.Http.GetAsync("/v1/achievements")).StatusCode);
        Assert.Equal(2, await service.Database.CountAsync("accounts"));
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_link_code_joins_a_second_device_to_the_account_once(string backend)
    {
        await using var service = new ServiceFixture(backend);
        var phone = await service.NewPlayerAsync();
        var laptop = await service.NewPlayerAsync(); // had an account of its own
        // The save exists only on the phone's account. The laptop's 404 below proves the accounts
        // are apart before the link, without which the later reads would show nothing.
        await phone.PutSaveAsync("DelvoraSaveFile", 0, [1, 2, 3]);
        Assert.Equal(HttpStatusCode.NotFound, (await laptop.Http.GetAsync("/v1/saved-games/DelvoraSaveFile")).StatusCode);

        var codeReply = await phone.Http.PostAsync("/v1/accounts/link-codes", null);
        Assert.Equal(HttpStatusCode.OK, codeReply.StatusCode);
        string code = (await codeReply.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("code").GetString()!;
        // Two groups of four joined by a dash, from capital letters and the digits 2 to 9; 0 and 1
        // are not allowed.
        Assert.Matches("^[A-Z2-9]{4}-[A-Z2-9]{4}$", code);

        // Typed in lower case without the dash, as a player may.
        var link = await service.Client.PostAsJsonAsync("/v1/accounts/link", new { code = code.Replace("-", "").ToLowerInvariant(), deviceSecret = laptop.Secret });
        Assert.Equal(HttpStatusCode.OK, link.StatusCode);
        var linked = (await link.Content.ReadFromJsonAsync<ServiceFixture.SignInBody>())!;
        Assert.Equal(phone.AccountId, linked.AccountId);

        var laptopNow = service.ClientWith(linked.Token);
        var save = await laptopNow.GetFromJsonAsync<JsonElement>("/v1/saved-games/DelvoraSaveFile");
        // AQID is the base64 form of the bytes 1, 2, 3 that the phone stored.
        Assert.Equal("AQID", save.GetProperty("data").GetString());
        // The laptop's earlier token, checked before the link, now acts for the phone's account too.
        Assert.Equal("AQID", (await laptop.Http.GetFromJsonAsync<JsonElement>("/v1/saved-games/DelvoraSaveFile")).GetProperty("data").GetString());
        // Signing in with its secret now also reaches the phone's account.
        Assert.Equal(phone.AccountId, (await service.NewPlayerAsync(laptop.Secret)).AccountId);

        // The used code is tried with a fresh secret, so the refusal comes from the code and not
        // from a device that is already linked.
        var reuse = await service.Client.PostAsJsonAsync("/v1/accounts/link", new { code, deviceSecret = ServiceFixture.NewSecret() });
        Assert.Equal(HttpStatusCode.BadRequest, reuse.StatusCode);
        // No row may remain, neither from the used code nor from the refused attempt.
        Assert.Equal(0, await service.Database.CountAsync("link_codes"));
    }

    /// <summary>A clock the test moves.</summary>
    sealed class ManualClock : TimeProvider
    {
        /// <summary>
        /// Starts at the real time and then stands still until a test sets it, so the age of a
        /// token is exactly what the test added.
        /// </summary>
        public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;
        /// <summary>
        /// Only the wall clock is replaced; timers and timestamps of the base TimeProvider still
        /// follow the system.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public async Task A_token_is_refused_once_it_has_expired_even_just_after_it_was_checked()
    {
        var clock = new ManualClock();
        await using var service = new ServiceFixture("sqlite", clock: clock);
        var player = await service.NewPlayerAsync();
        Assert.Equal(HttpStatusCode.OK, (await player.Http.GetAsync("/v1/achievements")).StatusCode);
        // Moves to five seconds before expiry. The successful request that follows makes the
        // server check the token at the last moment, so a remembered result would be fresh when
        // the token runs out.
        clock.Now += Data.Accounts.TokenLifetime - TimeSpan.FromSeconds(5);
        Assert.Equal(HttpStatusCode.OK, (await player.Http.GetAsync("/v1/achievements")).StatusCode);
        // Now five seconds past expiry. Both a read and a score post must be refused, although the
        // same token passed just before.
        clock.Now += TimeSpan.FromSeconds(10);
        Assert.Equal(HttpStatusCode.Unauthorized, (await player.Http.GetAsync("/v1/achievements")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await player.ScoreAsync(3)).StatusCode);
        // Signing in again with the device's secret gives a new token.
        var again = await service.NewPlayerAsync(player.Secret);
        Assert.Equal(HttpStatusCode.OK, (await again.Http.GetAsync("/v1/achievements")).StatusCode);
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_new_link_code_replaces_the_last_one(string backend)
    {
        await using var service = new ServiceFixture(backend);
        var phone = await service.NewPlayerAsync();
        string Code(JsonElement e) => e.GetProperty("code").GetString()!;
        string first = Code(await (await phone.Http.PostAsync("/v1/accounts/link-codes", null)).Content.ReadFromJsonAsync<JsonElement>());
        string second = Code(await (await phone.Http.PostAsync("/v1/accounts/link-codes", null)).Content.ReadFromJsonAsync<JsonElement>());

        // The replaced code is tried first, so the second request also shows that a failed attempt
        // does not use up the valid code.
        var stale = await service.Client.PostAsJsonAsync("/v1/accounts/link", new { code = first, deviceSecret = ServiceFixture.NewSecret() });
        var fresh = await service.Client.PostAsJsonAsync("/v1/accounts/link", new { code = second, deviceSecret = ServiceFixture.NewSecret() });

        // The two codes could by chance be the same. Then the first request succeeds and uses the
        // code up, and the second is refused, so the expectations swap.
        Assert.Equal(first == second ? HttpStatusCode.OK : HttpStatusCode.BadRequest, stale.StatusCode);
        Assert.Equal(first == second ? HttpStatusCode.BadRequest : HttpStatusCode.OK, fresh.StatusCode);
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Health_answers_with_the_schema_and_the_document_describes_the_routes(string backend)
    {
        await using var service = new ServiceFixture(backend);
        var health = await service.Client.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        // The version comes from the running service's database and is compared with the newest
        // step the code knows, which shows that start-up applied the migrations.
        Assert.Equal(Data.Migrations.Latest, (await health.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("schemaVersion").GetInt32());

        var doc = await service.Client.GetFromJsonAsync<JsonElement>("/openapi/v1.json");
        var paths = doc.GetProperty("paths");
        // Each path is also the assertion message, so a failure names the route that is missing
        // from the document.
        foreach (string path in new[] { "/v1/accounts", "/v1/accounts/link", "/v1/accounts/link-codes", "/v1/saved-games/{name}",
                     "/v1/leaderboards/{board}", "/v1/leaderboards/{board}/scores", "/v1/achievements", "/health" })
            Assert.True(paths.TryGetProperty(path, out _), path);
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task The_schema_steps_run_once_and_a_restart_keeps_everything(string backend)
    {
        await using var scratch = new ScratchDatabase(backend);
        using (var database = scratch.Open())
        {
            // ApplyAsync returns the versions it applied. On an empty database that is each step
            // in order; straight afterwards it must be none.
            Assert.Equal(Data.Migrations.Steps.Select(s => s.Version), await Data.Migrations.ApplyAsync(database));
            Assert.Empty(await Data.Migrations.ApplyAsync(database));
            await using var db = await Data.DbSession.OpenAsync(database);
            // A row written by hand stands for existing data. If a later run rebuilt the tables,
            // the count below would no longer be 1.
            await db.ExecuteAsync("INSERT INTO accounts (created_at) VALUES (1)");
        }
        // Opening the database a second time plays the part of a restart, where the applied steps
        // must be known from the stored table and not from memory.
        using (var again = scratch.Open())
            Assert.Empty(await Data.Migrations.ApplyAsync(again));
        Assert.Equal(1, await scratch.CountAsync("accounts"));
        Assert.Equal(Data.Migrations.Steps.Count, await scratch.CountAsync("schema_migrations"));
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_database_from_a_newer_server_is_refused(string backend)
    {
        await using var scratch = new ScratchDatabase(backend);
        using var database = scratch.Open();
        await Data.Migrations.ApplyAsync(database);
        // Records a step one above the newest known version, as a later server would have left it.
        // The session is closed before migrations run again.
        await using (var db = await Data.DbSession.OpenAsync(database))
            await db.ExecuteAsync("INSERT INTO schema_migrations (version, applied_at) VALUES (@v, 0)", ("@v", Data.Migrations.Latest + 1));

        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => Data.Migrations.ApplyAsync(database));
        Assert.Contains("newer", e.Message);
    }
}
