/*
 * Maps the HTTP routes of the /v1 group onto handlers that check a request, call a data service
 * and turn its outcome into a status and a JSON body. Handlers that take a body read it through
 * BoundedBody with a size limit and return its Refusal before touching the value; field checks
 * follow, and the data service is called last. Handlers that act for a player take the account id
 * from RequireToken.Caller, not from the route or body. The daily-cave board shares its routes
 * with the other boards but splits off inside GetBoard and PostScore, where a run is stored first
 * and then queued by id for replay.
 */
using System.Globalization;
using Delvora.Server.Data;
using Delvora.Server.Replays;

namespace Delvora.Server.Api;

/// <summary>The /v1 routes.</summary>
public static class Endpoints
{
    /// <summary>The limit of a saved-game write: the bytes in base64 (4 characters per 3 bytes) and the JSON around them.</summary>
    public const int SavedGameBodyLimit = (SavedGames.MaxBytes + 2) / 3 * 4 + 1024;

    /// <summary>The limit of a daily-cave score: its replay in base64 and the JSON around it.</summary>
    public const int DailyScoreBodyLimit = (DailyRuns.MaxReplayBytes + 2) / 3 * 4 + 1024;

    /// <summary>
    /// Builds two nested groups, one for signing in and one for signed-in players, and maps the
    /// board read straight on /v1. Which group a route is mapped in decides which policy or filter
    /// runs before its handler, so moving a route changes its access rules as well as its place in
    /// this method.
    /// </summary>
    public static void Map(WebApplication app)
    {
        var v1 = app.MapGroup("/v1");

        // The sign-in policy applies to both routes of this group and comes on top of the global
        // limiter. They take no token, because a token is what they hand out.
        var signIn = v1.MapGroup("/accounts").RequireRateLimiting(RateLimits.SignInPolicy);
        signIn.MapPost("", Register).WithName("RegisterDevice")
            .WithSummary("Signs a device in by its secret, creating its account the first time; returns a token.")
            .Produces<SignInResponse>().ProducesProblem(400).ProducesProblem(429);
        signIn.MapPost("/link", Link).WithName("LinkDevice")
            .WithSummary("Joins a device to the account that showed the one-time code; returns a token.")
            .Produces<SignInResponse>().ProducesProblem(400).ProducesProblem(429);

        // The empty prefix leaves the paths unchanged and only attaches the token filter. The
        // handlers that call RequireToken.Caller are mapped here; one that needs the caller's
        // account should not be mapped outside this group.
        var player = v1.MapGroup("").AddEndpointFilter<RequireToken>();
        player.MapPost("/accounts/link-codes", CreateLinkCode).WithName("CreateLinkCode")
            .WithSummary("A short one-time code, valid for ten minutes, that links another device to this account.")
            .Produces<LinkCodeResponse>().ProducesProblem(401);
        player.MapGet("/saved-games/{name}", GetSavedGame).WithName("GetSavedGame")
            .WithSummary("The stored version of a saved game; 404 when the account has none of that name.")
            .Produces<SavedGameResponse>().ProducesProblem(404).ProducesProblem(401);
        player.MapPut("/saved-games/{name}", PutSavedGame).WithName("PutSavedGame")
            .WithSummary("Replaces the version named by baseVersion; 409 with the stored version when that is no longer the stored one.")
            .Produces<SavedGameWritten>().Produces<SavedGameConflict>(409).ProducesProblem(400).ProducesProblem(401).ProducesProblem(413);
        player.MapPost("/leaderboards/{board}/scores", PostScore).WithName("SubmitScore")
            .WithSummary("Reports a score; the board keeps the player's best. On delvora_daily_cave the body is a DailyScoreRequest with the run's replay: "
                + "the answer is 202 with the run pending until the server has played the replay back, and 409 for a second run of a day.")
            .Accepts<ScoreRequest>("application/json").Accepts<DailyScoreRequest>("application/json")
            .Produces<ScoreResponse>().Produces<DailySubmission>(202).Produces<DailyConflict>(409)
            .ProducesProblem(400).ProducesProblem(401).ProducesProblem(404).ProducesProblem(413);
        player.MapGet("/achievements", GetAchievements).WithName("GetAchievements")
            .WithSummary("Every rank achievement with the player's progress.")
            .Produces<IReadOnlyList<AchievementProgress>>().ProducesProblem(401);
        player.MapPost("/achievements", PostAchievement).WithName("ReportAchievement")
            .WithSummary("Reports progress (percent; 100 unlocks) towards an achievement; progress never goes down.")
            .Produces<AchievementProgress>().ProducesProblem(400).ProducesProblem(401);

        // Anyone may read a board; a caller who gives a token also sees their own rank and neighbours.
        v1.MapGet("/leaderboards/{board}", GetBoard).WithName("GetLeaderboard")
            .WithSummary("The top N (1 to 100, default 10) and, with a token, the caller's rank and neighbours. "
                + "delvora_daily_cave takes ?day=yyyy-MM-dd (default today, UTC) and, with a token, also tells where the caller's run stands.")
            .Produces<BoardView>().Produces<DailyBoardView>().ProducesProblem(400).ProducesProblem(404);
    }

