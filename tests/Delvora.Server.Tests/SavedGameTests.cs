/*
 * Checks the server's saved-game endpoint over plain HTTP, mostly once per database backend. The
 * tests share one rule: a write names the version it replaces, 0 when there is none yet, and it is
 * stored as the next version only if that matches what the server holds. Each test starts its own
 * service and creates players through it, so accounts and row counts start from nothing.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Delvora.Server.Tests;

public class SavedGameTests
{
    const string Name = "DelvoraSaveFile";

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Each_write_names_the_version_it_replaces_and_the_bytes_come_back_as_sent(string backend)
    {
        await using var service = new ServiceFixture(backend);
        var player = await service.NewPlayerAsync();
        Assert.Equal(HttpStatusCode.NotFound, (await player.Http.GetAsync($"/v1/saved-games/{Name}")).StatusCode);

        // Zeros inside and a 255 are bytes that handling the data as text would damage.
        byte[] first = [0, 1, 2, 255, 0, 0, 7];
        var v1 = await player.PutSaveAsync(Name, 0, first);
        Assert.Equal(HttpStatusCode.OK, v1.StatusCode);
        Assert.Equal(1, (await v1.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("version").GetInt64());

        // The cast keeps the low eight bits, so i = 9 gives 279 - 256 = 23. Since 31 is odd, every
        // byte value turns up within 256 steps.
        byte[] second = [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 31))];
        var v2 = await player.PutSaveAsync(Name, 1, second);
        Assert.Equal(2, (await v2.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("version").GetInt64());

        var stored = await player.Http.GetFromJsonAsync<JsonElement>($"/v1/saved-games/{Name}");
        Assert.Equal(2, stored.GetProperty("version").GetInt64());
        Assert.Equal(second, Convert.FromBase64String(stored.GetProperty("data").GetString()!));

        // Another account sees nothing of it.
        var other = await service.NewPlayerAsync();
        Assert.Equal(HttpStatusCode.NotFound, (await other.Http.GetAsync($"/v1/saved-games/{Name}")).StatusCode);
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_stale_write_is_a_conflict_that_carries_the_stored_version_and_changes_nothing(string backend)
    {
        await using var service = new ServiceFixture(backend);
        var phone = await service.NewPlayerAsync();
        await phone.PutSaveAsync(Name, 0, [1]);
        await phone.PutSaveAsync(Name, 1, [2, 2]); // the phone is at version 2

        // A device that last saw version 1, and one that never saw any.
        foreach (long stale in new long[] { 1, 0, 7 })
        {
            // Base 7 is ahead of the stored 2 and is refused as well, so the base must match
            // exactly; being no older is not enough.
            var reply = await phone.PutSaveAsync(Name, stale, [9, 9, 9]);
            Assert.Equal(HttpStatusCode.Conflict, reply.StatusCode);
            var body = await reply.Content.ReadFromJsonAsync<JsonElement>();
            Assert.Equal(stale, body.GetProperty("baseVersion").GetInt64());
            Assert.Equal(2, body.GetProperty("current").GetProperty("version").GetInt64());
            // This is Base64 for the bytes 2, 2 written as version 2. The refused device gets the
            // stored save in the reply itself and can merge without another request.
            Assert.Equal("AgI=", body.GetProperty("current").GetProperty("data").GetString());
        }
        // Read afresh, to show that three refusals left both bytes and version alone.
        var stored = await phone.Http.GetFromJsonAsync<JsonElement>($"/v1/saved-games/{Name}");
        Assert.Equal("AgI=", stored.GetProperty("data").GetString());
        Assert.Equal(2, stored.GetProperty("version").GetInt64());
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Of_two_writes_racing_from_one_version_exactly_one_lands(string backend)
    {
        await using var service = new ServiceFixture(backend);
        var player = await service.NewPlayerAsync();
        await player.PutSaveAsync(Name, 0, [0]);

        // WhenAll starts all eight writes before any is awaited, and each names version 1. The
        // first to land makes it version 2, so the other seven no longer match.
        var replies = await Task.WhenAll(Enumerable.Range(1, 8).Select(i => player.PutSaveAsync(Name, 1, [(byte)i])));

        Assert.Equal(1, replies.Count(r => r.StatusCode == HttpStatusCode.OK));
        Assert.Equal(7, replies.Count(r => r.StatusCode == HttpStatusCode.Conflict));
        var stored = await player.Http.GetFromJsonAsync<JsonElement>($"/v1/saved-games/{Name}");
        // One step up from 1, where eight accepted writes would have given 9.
        Assert.Equal(2, stored.GetProperty("version").GetInt64());
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_saved_game_over_the_size_limit_is_refused_and_one_at_the_limit_is_kept(string backend)
    {
        await using var service = new ServiceFixture(backend);
        var player = await service.NewPlayerAsync();

        // One byte over the limit is refused and leaves no row, so the write below still uses base
        // 0. It is exactly MaxBytes long and accepted: the limit is inclusive.
        var over = await player.PutSaveAsync(Name, 0, new byte[Data.SavedGames.MaxBytes + 1]);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, over.StatusCode);
        Assert.Equal(0, await service.Database.CountAsync("saved_games"));

        var atLimit = await player.PutSaveAsync(Name, 0, new byte[Data.SavedGames.MaxBytes]);
        Assert.Equal(HttpStatusCode.OK, atLimit.StatusCode);
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task An_account_holds_a_bounded_number_of_saved_games(string backend)
    {
        await using var service = new ServiceFixture(backend);
        var player = await service.NewPlayerAsync();
        // Each name is new to the account, so each write uses base 0 and takes up one place until
        // the account is full.
        for (int i = 0; i < Data.SavedGames.MaxGamesPerAccount; i++)
            Assert.Equal(HttpStatusCode.OK, (await player.PutSaveAsync($"game{i}", 0, [1])).StatusCode);

        // A name too many gets the same status as a stale write, although its base of 0 is right.
        Assert.Equal(HttpStatusCode.Conflict, (await player.PutSaveAsync("one-more", 0, [1])).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await player.PutSaveAsync("game0", 1, [2])).StatusCode); // existing ones still take writes
        // The write to game0 replaced its row and the refused one added none. Only one player
        // exists here, so the table's count is that account's.
        Assert.Equal(Data.SavedGames.MaxGamesPerAccount, await service.Database.CountAsync("saved_games"));
    }
}
