/*
 * Tests the leaderboard and the rank achievements through the HTTP API. Each test starts a fresh
 * service, signs in the players it needs, posts scores or progress and checks the JSON that comes
 * back. Since nothing is shared between tests, ranks and player counts follow from the scores
 * posted in that test alone.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Delvora.Server.Tests;

public class BoardTests
{
    const string Board = "/v1/leaderboards/delvora_deepest_run";

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task The_board_keeps_each_players_best_and_ranks_equal_scores_together(string backend)
    {
        await using var service = new ServiceFixture(backend);
        // Sorted, these are 30, 12, 12, 8, 5, 1 with ranks 1, 2, 2, 4, 5, 6. The order of posting
        // is mixed so that it cannot pass for the ranking.
        int[] depths = [5, 12, 12, 30, 8, 1];
        var players = new List<Player>();
        foreach (int d in depths)
        {
            var p = await service.NewPlayerAsync();
            // The index in the name tells the two players with 12 apart and makes the leader
            // P30-3.
            Assert.Equal(HttpStatusCode.OK, (await p.ScoreAsync(d, $"P{d}-{players.Count}")).StatusCode);
            players.Add(p);
        }
        // A lower score later does not replace the best.
        var lower = await (await players[3].ScoreAsync(2)).Content.ReadFromJsonAsync<JsonElement>();
        // The reply to the score of 2 must still give the stored best of 30 and its rank, not the
        // score just sent.
        Assert.Equal(30, lower.GetProperty("best").GetInt64());
        Assert.Equal(1, lower.GetProperty("rank").GetInt64());

        // Read as the player with 8, who has two players above and two below. A top of 4 ends just
        // after the tie.
        var view = await players[4].Http.GetFromJsonAsync<JsonElement>(Board + "?top=4");
        Assert.Equal(6, view.GetProperty("players").GetInt64());
        var top = view.GetProperty("top").EnumerateArray().Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("score").GetInt64())).ToList();
        // Equal scores share a rank and the next one skips ahead: after two players at 2 comes 4,
        // not 3.
        Assert.Equal([(1L, 30L), (2L, 12L), (2L, 12L), (4L, 8L)], top);
        Assert.Equal("P30-3", view.GetProperty("top")[0].GetProperty("name").GetString());

        // The caller (8 caves) with two neighbours on each side.
        var you = view.GetProperty("you");
        Assert.Equal(4, you.GetProperty("rank").GetInt64());
        Assert.True(you.GetProperty("you").GetBoolean());
        var around = view.GetProperty("around").EnumerateArray().Select(e => e.GetProperty("score").GetInt64()).ToList();
        // The leader with 30 is three places above the caller and so falls outside the window.
        Assert.Equal([12L, 12L, 8L, 5L, 1L], around);
        Assert.Equal(1, view.GetProperty("around").EnumerateArray().Count(e => e.GetProperty("you").GetBoolean()));
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Neighbours_that_start_inside_a_tie_are_ranked_with_the_whole_tie(string backend)
    {
        await using var service = new ServiceFixture(backend);
        Player? last = null;
        // The loop ends once 8 is posted, so the 3 is never sent and the last player is the one
        // with 8, with nobody below.
        foreach (int d in new[] { 20, 12, 12, 12, 12, 8, 3 })
        {
            last = await service.NewPlayerAsync();
            await last.ScoreAsync(d);
            if (d == 8)
                break;
        }
        var view = await last!.Http.GetFromJsonAsync<JsonElement>(Board + "?top=1");
        var around = view.GetProperty("around").EnumerateArray().Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("score").GetInt64())).ToList();
        // The window begins at the third of four tied players. Their rank must still be 2, counted
        // over the whole board, and the caller is 6th because five players are ahead.
        Assert.Equal([(2L, 12L), (2L, 12L), (6L, 8L)], around);
        Assert.Equal(6, view.GetProperty("you").GetProperty("rank").GetInt64());
        Assert.Equal([(1L, 20L)], view.GetProperty("top").EnumerateArray().Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("score").GetInt64())).ToList());
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Anyone_reads_the_top_and_a_player_with_no_score_has_no_rank(string backend)
    {
        await using var service = new ServiceFixture(backend);
        var a = await service.NewPlayerAsync();
        await a.ScoreAsync(3);
        var newcomer = await service.NewPlayerAsync();

        // This client sends no player's token, so the board is readable but has no caller to
        // describe.
        var anonymous = await service.Client.GetFromJsonAsync<JsonElement>(Board);
        Assert.Equal(JsonValueKind.Null, anonymous.GetProperty("you").ValueKind);
        // The score was sent without a name, so the board shows one made from the account id.
        Assert.Equal("Player " + a.AccountId, anonymous.GetProperty("top")[0].GetProperty("name").GetString());

        var view = await newcomer.Http.GetFromJsonAsync<JsonElement>(Board);
        Assert.Equal(JsonValueKind.Null, view.GetProperty("you").ValueKind);
        // Without a score there is no place on the board to take neighbours from, so the list is
        // empty and not missing.
        Assert.Empty(view.GetProperty("around").EnumerateArray());
    }

    /// <summary>
    /// The values just outside both limits, and one that is no number at all. Each must be answered
    /// with 400 and not be moved into the range.
    /// </summary>
    [Theory]
    [InlineData("?top=0")]
    [InlineData("?top=101")]
    [InlineData("?top=abc")]
    public async Task A_top_outside_1_to_100_is_refused(string query)
    {
        await using var service = new ServiceFixture("sqlite");
        Assert.Equal(HttpStatusCode.BadRequest, (await service.Client.GetAsync(Board + query)).StatusCode);
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Rank_achievements_list_every_rank_and_progress_never_goes_down(string backend)
    {
        await using var service = new ServiceFixture(backend);
        var p = await service.NewPlayerAsync();
        var start = await p.Http.GetFromJsonAsync<JsonElement>("/v1/achievements");
        // The list is complete before any progress has been reported, with zero for each entry.
        Assert.Equal(14, start.GetArrayLength());
        Assert.All(start.EnumerateArray(), a => Assert.Equal(0, a.GetProperty("progress").GetDouble()));

        await p.Http.PostAsJsonAsync("/v1/achievements", new { id = "delvora_rank_02", progress = 40.5 });
        // Sending 10 after 40.5 is accepted, but the reply gives the higher value that was kept.
        var down = await (await p.Http.PostAsJsonAsync("/v1/achievements", new { id = "delvora_rank_02", progress = 10 })).Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(40.5, down.GetProperty("progress").GetDouble());
        await p.Http.PostAsJsonAsync("/v1/achievements", new { id = "delvora_rank_14", progress = 100 });

        var list = (await p.Http.GetFromJsonAsync<JsonElement>("/v1/achievements")).EnumerateArray()
            .ToDictionary(a => a.GetProperty("id").GetString()!, a => (a.GetProperty("progress").GetDouble(), a.GetProperty("unlocked").GetBoolean()));
        // Three cases: partial progress stays locked, 100 unlocks, and a rank that was never
        // reported stays at zero.
        Assert.Equal((40.5, false), list["delvora_rank_02"]);
        Assert.Equal((100.0, true), list["delvora_rank_14"]);
        Assert.Equal((0.0, false), list["delvora_rank_01"]);
    }
}
