/*
 * Tests the daily-cave board from both ends: the HTTP routes a player posts to, and the game
 * client that sends runs by itself. Real replays come from headless games driven by random input;
 * they are recorded once, on first use, and shared between tests. A post is only stored as
 * pending, and a server with a worker later turns it into verified or rejected, so tests choose
 * the worker count and poll for the verdict. Tests for malformed input run without workers and
 * check that nothing was stored.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Game.Replay;
using Delvora.Game.Runs;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Input;
using Delvora.Platform.Services;

namespace Delvora.Server.Tests;

/// <summary>Daily-cave runs recorded by the game's own headless play, as a player's game records them.</summary>
public static class DailyReplays
{
    static readonly string[] Controls = ["left", "right", "jump", "attack"];

    public static DateOnly Today => DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>
    /// Recording plays hundreds of frames, so each kind of run is made on first access and then
    /// reused by later readers in the test process. Tests must treat the shared replays as
    /// read-only.
    /// </summary>
    static readonly Lazy<RunReplay> today = new(() => Record(Today));
    static readonly Lazy<RunReplay> otherDay = new(() => Record(Today.AddDays(-3)));
    /// <summary>
    /// The preference is written through the hook that runs before play, so the recording is made
    /// with the assist already in effect.
    /// </summary>
    static readonly Lazy<RunReplay> assisted = new(() => Record(Today, e => Delvora.Game.Access.AssistSettings.Speed.Write(e.Preferences, 2)));

    /// <summary>Today's cave, played by random input for a few seconds and left for the menu.</summary>
    public static RunReplay Genuine => today.Value;
    public static RunReplay OfAnotherDay => otherDay.Value;
    public static RunReplay Assisted => assisted.Value;

    /// <summary>
    /// Builds a throwaway game, records one run in it and disposes the game; the replay outlives
    /// it. The hook runs after the scenes and recording are set up but before the run starts, the
    /// point at which a preference can still shape the whole run.
    /// </summary>
    public static RunReplay Record(DateOnly day, Action<Engine>? before = null, int frames = 300)
    {
        using var host = new HeadlessHost();
        Prepare(host.Engine);
        before?.Invoke(host.Engine);
        return Play(host, day, frames);
    }

    /// <summary>Sets a headless game up to play and record caves: the level scene, empty menus, a named player.</summary>
    public static void Prepare(Engine engine)
    {
        engine.SetService(new LaunchOptions { scene = SceneNames.Jogo });
        SpriteAtlas.Register(engine.Assets);
        JogoScene.Register(engine);
        engine.Scenes.Register(SceneNames.MainMenu, _ => { });
        engine.Scenes.Register(SceneNames.UserNameScene, _ => { });
        SaveFile.Shared(engine).saveUserName("Mara");
        // Must come before Play, which takes the engine's replay session as present and subscribes
        // to it.
        ReplaySession.Record(engine);
    }

    /// <summary>Plays the day's cave from the game-mode screen's button with random input, then leaves for the menu.</summary>
    public static RunReplay Play(HeadlessHost host, DateOnly day, int frames = 300)
    {
        var engine = host.Engine;
        RunReplay? run = null;
        // Kept in a variable so that the same delegate can be removed at the end. A host that
        // plays twice would otherwise keep the first call's handler attached.
        Action<RunReplay> ended = r => run = r;
        ReplaySession.Of(engine)!.RunFinished += ended;
        // Null is the answer for a run that was allowed to start; anything else fails here instead
        // of recording the wrong thing.
        Assert.Null(SpecialRuns.Of(engine).StartDaily(day));
        host.Step();
        var input = engine.GetService<InputState>()!;
        // Seeded with the day, so the same day and frame count give the same sequence of key
        // changes.
        var rng = new Random(day.DayNumber);
        for (int i = 0; i < frames; i++)
        {
            // About one frame in six flips one control, so 300 frames bring some 50 flips. A
            // flipped control stays held or released until it is drawn again, which gives presses
            // of varying length.
            if (rng.Next(6) == 0)
            {
                string control = Controls[rng.Next(Controls.Length)];
                input.SetControl(control, !input.GetControl(control), InputSource.Keyboard);
            }
            host.Step();
        }
        // Leaving for the menu is what ends the run. The step after it gives the engine a frame to
        // finish the change before the handler is removed; if no replay has arrived by then, the
        // method throws.
        engine.Scenes.LoadScene(SceneNames.MainMenu);
        host.Step();
        ReplaySession.Of(engine)!.RunFinished -= ended;
        return run ?? throw new InvalidOperationException("the daily run did not end");
    }
}

public class DailyBoardTests
{
    const string Board = "/v1/leaderboards/delvora_daily_cave";

    /// <summary>
    /// The invariant culture keeps the digits and calendar the same on every machine, since this
    /// text goes into URLs, request bodies and the names of kept files.
    /// </summary>
    static string Day(DateOnly d) => d.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// With no worker a posted run stays pending for as long as the test looks at it; the settings
    /// with one worker let it reach a verdict.
    /// </summary>
    static readonly Dictionary<string, string> NoWorkers = new() { ["Delvora:Replays:Workers"] = "0" };
    static readonly Dictionary<string, string> OneWorker = new() { ["Delvora:Replays:Workers"] = "1", ["Delvora:Replays:SweepSeconds"] = "0.2" };

    /// <summary>
    /// Posts under today's date unless told otherwise, whatever day the replay was recorded for;
    /// the case of another day's cave relies on that. The score is sent as given and not taken from
    /// the replay, so a test can claim more than was played.
    /// </summary>
    static Task<HttpResponseMessage> PostRun(Player p, byte[] replay, long score, string? day = null, string? name = "Mara") =>
        p.Http.PostAsJsonAsync(Board + "/scores", new { score, name, day = day ?? Day(DailyReplays.Today), replay = Convert.ToBase64String(replay) });

    /// <summary>Reads the day's board until the caller's run is no longer pending.</summary>
    static async Task<JsonElement> Settled(Player p, string day)
    {
        // The board is read at least once, then every 200 ms for up to three minutes. On timeout
        // the pending view is returned, not thrown, so the caller's assertion on the state is what
        // fails. The player must have posted a run for that day, because a null submission has no
        // state to read.
        var until = DateTime.UtcNow.AddMinutes(3);
        while (true)
        {
            var view = await p.Http.GetFromJsonAsync<JsonElement>($"{Board}?day={day}");
            string state = view.GetProperty("submission").GetProperty("state").GetString()!;
            if (state != "pending" || DateTime.UtcNow > until)
                return view;
            await Task.Delay(200);
        }
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_genuine_run_is_pending_until_a_worker_has_played_its_replay_back_and_then_counts(string backend)
    {
        var run = DailyReplays.Genuine;
        byte[] bytes = ReplayFile.ToBytes(run);
        string today = Day(DailyReplays.Today);

        // An API process without workers stores the run and shows it pending; nothing is on the board yet.
        await using var api = new ServiceFixture(backend, NoWorkers);
        var player = await api.NewPlayerAsync();
        var posted = await PostRun(player, bytes, run.end.depthReached);
        Assert.Equal(HttpStatusCode.Accepted, posted.StatusCode);
        Assert.Equal("pending", (await posted.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("state").GetString());
        var waiting = await player.Http.GetFromJsonAsync<JsonElement>($"{Board}?day={today}");
        Assert.Equal("pending", waiting.GetProperty("submission").GetProperty("state").GetString());
        Assert.Equal(0, waiting.GetProperty("players").GetInt64());
        Assert.Empty(waiting.GetProperty("top").EnumerateArray());
        Assert.Equal(1, await api.Database.CountAsync("daily_runs"));

        // A second run of the day is refused and the first stands.
        var again = await PostRun(player, bytes, run.end.depthReached + 5);
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.Equal(run.end.depthReached, (await again.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("submission").GetProperty("score").GetInt64());

        // A worker process on the same database finds the pending run, plays it back and puts it on the board.
        await using var worker = new ServiceFixture(backend, OneWorker, api.Database);
        var submission = (await Settled(player, today)).GetProperty("submission");
        // Passes the whole submission as the message, so a rejected run shows its reason in the
        // test output, which a plain comparison of states would hide.
        Assert.True(submission.GetProperty("state").GetString() == "verified", submission.ToString());
        // The API process serves the day's top from memory for up to a second after the worker wrote it.
        await Task.Delay(Data.Leaderboards.TopCacheLifetime + TimeSpan.FromMilliseconds(100));
        var view = await player.Http.GetFromJsonAsync<JsonElement>($"{Board}?day={today}");
        Assert.Equal(1, view.GetProperty("players").GetInt64());
        var top = view.GetProperty("top")[0];
        Assert.Equal(("Mara", (long)run.end.depthReached, 1L), (top.GetProperty("name").GetString(), top.GetProperty("score").GetInt64(), top.GetProperty("rank").GetInt64()));
        Assert.True(view.GetProperty("you").GetProperty("you").GetBoolean());

        // The board is the day's: yesterday's is empty, and the deepest-run board did not get the score.
        var yesterday = await api.Client.GetFromJsonAsync<JsonElement>($"{Board}?day={Day(DailyReplays.Today.AddDays(-1))}");
        Assert.Equal(0, yesterday.GetProperty("players").GetInt64());
        var deepest = await api.Client.GetFromJsonAsync<JsonElement>("/v1/leaderboards/delvora_deepest_run");
        Assert.Equal(0, deepest.GetProperty("players").GetInt64());
    }

    /// <summary>
    /// Runs the real game client against the server: a run finished while signed out is kept as a
    /// file, sent after sign-in, verified, and reported back as a line of text. A second run of the
    /// same day then has to leave both client and server unchanged.
    /// </summary>
    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task The_game_sends_its_counted_daily_run_with_the_replay_and_the_game_mode_screen_learns_where_it_stands(string backend)
    {
        await using var service = new ServiceFixture(backend, OneWorker);
        using var host = new HeadlessHost();
        var engine = host.Engine;
        DailyReplays.Prepare(engine);
        using var online = new HttpOnlineGamesService(new Uri("http://localhost/"), host.DataDirectory, service.Handler());
        engine.SetService<IOnlineGamesService>(online);
        // Makes the client advance with the engine's frames; this is why waiting for a reply means
        // stepping the host.
        engine.AddTicker(online);
        online.Initialize(new OnlineGamesConfiguration(EnableSavedGames: true));
        // Attached before the first run is played, because it has to be following when that run
        // ends in order to keep it.
        var report = DailyBoardReport.Follow(engine, online);

        // Played signed out (the server was unreachable at the start): the run is kept, not lost.
        var counted = DailyReplays.Play(host, DailyReplays.Today);
        // The name carries the day and the depth reached, so a run ending at depth 7 is kept under
        // the prefix, the day and "-7". The test rebuilds the name from the replay to prove that
        // this very run was kept.
        string kept = Path.Combine(host.DataDirectory, $"{DailyBoardReport.UnsentPrefix}{Day(DailyReplays.Today)}-{counted.end.depthReached}.dlvreplay");
        Assert.True(File.Exists(kept));
        Assert.Equal(0, await service.Database.CountAsync("daily_runs"));

        online.Authenticate(_ => { });
        await Until(host, () => online.IsAuthenticated);
        // The game-mode screen asks where the run stands: the kept run goes first, then its state comes back.
        string line = "";
        await Until(host, () =>
        {
            // The condition is evaluated on every pass, so a new question is asked only when no
            // request is in flight. Early answers may still say the run is pending; asking goes on
            // until the line shows the rank.
            if (online.PendingRequests == 0)
                report.Ask(Day(DailyReplays.Today), l => line = l);
            return line == "Board: rank 1 of 1";
        }, seconds: 180);
        Assert.False(File.Exists(kept));
        Assert.Equal(counted.end.depthReached, report.Last!.score);
        Assert.Equal("verified", report.Last.state);

        // A practice run of the same day is not sent (a sent one would come back as the day's run, a new answer).
        await Until(host, () => online.PendingRequests == 0); // the last question's answer is in
        var answered = report.Last;
        DailyReplays.Play(host, DailyReplays.Today, frames: 120);
        await Until(host, () => online.PendingRequests == 0);
        // Compares by reference: a fresh answer with equal values would still mean that something
        // had been sent.
        Assert.Same(answered, report.Last);
        Assert.Empty(Directory.GetFiles(host.DataDirectory, DailyBoardReport.UnsentPrefix + "*"));
        Assert.Equal(1, await service.Database.CountAsync("daily_runs"));
    }

    /// <summary>Plays frames (the client's replies arrive in them) until the condition holds; the network needs real time.</summary>
    static async Task Until(HeadlessHost host, Func<bool> condition, double seconds = 60)
    {
        // The condition is tested before the deadline, so one that already holds costs no frame.
        // Each pass plays one frame and then waits 20 ms of real time, which makes at most about
        // 3000 frames in the default 60 seconds.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the game did not get there in time");
            host.Step();
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Pairs each backend with each forgery: four rows on SQLite alone, eight when a PostgreSQL
    /// server is configured. The forgery names must match the switch in the test, whose last arm
    /// takes whatever is not named there, here the assisted run.
    /// </summary>
    public static TheoryData<string, string> Forgeries
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (string backend in new[] { "sqlite", "postgres" }.Where(b => b == "sqlite" || Backends.Postgres != null))
                foreach (string forgery in new[] { "forged score", "another day's cave", "damaged replay", "assisted run" })
                    data.Add(backend, forgery);
            return data;
        }
    }

    [Theory, MemberData(nameof(Forgeries))]
    public async Task A_run_whose_replay_does_not_bear_it_out_is_rejected_and_never_counts(string backend, string forgery)
    {
        // Each case is wrong in one respect only, so the expected reason can be told apart from
        // the others. For the forged score, a replay that ends at depth 3 is posted with 4; the
        // other cases claim the depth their own replay reached.
        var (replay, claimed, reason) = forgery switch
        {
            "forged score" => (ReplayFile.ToBytes(DailyReplays.Genuine), DailyReplays.Genuine.end.depthReached + 1, "reaches cave"),
            "another day's cave" => (ReplayFile.ToBytes(DailyReplays.OfAnotherDay), DailyReplays.OfAnotherDay.end.depthReached, "not of the daily cave"),
            "damaged replay" => (Damaged(ReplayFile.ToBytes(DailyReplays.Genuine)), DailyReplays.Genuine.end.depthReached, "cannot be read"),
            _ => (ReplayFile.ToBytes(DailyReplays.Assisted), DailyReplays.Assisted.end.depthReached, "assist"),
        };
        await using var service = new ServiceFixture(backend, OneWorker);
        var player = await service.NewPlayerAsync();
        // Forged runs are accepted at first as well: the post does not judge the replay, the
        // worker does.
        Assert.Equal(HttpStatusCode.Accepted, (await PostRun(player, replay, claimed)).StatusCode);

        var view = await Settled(player, Day(DailyReplays.Today));
        var submission = view.GetProperty("submission");
        Assert.Equal("rejected", submission.GetProperty("state").GetString());
        // Without this check a run rejected for some unrelated cause would pass the test.
        Assert.Contains(reason, submission.GetProperty("reason").GetString());
        Assert.Equal(0, view.GetProperty("players").GetInt64());
        Assert.Equal(0, await service.Database.CountAsync("scores"));
    }

    static byte[] Damaged(byte[] bytes)
    {
        var copy = bytes.ToArray();
        // XOR with a non-zero value is certain to change the byte, and the length stays the same.
        // The middle of 9 bytes is index 4. Working on a copy leaves the caller's array as it was;
        // an empty array would throw.
        copy[copy.Length / 2] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// The names select the body in the test below. "no token" has no arm of its own: it gets the
    /// well-formed default body and differs only in the client that sends it.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> BadRuns => new()
    {
        { "old day", HttpStatusCode.BadRequest },
        { "tomorrow", HttpStatusCode.BadRequest },
        { "no replay", HttpStatusCode.BadRequest },
        { "not base64", HttpStatusCode.BadRequest },
        { "score 0", HttpStatusCode.BadRequest },
        { "oversized replay", HttpStatusCode.RequestEntityTooLarge },
        { "no token", HttpStatusCode.Unauthorized },
    };

    [Theory, MemberData(nameof(BadRuns))]
    public async Task A_malformed_run_is_refused_at_once_and_nothing_is_stored(string what, HttpStatusCode expected)
    {
        await using var service = new ServiceFixture("sqlite", NoWorkers);
        var player = await service.NewPlayerAsync();
        var today = DailyReplays.Today;
        // Valid base64 ("AQID") but no replay. Nothing here plays it back, so each refusal has to
        // come from the fault its case is named after.
        string replay = Convert.ToBase64String([1, 2, 3]);
        // The arms build different anonymous types, so the body is held as object; the serializer
        // writes the properties of the runtime type. The oversized case is a single byte over the
        // limit, which pins the boundary.
        object body = what switch
        {
            "old day" => new { score = 1, day = Day(today.AddDays(-2)), replay },
            "tomorrow" => new { score = 1, day = Day(today.AddDays(1)), replay },
            "no replay" => new { score = 1, day = Day(today) },
            "not base64" => new { score = 1, day = Day(today), replay = "%%%" },
            "score 0" => new { score = 0, day = Day(today), replay },
            "oversized replay" => new { score = 1, day = Day(today), replay = Convert.ToBase64String(new byte[Data.DailyRuns.MaxReplayBytes + 1]) },
            _ => new { score = 1, day = Day(today), replay },
        };
        var client = what == "no token" ? service.Client : player.Http;
        Assert.Equal(expected, (await client.PostAsJsonAsync(Board + "/scores", body)).StatusCode);
        Assert.Equal(0, await service.Database.CountAsync("daily_runs"));
    }

    /// <summary>
    /// Starts the application on a real socket, because the body limit under test belongs to
    /// Kestrel.
    /// </summary>
    [Fact]
    public async Task Kestrel_takes_a_replay_larger_than_its_usual_body_limit_on_the_daily_route_only()
    {
        await using var scratch = new ScratchDatabase("sqlite");
        // Port 0 lets the system pick a free port, so the address can be read from the application
        // only after it has started. With no workers, the random bytes posted below stay stored as
        // a pending run.
        var app = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--environment", "Production", "--Delvora:Replays:Workers=0",
            "--Delvora:RateLimits:SignInsPerAddressPerMinute=1000"], scratch.Setting, scratch.DataDirectory);
        await app.StartAsync();
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
            var signIn = await (await http.PostAsJsonAsync("/v1/accounts", new { deviceSecret = ServiceFixture.NewSecret() }))
                .Content.ReadFromJsonAsync<ServiceFixture.SignInBody>();
            http.DefaultRequestHeaders.Authorization = new("Bearer", signIn!.Token);
            // 1.5 MiB of replay is 2 MiB of base64: over the 1 MiB every other route takes.
            var big = new byte[3 * 512 * 1024];
            Random.Shared.NextBytes(big);
            var daily = await http.PostAsJsonAsync(Board + "/scores", new { score = 1, day = Day(DailyReplays.Today), replay = Convert.ToBase64String(big) });
            Assert.Equal(HttpStatusCode.Accepted, daily.StatusCode);
            // Sent without a length (chunked), as JSON content is, an oversized body is refused with
            // 413 (or, when the server stops reading while the client still sends, a closed
            // connection), never with 500, and nothing is stored.
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge,
                await StatusOrClosed(() => http.PutAsJsonAsync("/v1/saved-games/DelvoraSaveFile", new { baseVersion = 0, data = Convert.ToBase64String(big) })));
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await StatusOrClosed(() => http.PostAsJsonAsync(Board + "/scores",
                new { score = 1, day = Day(DailyReplays.Today), replay = Convert.ToBase64String(new byte[Data.DailyRuns.MaxReplayBytes * 2]) })));
            // The single row is the first, accepted post; neither oversized request added one.
            Assert.Equal(1, await scratch.CountAsync("daily_runs"));
            Assert.Equal(0, await scratch.CountAsync("saved_games"));
        }
        finally
        {
            // Stops the server before the scratch database, declared outside the try, is disposed.
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>The answer's status; a connection the server closed while the body was still being sent counts as 413.</summary>
    static async Task<HttpStatusCode> StatusOrClosed(Func<Task<HttpResponseMessage>> send)
    {
        try
        {
            return (await send()).StatusCode;
        }
        catch (HttpRequestException e) when (e.InnerException is IOException)
        {
            // Only a broken stream counts as a refusal. Other failures, such as a connection that
            // was never made, are rethrown and fail the test.
            return HttpStatusCode.RequestEntityTooLarge;
        }
    }

    /// <summary>
    /// The first value has the right shape but a month 13, the second is free text. Without a day
    /// the board falls back to today, and a caller with no token gets a null submission.
    /// </summary>
    [Fact]
    public async Task A_board_day_that_is_not_a_date_is_refused()
    {
        await using var service = new ServiceFixture("sqlite", NoWorkers);
        Assert.Equal(HttpStatusCode.BadRequest, (await service.Client.GetAsync(Board + "?day=2026-13-01")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await service.Client.GetAsync(Board + "?day=x'; DROP TABLE scores;--")).StatusCode);
        var view = await service.Client.GetFromJsonAsync<JsonElement>(Board);
        Assert.Equal(Day(DailyReplays.Today), view.GetProperty("day").GetString());
        Assert.Equal(JsonValueKind.Null, view.GetProperty("submission").ValueKind);
    }
}