    static async Task<IResult> Register(HttpRequest request, Accounts accounts)
    {
        // ReadAsync reports failure through Refusal, a ready-made response. Value is dereferenced
        // with '!' afterwards, so the Refusal test has to come first.
        var body = await BoundedBody.ReadAsync<RegisterRequest>(request, BoundedBody.SmallLimit);
        if (body.Refusal != null)
            return body.Refusal;
        if (!Validation.IsDeviceSecret(body.Value!.DeviceSecret))
            return BoundedBody.Bad("deviceSecret must be 32 to 128 letters, digits, '-' or '_'");
        var result = await accounts.RegisterOrSignInAsync(body.Value.DeviceSecret!);
        // The expiry is worked out here from the current time and Accounts.TokenLifetime, not
        // taken from the result, so it must stay in step with how long the account store honours a
        // token.
        return Results.Ok(new SignInResponse(result.AccountId, result.Token, result.Created, DateTimeOffset.UtcNow + Accounts.TokenLifetime));
    }

    static async Task<IResult> Link(HttpRequest request, Accounts accounts)
    {
        var body = await BoundedBody.ReadAsync<LinkRequest>(request, BoundedBody.SmallLimit);
        if (body.Refusal != null)
            return body.Refusal;
        if (!Validation.IsDeviceSecret(body.Value!.DeviceSecret))
            return BoundedBody.Bad("deviceSecret must be 32 to 128 letters, digits, '-' or '_'");
        // The store is asked for the normalised code, not the text as typed. Null means the text
        // cannot be a code, so it is refused without a lookup.
        string? code = Secrets.NormalizeLinkCode(body.Value.Code);
        if (code == null)
            return BoundedBody.Bad($"code must be the {Secrets.CodeLength} characters shown on the other device");
        var result = await accounts.LinkAsync(code, body.Value.DeviceSecret!);
        // Null covers an unknown, used or expired code alike, and one message answers them all, so
        // the caller does not learn which it was.
        if (result == null)
            return BoundedBody.Bad("the code is unknown, already used or expired");
        // Created is fixed to false because linking joins an account that already exists.
        return Results.Ok(new SignInResponse(result.AccountId, result.Token, false, DateTimeOffset.UtcNow + Accounts.TokenLifetime));
    }

    static async Task<IResult> CreateLinkCode(HttpContext context, Accounts accounts)
    {
        var (code, expires) = await accounts.CreateLinkCodeAsync(RequireToken.Caller(context).AccountId);
        return Results.Ok(new LinkCodeResponse(code, expires));
    }

