/*
 * Sends hostile, malformed or excessive requests through the server's HTTP stack and checks both
 * the status code and what the database holds afterwards. Most tests build a ServiceFixture,
 * register a player through it, send their requests, and then count rows over a separate
 * connection to the same scratch database, so a refusal that still wrote something is caught. The
 * rate limit tests lower one limit and leave the fixture's very high values for the others, which
 * ties a 429 to the limit under test. The logging test wires up its own server instead, because it
 * has to attach LogSink and search the captured text for secrets.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Delvora.Server.Tests;

public class SecurityTests
{
    /// <summary>
    /// The routes that must refuse a caller without a valid token. Where a route takes a body, the
    /// entry carries a plausible one, so that a 401 is about the missing token and not about the
    /// content. A null body sends no content at all.
    /// </summary>
    static readonly (HttpMethod method, string path, object? body)[] TokenRoutes =
    [
        (HttpMethod.Post, "/v1/accounts/link-codes", null),
        (HttpMethod.Get, "/v1/saved-games/DelvoraSaveFile", null),
        (HttpMethod.Put, "/v1/saved-games/DelvoraSaveFile", new { baseVersion = 0, data = "AQID" }),
        (HttpMethod.Post, "/v1/leaderboards/delvora_deepest_run/scores", new { score = 5 }),
        (HttpMethod.Get, "/v1/achievements", null),
        (HttpMethod.Post, "/v1/achievements", new { id = "delvora_rank_01", progress = 100 }),
    ];

    /// <summary>
    /// Builds a new message on each call, because HttpClient refuses to send the same
    /// HttpRequestMessage twice. The token argument is the whole Authorization value, scheme
    /// included, and null leaves the header out.
    /// </summary>
    static HttpRequestMessage Request(HttpMethod method, string path, object? body, string? token = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (body != null)
            request.Content = JsonContent.Create(body);
        // Added without validation so that malformed values go out as written; the typed
        // Authorization property would make the client parse them first.
        if (token != null)
            request.Headers.TryAddWithoutValidation("Authorization", token);
        return request;
    }

    /// <summary>
    /// Counts the tables that player actions write to. Accounts, tokens and devices are left out
    /// because the callers have already registered a player, which fills those; callers that care
    /// about accounts count them separately.
    /// </summary>
    static async Task AssertNothingStored(ServiceFixture service)
    {
        foreach (string table in new[] { "saved_games", "scores", "achievements", "link_codes", "daily_runs" })
            Assert.Equal(0, await service.Database.CountAsync(table));
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Without_a_valid_token_every_player_route_is_401_and_nothing_is_stored(string backend)
    {
        await using var service = new ServiceFixture(backend);
        var real = await service.NewPlayerAsync();
        // Eight ways to be unauthenticated: no header, an empty one, a scheme without a token, a
        // real token with its last character replaced, a real token under the wrong scheme or with
        // none, an overlong token, and SQL text. The null! is for the array's non-nullable type;
        // Request takes it as "no header".
        string[] badAuthorizations = [null!, "", "Bearer ", "Bearer " + real.Token[..^1] + "x", "Basic " + real.Token,
            real.Token, "Bearer " + new string('A', 500), "Bearer ' OR '1'='1"];
        foreach (var (method, path, body) in TokenRoutes)
            foreach (string? auth in badAuthorizations)
            {
                // service.Client carries no token of its own, so the Authorization value under
                // test is the one the server sees. Six routes times eight values makes 48
                // requests.
                var reply = await service.Client.SendAsync(Request(method, path, body, auth));
                // Assert.True with a message, rather than Assert.Equal, so that a failure names
                // the route and header among the 48 combinations.
                Assert.True(reply.StatusCode == HttpStatusCode.Unauthorized, $"{method} {path} with \"{auth}\": {reply.StatusCode}");
            }
        // A wrong token on a board read is refused too, rather than read as anonymous.
        Assert.Equal(HttpStatusCode.Unauthorized,
            (await service.Client.SendAsync(Request(HttpMethod.Get, "/v1/leaderboards/delvora_deepest_run", null, "Bearer nope"))).StatusCode);
        // The real player has sent nothing since registering, so a row in these tables could only
        // come from one of the refused requests.
        await AssertNothingStored(service);
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Tokens_and_device_secrets_are_stored_only_as_digests(string backend)
    {
        await using var service = new ServiceFixture(backend);
        var player = await service.NewPlayerAsync();
        // A second connection to the server's own database, to read the columns as they are stored
        // rather than through the API.
        using var database = service.Database.Open();
        await using var db = await Data.DbSession.OpenAsync(database);
        // One player has registered in this new database, so the first row that ExecuteScalarAsync
        // returns belongs to that player. The table and column names are fixed here, which is why
        // they can go straight into the SQL text.
        foreach (var (table, column, secret) in new[] { ("tokens", "token_hash", player.Token), ("devices", "secret_hash", player.Secret) })
        {
            await using var command = db.Command($"SELECT {column} FROM {table}");
            string stored = (string)(await command.ExecuteScalarAsync())!;
            // Two checks: the raw secret must not appear even as part of the stored value, and the
            // value must equal what Secrets.Hash gives for it, so a change of digest on one side
            // shows up here.
            Assert.DoesNotContain(secret, stored);
            Assert.Equal(Data.Secrets.Hash(secret), stored);
        }
    }

    /// <summary>
    /// The bodies fall into groups: scores out of range (-1, 0, 10001, and long.MaxValue), a number
    /// too big for a long, wrong JSON types or shapes, and bad names. The name cases use a score of
    /// 12 so that the name is what gets refused: empty, 17 characters against a limit of 16, a tab
    /// (the doubled backslash leaves a JSON escape for the server to decode), and a letter outside
    /// ASCII.
    /// </summary>
    [Theory]
    [InlineData("{\"score\": -1}")]
    [InlineData("{\"score\": 0}")]
    [InlineData("{\"score\": 10001}")]
    [InlineData("{\"score\": 9223372036854775807}")]
    [InlineData("{\"score\": 99999999999999999999999}")]
    [InlineData("{\"score\": 12.5}")]
    [InlineData("{\"score\": \"12\"}")]
    [InlineData("{\"score\": null}")]
    [InlineData("{}")]
    [InlineData("[12]")]
    [InlineData("{\"score\": 12, \"name\": \"\"}")]
    [InlineData("{\"score\": 12, \"name\": \"Seventeen letters\"}")]
    [InlineData("{\"score\": 12, \"name\": \"tab\\there\"}")]
    [InlineData("{\"score\": 12, \"name\": \"caf\u00e9\"}")]
    [InlineData("not json")]
    public async Task A_forged_or_malformed_score_is_refused_and_not_stored(string body)
    {
        await using var service = new ServiceFixture("sqlite");
        var player = await service.NewPlayerAsync();
        // Sent as raw text because a serializer could not produce bodies such as "not json". The
        // JSON media type is still declared, so the refusal concerns the body and not its content
        // type.
        var reply = await player.Http.PostAsync("/v1/leaderboards/delvora_deepest_run/scores", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal(0, await service.Database.CountAsync("scores"));
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task An_oversized_body_is_413_on_every_route_and_nothing_is_stored(string backend)
    {
        await using var service = new ServiceFixture(backend);
        var player = await service.NewPlayerAsync();
        // 8 KiB of filler, enough to take a body past the limit of the four small routes below.
        string padding = new('x', 8 * 1024);
        var small = new (HttpMethod, string)[]
        {
            (HttpMethod.Post, "/v1/accounts"), (HttpMethod.Post, "/v1/accounts/link"),
            (HttpMethod.Post, "/v1/leaderboards/delvora_deepest_run/scores"), (HttpMethod.Post, "/v1/achievements"),
        };
        foreach (var (method, path) in small)
        {
            // One object holds the fields of both the score and the achievement routes. The
            // account routes get no deviceSecret, yet must still answer 413 and not 400, which
            // shows that size is judged before the fields are.
            var reply = await player.Http.SendAsync(Request(method, path, new { score = 3, id = "delvora_rank_01", progress = 5, padding }));
            Assert.True(reply.StatusCode == HttpStatusCode.RequestEntityTooLarge, $"{path}: {reply.StatusCode}");
        }
        // A saved game far over its limit, sent without a length so the server must count as it reads.
        var huge = new StringContent("{\"baseVersion\":0,\"data\":\"" + new string('A', 2 * 1024 * 1024) + "\"}", Encoding.UTF8, "application/json");
        // Cleared by hand because HttpContent would otherwise work out the length from its
        // buffered text. That text holds 2 MiB of data.
        huge.Headers.ContentLength = null;
        // Built directly, not through Request, which would serialize the content again as a JSON
        // value.
        var big = await player.Http.SendAsync(new HttpRequestMessage(HttpMethod.Put, "/v1/saved-games/DelvoraSaveFile") { Content = huge });
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
        await AssertNothingStored(service);
        // The one account is the player's own: the oversized post to /v1/accounts created none.
        Assert.Equal(1, await service.Database.CountAsync("accounts"));
    }

    /// <summary>
    /// Pairs of a label and a hostile text. The lengths matter to the test that uses them: "drop"
    /// and "semicolon" are 25 characters long, over the 16 a player name may have, while the other
    /// four have 12 or fewer.
    /// </summary>
    public static TheoryData<string, string> Metacharacters => new()
    {
        { "quote", "x' OR '1'='1" },
        { "drop", "a'; DROP TABLE scores; --" },
        { "comment", "x\"--" },
        { "semicolon", "x;DELETE FROM saved_games" },
        { "percent", "%' OR 1=1 --" },
        { "backslash", "x\\'" },
    };

    [Theory, MemberData(nameof(Metacharacters))]
    public async Task SQL_metacharacters_in_any_text_field_are_refused_or_kept_as_plain_text(string label, string text)
    {
        // The label just names the case in the test results; the discard marks the parameter as
        // used on purpose.
        _ = label;
        await using var service = new ServiceFixture("sqlite");
        var player = await service.NewPlayerAsync();
        // Escaped so that quotes, spaces, semicolons and percent signs arrive as a single path
        // segment or query value instead of changing the shape of the URL.
        string escaped = Uri.EscapeDataString(text);

        // Puts the text into one field or path segment per request and gives the other fields
        // ordinary values, so the refusal can be traced to the text. The request with a bad replay
        // uses today's UTC date, formatted with the invariant culture so that the machine's
        // calendar cannot alter it.
        var refused = new List<HttpResponseMessage>
        {
            await service.Client.PostAsJsonAsync("/v1/accounts", new { deviceSecret = text + new string('a', 32) }),
            await service.Client.PostAsJsonAsync("/v1/accounts/link", new { code = text, deviceSecret = ServiceFixture.NewSecret() }),
            await player.Http.GetAsync($"/v1/saved-games/{escaped}"),
            await player.Http.PutAsJsonAsync($"/v1/saved-games/{escaped}", new { baseVersion = 0, data = "AQID" }),
            await player.Http.PutAsJsonAsync("/v1/saved-games/DelvoraSaveFile", new { baseVersion = 0, data = text }),
            await player.Http.GetAsync($"/v1/leaderboards/{escaped}"),
            await player.Http.PostAsJsonAsync($"/v1/leaderboards/{escaped}/scores", new { score = 3 }),
            await player.Http.PostAsJsonAsync("/v1/achievements", new { id = text, progress = 100 }),
            await player.Http.PostAsJsonAsync("/v1/leaderboards/delvora_daily_cave/scores", new { score = 1, day = text, replay = "AQID" }),
            await player.Http.PostAsJsonAsync("/v1/leaderboards/delvora_daily_cave/scores",
                new { score = 1, day = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), replay = text }),
            await player.Http.GetAsync($"/v1/leaderboards/delvora_daily_cave?day={escaped}"),
        };
        // Both codes are fine, since an unknown name in a path may be answered as not found. A 200
        // would mean the text was accepted, and a 500 that it caused an error inside the server.
        foreach (var reply in refused)
            Assert.True(reply.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound,
                $"{reply.RequestMessage!.Method} {reply.RequestMessage.RequestUri}: {reply.StatusCode}");
        await AssertNothingStored(service);
        Assert.Equal(1, await service.Database.CountAsync("accounts"));

        // A player name may hold any printable character: it is stored exactly as typed, or refused when too long.
        var named = await player.ScoreAsync(4, text);
        // For example, the "quote" text has 12 characters and must come back unchanged from the
        // board, while "drop" has 25 and must give 400.
        if (text.Length <= 16)
        {
            Assert.Equal(HttpStatusCode.OK, named.StatusCode);
            var board = await service.Client.GetFromJsonAsync<JsonElement>("/v1/leaderboards/delvora_deepest_run");
            // Read back by the client without a token. Entry 0 is the player's, because the
            // refused requests stored no score.
            Assert.Equal(text, board.GetProperty("top")[0].GetProperty("name").GetString());
        }
        else
            Assert.Equal(HttpStatusCode.BadRequest, named.StatusCode);
        // Also proves that the table still exists: had the "drop" text run as SQL, this count
        // would throw.
        Assert.Equal(text.Length <= 16 ? 1 : 0, await service.Database.CountAsync("scores"));
        Assert.Equal(1, await service.Database.CountAsync("accounts"));
    }

    [Fact]
    public async Task A_burst_over_the_address_limit_is_429_and_the_refused_requests_change_nothing()
    {
        // Six requests a minute for the address. The fixture applies these settings after its own
        // defaults, so this value replaces the 100000 while the other two limits stay out of
        // reach.
        await using var service = new ServiceFixture("sqlite", new() { ["Delvora:RateLimits:PerAddressPerMinute"] = "6" });
        var player = await service.NewPlayerAsync(); // 1
        var replies = new List<HttpStatusCode>();
        for (int i = 1; i <= 8; i++)
            replies.Add((await player.ScoreAsync(i)).StatusCode);

        // Registration used the first of the six requests, so scores 1 to 5 fit and scores 6, 7
        // and 8 are refused.
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 5), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 3)], replies);
        var best = await service.Database.CountAsync("scores");
        // Five accepted scores leave one row, since the player's best replaces the earlier ones.
        Assert.Equal(1, best);
        using var database = service.Database.Open();
        await using var db = await Data.DbSession.OpenAsync(database);
        // The scores rise with every request, so a refused one that had slipped through would show
        // here as 6, 7 or 8.
        Assert.Equal(5, await db.ScalarAsync("SELECT score FROM scores"));
    }

    [Fact]
    public async Task A_burst_of_writes_from_one_account_is_429_even_across_addresses()
    {
        // Just the per-account write limit is low; the address limit stays at 100000, so it cannot
        // be the cause of a 429 here.
        await using var service = new ServiceFixture("sqlite", new() { ["Delvora:RateLimits:WritesPerAccountPerMinute"] = "3" });
        var player = await service.NewPlayerAsync();
        var other = await service.NewPlayerAsync();
        var statuses = new List<HttpStatusCode>();
        // A different id each time (delvora_rank_01 to delvora_rank_05), so that each accepted
        // write adds a row and the row count equals the number of accepted writes.
        for (int i = 1; i <= 5; i++)
            statuses.Add((await player.Http.PostAsJsonAsync("/v1/achievements", new { id = $"delvora_rank_{i:D2}", progress = 100 })).StatusCode);

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
        Assert.Equal(3, await service.Database.CountAsync("achievements"));
        // Reads and other accounts go on.
        Assert.Equal(HttpStatusCode.OK, (await player.Http.GetAsync("/v1/achievements")).StatusCode);
        // A write by the second account succeeds straight after the first was refused, which shows
        // that the count is kept per account.
        Assert.Equal(HttpStatusCode.OK, (await other.ScoreAsync(3)).StatusCode);
    }

    [Fact]
    public async Task Sign_ins_have_their_own_tighter_limit_which_bounds_guessing_link_codes()
    {
        // The two registrations that follow use up the whole allowance of two.
        await using var service = new ServiceFixture("sqlite", new() { ["Delvora:RateLimits:SignInsPerAddressPerMinute"] = "2" });
        await service.NewPlayerAsync();
        await service.NewPlayerAsync();
        // A fresh, well-formed secret, so that nothing but the limit stands in the way.
        var third = await service.Client.PostAsJsonAsync("/v1/accounts", new { deviceSecret = ServiceFixture.NewSecret() });
        // The first link request of this test, yet it is refused too: registering and linking draw
        // on the same allowance.
        var guess = await service.Client.PostAsJsonAsync("/v1/accounts/link", new { code = "ABCD-EFGH", deviceSecret = ServiceFixture.NewSecret() });

        Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, guess.StatusCode);
        // The refusal has to tell the client when to try again.
        Assert.NotNull(third.Headers.RetryAfter);
        Assert.Equal(2, await service.Database.CountAsync("accounts"));
    }

    [Fact]
    public async Task No_token_secret_or_link_code_reaches_the_log_even_at_the_most_verbose_level()
    {
        var sink = new LogSink();
        // Declared before the factory because await using disposes in reverse order: the server
        // must stop before its database is removed.
        await using var scratch = new ScratchDatabase("sqlite");
        await using var factory = new WebApplicationFactory<Program>().WithWebHostBuilder(web =>
        {
            web.UseSetting("Delvora:Database", scratch.Setting);
            // The null category makes the filter cover all categories, and a rule tied to a
            // provider wins over general ones, so levels set in the configuration cannot hide
            // messages from the sink.
            web.ConfigureLogging(logging => logging.SetMinimumLevel(LogLevel.Trace).AddProvider(sink).AddFilter<LogSink>(null, LogLevel.Trace));
        });
        var client = factory.CreateClient();
        string secret = ServiceFixture.NewSecret(), laptopSecret = ServiceFixture.NewSecret();
        var signIn = (await (await client.PostAsJsonAsync("/v1/accounts", new { deviceSecret = secret })).Content.ReadFromJsonAsync<ServiceFixture.SignInBody>())!;
        // From here on the client sends the token, which the link code and saved game calls need.
        client.DefaultRequestHeaders.Authorization = new("Bearer", signIn.Token);
        string code = (await (await client.PostAsync("/v1/accounts/link-codes", null)).Content.ReadFromJsonAsync<JsonElement>()).GetProperty("code").GetString()!;
        await client.PutAsJsonAsync("/v1/saved-games/DelvoraSaveFile", new { baseVersion = 0, data = "AQID" });
        // Redeems the code with a second secret, so a second device's secret and token also pass
        // through the server.
        var linked = (await (await client.PostAsJsonAsync("/v1/accounts/link", new { code, deviceSecret = laptopSecret })).Content.ReadFromJsonAsync<ServiceFixture.SignInBody>())!;
        // The bad token still contains the whole real one, so logging a refused header would be
        // caught by the search for signIn.Token.
        client.DefaultRequestHeaders.Authorization = new("Bearer", "wrong" + signIn.Token);
        await client.GetAsync("/v1/achievements");

        string log = sink.Text;
        Assert.Contains("/v1/accounts", log); // the log was captured
        // The code is searched for with and without its dash, because the server may handle it in
        // either form.
        foreach (string s in new[] { secret, laptopSecret, signIn.Token, linked.Token, code, code.Replace("-", "") })
            Assert.DoesNotContain(s, log);
    }

    /// <summary>
    /// Collects the messages of all log categories in one StringBuilder. The server may log from
    /// several threads and StringBuilder is not thread-safe, so reading and writing both lock on
    /// it.
    /// </summary>
    sealed class LogSink : ILoggerProvider
    {
        readonly StringBuilder text = new();

        public string Text
        {
            get
            {
                lock (text)
                    return text.ToString();
            }
        }

        /// <summary>
        /// Each category gets its own Sink, but all of them write to this provider's text; the
        /// category name is not kept.
        /// </summary>
        public ILogger CreateLogger(string categoryName) => new Sink(this);
        public void Dispose() { }

        sealed class Sink(LogSink owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            /// <summary>
            /// Accepts every level, leaving the choice to the filters set up on the logging
            /// builder.
            /// </summary>
            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // The exception is added separately, since formatters commonly leave it out of the
                // message. Without one, this just adds an empty line.
                lock (owner.text)
                    owner.text.AppendLine(formatter(state, exception)).AppendLine(exception?.ToString());
            }
        }
    }
}