    static async Task<IResult> GetSavedGame(string name, HttpContext context, SavedGames games)
    {
        if (!Validation.IsIdentifier(name))
            return BoundedBody.Bad("a saved-game name is 1 to 64 letters, digits, '-' or '_'");
        // The lookup is by account and name together, so a name that only another account uses
        // gives the same 404 as one nobody uses.
        var game = await games.GetAsync(RequireToken.Caller(context).AccountId, name);
        return game == null
            ? Results.Problem("no saved game of that name", statusCode: StatusCodes.Status404NotFound)
            : Results.Ok(ToResponse(game));
    }

    static async Task<IResult> PutSavedGame(string name, HttpContext context, SavedGames games)
    {
        if (!Validation.IsIdentifier(name))
            return BoundedBody.Bad("a saved-game name is 1 to 64 letters, digits, '-' or '_'");
        // The limit is for the encoded body: base64 turns every 3 bytes, or a last part of them,
        // into 4 characters, so 4 bytes need (4 + 2) / 3 * 4 = 8. The extra 1024 leaves room for
        // the JSON.
        var body = await BoundedBody.ReadAsync<SavedGameWriteRequest>(context.Request, SavedGameBodyLimit);
        if (body.Refusal != null)
            return body.Refusal;
        // A missing baseVersion is refused rather than read as 0, since 0 is a claim that no saved
        // game of this name exists yet.
        if (body.Value!.BaseVersion is not { } baseVersion || baseVersion < 0)
            return BoundedBody.Bad("baseVersion must name the version this write replaces (0 for none)");
        byte[] data;
        try
        {
            // Without the fallback a missing data field would throw ArgumentNullException, which
            // the catch below does not handle.
            data = Convert.FromBase64String(body.Value.Data ?? "");
        }
        catch (FormatException)
        {
            return BoundedBody.Bad("data must be base64");
        }
        // The body limit alone does not enforce this: its 1024 spare characters could carry up to
        // 768 bytes beyond MaxBytes, less what the JSON takes up. The decoded length is the exact
        // test.
        if (data.Length > SavedGames.MaxBytes)
            return Results.Problem($"a saved game holds at most {SavedGames.MaxBytes} bytes", statusCode: StatusCodes.Status413PayloadTooLarge);

        var result = await games.PutAsync(RequireToken.Caller(context).AccountId, name, baseVersion, data);
        // PutAsync has three outcomes: limit reached, written, or stale. The first two must be
        // ruled out before Current is dereferenced below. This 409 carries a problem body, while a
        // stale write's 409 carries a SavedGameConflict, so clients have to tell them apart by the
        // body.
        if (result.LimitReached)
            return Results.Problem($"an account holds at most {SavedGames.MaxGamesPerAccount} saved games", statusCode: StatusCodes.Status409Conflict);
        if (result.Written is { } written)
            return Results.Ok(new SavedGameWritten(name, written.Version, written.UpdatedAt));
        // If a device sends baseVersion 3 while version 4 is stored, it gets 4 and its bytes back,
        // and can merge and write again with baseVersion 4.
        return Results.Json(new SavedGameConflict("stale version: the saved game changed since this device last saw it", baseVersion,
            ToResponse(result.Current!)), statusCode: StatusCodes.Status409Conflict);
    }

    static async Task<IResult> GetBoard(string board, string? top, string? day, HttpContext context, Accounts accounts, Leaderboards boards,
        DailyRuns daily, TimeProvider clock)
    {
        if (!Validation.IsIdentifier(board))
            return BoundedBody.Bad("a board name is 1 to 64 letters, digits, '-' or '_'");
        // The daily board is recognised before the lookup in Boards, so it does not depend on
        // having an entry there.
        bool isDaily = board == DailyRuns.Board;
        if (!isDaily && !Leaderboards.Boards.ContainsKey(board))
            return Results.Problem("no such board", statusCode: StatusCodes.Status404NotFound);
        string dayText = "";
        if (isDaily)
        {
            // A given day is parsed and formatted again, so the board key and the run lookup below
            // use the same text form that PostDailyScore stores. On other boards the day parameter
            // is ignored.
            if (day == null)
                dayText = Today(clock).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            else if (Validation.Day(day) is { } d)
                dayText = d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            else
                return BoundedBody.Bad("day must be a date as yyyy-MM-dd");
        }
        int n = 10;
        // '&&' binds tighter than '||', so the range test also runs when top is absent, and the
        // default 10 passes it. NumberStyles.None takes digits only: "+5" or " 5" fails to parse,
        // while "0" parses and then fails the range.
        if (top != null && !int.TryParse(top, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n)
            || n is < 1 or > Leaderboards.MaxTop)
            return BoundedBody.Bad($"top must be 1 to {Leaderboards.MaxTop}");
        long? account = null;
        // No token means an anonymous read, but a token that does not authenticate gets 401
        // instead of quietly falling back to the anonymous view.
        if (RequireToken.BearerToken(context) is { } token)
        {
            var caller = await accounts.AuthenticateAsync(token);
            if (caller == null)
                return RequireToken.Unauthorized();
            account = caller.AccountId;
        }
        // Without an account the board's JSON arrives as bytes and is sent as it is; with one, an
        // object holding the caller's own place is serialised. Both answer the same route, so
        // their shapes must stay alike.
        if (!isDaily)
            return account == null
                ? Results.Bytes(await boards.ReadTopJsonAsync(board, n), "application/json")
                : Results.Ok(await boards.ReadAsync(board, n, account));
        // Scores are read under a key made for the day, while the response names the public board
        // and gives the day separately.
        var view = await boards.ReadAsync(DailyRuns.BoardKey(dayText), n, account);
        var mine = account is long a ? await daily.GetAsync(a, dayText) : null;
        return Results.Ok(new DailyBoardView(board, dayText, view.Players, view.Top, view.You, view.Around, mine));
    }

    static DateOnly Today(TimeProvider clock) => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    /// <summary>
    /// A daily-cave run: stored as pending with its replay, queued for a worker, and answered at
    /// once; the score counts on the day's board only once the replay has been played back.
    /// </summary>
    static async Task<IResult> PostDailyScore(HttpContext context, DailyRuns daily, ReplayQueue queue, TimeProvider clock)
    {
        // This one route takes more than the server's usual limit (a replay): the bounded read raises it.
        var body = await BoundedBody.ReadAsync<DailyScoreRequest>(context.Request, DailyScoreBodyLimit);
        if (body.Refusal != null)
            return body.Refusal;
        var request = body.Value!;
        // The upper bound is the one listed for the DeepestRun board, so changing that entry also
        // changes what daily runs may claim.
        if (request.Score is not { } score || score < 1 || score > Leaderboards.Boards[Leaderboards.DeepestRun])
            return BoundedBody.Bad($"score must be a whole number from 1 to {Leaderboards.Boards[Leaderboards.DeepestRun]}");
        string? name = null;
        // The assignment inside the condition separates two cases: an omitted name stays null and
        // is accepted, while a given name that PlayerName turns down is refused.
        if (request.Name != null && (name = Validation.PlayerName(request.Name)) == null)
            return BoundedBody.Bad($"name must be 1 to {Validation.MaxNameLength} printable characters");
        // A run begun just before midnight (UTC) ends on the next day: yesterday's cave is still taken.
        var today = Today(clock);
        // If today is the 10th in UTC, the 9th and 10th pass, and the 8th and 11th are refused.
        if (Validation.Day(request.Day) is not { } day || day > today || day < today.AddDays(-1))
            return BoundedBody.Bad("day must be today's or yesterday's date (UTC) as yyyy-MM-dd");
        byte[] replay;
        try
        {
            replay = Convert.FromBase64String(request.Replay ?? "");
        }
        catch (FormatException)
        {
            return BoundedBody.Bad("replay must be base64");
        }
        if (replay.Length == 0)
            return BoundedBody.Bad("a daily-cave score needs the run's replay");
        if (replay.Length > DailyRuns.MaxReplayBytes)
            return Results.Problem($"a replay holds at most {DailyRuns.MaxReplayBytes} bytes", statusCode: StatusCodes.Status413PayloadTooLarge);

        string dayText = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // When created is false, submission is the run already stored. The method then returns
        // before the queue is touched, so a repeated request does not enqueue the run again.
        var (submission, id, created) = await daily.SubmitAsync(RequireToken.Caller(context).AccountId, dayText, score, name, replay);
        if (!created)
            return Results.Json(new DailyConflict("this account already sent its run of that day", submission), statusCode: StatusCodes.Status409Conflict);
        // The run is stored before this call because the queue is given only its id.
        queue.TryEnqueue(id); // when full, the run waits in the database and the next sweep queues it
        return Results.Json(submission, statusCode: StatusCodes.Status202Accepted);
    }

    static async Task<IResult> PostScore(string board, HttpContext context, Leaderboards boards, DailyRuns daily, ReplayQueue queue, TimeProvider clock)
    {
        if (!Validation.IsIdentifier(board))
            return BoundedBody.Bad("a board name is 1 to 64 letters, digits, '-' or '_'");
        // This branch comes before any body read because the daily route expects a different body
        // type and a larger limit.
        if (board == DailyRuns.Board)
            return await PostDailyScore(context, daily, queue, clock);
        if (!Leaderboards.Boards.TryGetValue(board, out long max))
            return Results.Problem("no such board", statusCode: StatusCodes.Status404NotFound);
        var body = await BoundedBody.ReadAsync<ScoreRequest>(context.Request, BoundedBody.SmallLimit);
        if (body.Refusal != null)
            return body.Refusal;
        if (body.Value!.Score is not { } score || score < 1 || score > max)
            return BoundedBody.Bad($"score must be a whole number from 1 to {max}");
        string? name = null;
        if (body.Value.Name != null && (name = Validation.PlayerName(body.Value.Name)) == null)
            return BoundedBody.Bad($"name must be 1 to {Validation.MaxNameLength} printable characters");
        // The answer gives the player's best, not necessarily the score just sent: with 500 on the
        // board, posting 300 still reports 500.
        var (best, rank) = await boards.SubmitAsync(board, RequireToken.Caller(context).AccountId, score, name);
        return Results.Ok(new ScoreResponse(board, best, rank));
    }

    static async Task<IResult> GetAchievements(HttpContext context, Achievements achievements) =>
        Results.Ok(await achievements.ListAsync(RequireToken.Caller(context).AccountId));

    static async Task<IResult> PostAchievement(HttpContext context, Achievements achievements)
    {
        var body = await BoundedBody.ReadAsync<AchievementRequest>(context.Request, BoundedBody.SmallLimit);
        if (body.Refusal != null)
            return body.Refusal;
        var (id, progress) = (body.Value!.Id, body.Value.Progress);
        // The id must be in the known set as well as well formed. The message spells out the range
        // of ids, so it needs editing whenever Achievements.Ids changes.
        if (!Validation.IsIdentifier(id) || !Achievements.Ids.Contains(id))
            return BoundedBody.Bad("id must be one of the rank achievements (delvora_rank_01 to delvora_rank_14)");
        // NaN would slip through both comparisons, as each is false for it, so IsFinite is what
        // stops it.
        if (progress is not { } p || !double.IsFinite(p) || p < 0 || p > 100)
            return BoundedBody.Bad("progress must be a number from 0 to 100");
        return Results.Ok(await achievements.ReportAsync(RequireToken.Caller(context).AccountId, id!, p));
    }

    /// <summary>
    /// Used for a plain read and for the stored version inside a conflict, so a client can decode
    /// both in the same way.
    /// </summary>
    static SavedGameResponse ToResponse(SavedGameVersion game) =>
        new(game.Name, game.Version, game.UpdatedAt, Convert.ToBase64String(game.Data));
}
