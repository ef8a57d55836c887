using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Delvora.Platform.Services;

/// <summary>One line of a server's leaderboard.</summary>
public sealed record OnlineBoardEntry(long rank, string name, long score, bool you);

/// <summary>A server's leaderboard as the screen shows it: the top, and the player with their neighbours.</summary>
public sealed record OnlineBoard(string board, long players, IReadOnlyList<OnlineBoardEntry> top, OnlineBoardEntry? you,
    IReadOnlyList<OnlineBoardEntry> around);

/// <summary>Where a run sent to a board that checks replays stands: "pending", "verified" or "rejected" (with the reason).</summary>
public sealed record OnlineCheckedRun(string day, long score, string state, string? reason);

/// <summary>A day's board of runs checked by their replays, and where the player's own run of that day stands.</summary>
public sealed record OnlineDayBoard(string board, string day, long players, IReadOnlyList<OnlineBoardEntry> top, OnlineBoardEntry? you,
    IReadOnlyList<OnlineBoardEntry> around, OnlineCheckedRun? submission);

/// <summary>
/// The online games service on a Delvora server, over HTTP and JSON. Every request runs off the
/// main thread with a time-out; its reply is queued and delivered by <see cref="Pump"/>, which the
/// engine calls at the start of every frame, so callbacks arrive on the main thread and no frame
/// waits for the network. A failed request completes with the status the interface names
/// (time-out, authentication, bad input, internal) and the game goes on offline.
///
/// Saved games carry the server's version number. A write names the version this device last
/// read or wrote; when another device has written since, the server refuses it, the bytes are
/// kept, and the next open reports the conflict with both versions so that the game can choose
/// and merge.
/// </summary>
public sealed class HttpOnlineGamesService : IOnlineGamesService, IFrameTicker, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    readonly HttpClient http;
    readonly ConcurrentQueue<Action> replies = new();
    readonly Dictionary<string, SavedGame> openGames = new(StringComparer.Ordinal);
    readonly HttpOnlineAccount account;
    HttpOnlineAccount.SyncState sync;
    string? token;
    int pending;
    bool initialized;

    public HttpOnlineGamesService(Uri server, string dataDirectory, HttpMessageHandler? handler = null)
    {
        if (server.Scheme is not ("http" or "https"))
            throw new ArgumentException($"the online server must be an http or https address, not \"{server}\"");
        Server = server;
        http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = DefaultTimeout })
        {
            BaseAddress = new Uri(server.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/"),
            Timeout = Timeout.InfiniteTimeSpan, // each request has its own, so a time-out is told apart from other failures
        };
        account = new HttpOnlineAccount(dataDirectory, server);
        sync = account.LoadSync();
    }

    /// <summary>Makes this the engine's online games service and lets the frame loop deliver its replies.</summary>
    public static HttpOnlineGamesService Install(Engine engine, Uri server)
    {
        var service = new HttpOnlineGamesService(server, engine.DataDirectory);
        engine.SetService<IOnlineGamesService>(service);
        engine.AddTicker(service);
        return service;
    }

    public Uri Server { get; }
    public TimeSpan RequestTimeout { get; set; } = DefaultTimeout;
    public bool DebugLogEnabled { get; set; }
    public bool IsAuthenticated { get; private set; }
    public bool IsActive { get; private set; }
    public long? AccountId { get; private set; }

    /// <summary>The board <see cref="ShowLeaderboardUI"/> shows.</summary>
    public string? LeaderboardId { get; set; }

    /// <summary>The player's name as the boards show it; asked when a score is sent.</summary>
    public Func<string?>? PlayerName { get; set; }

    /// <summary>Requests sent whose replies have not been delivered yet.</summary>
    public int PendingRequests => Volatile.Read(ref pending);

    /// <summary>A request failed: a short line the game may show the player.</summary>
    public event Action<string>? RequestFailed;

    // The last failure no one was listening for (the sign-in at start fails before any screen
    // that shows it is up), kept for the next screen to tell.
    string? untoldFailure;

    /// <summary>The last failure line raised while nothing listened, once; null when there is none.</summary>
    public string? TakeUntoldFailure()
    {
        string? line = untoldFailure;
        untoldFailure = null;
        return line;
    }

    /// <summary>The leaderboard screen's data arrived.</summary>
    public event Action<OnlineBoard>? LeaderboardShown;

    /// <summary>The achievements screen's data arrived: progress in percent per achievement.</summary>
    public event Action<IReadOnlyDictionary<string, double>>? AchievementsShown;

    public void Initialize(OnlineGamesConfiguration configuration)
    {
        initialized = true;
        Trace($"initialised for {Server} (saved games {(configuration.EnableSavedGames ? "on" : "off")})");
    }

    public void Activate() => IsActive = true;

    public void Authenticate(Action<bool> callback)
    {
        if (!initialized)
        {
            Log.Warn("online service: sign-in before the service was initialised");
            Later(() => callback(false));
            return;
        }
        string secret;
        try
        {
            secret = account.DeviceSecret();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"online service: the device secret cannot be kept ({e.Message}); staying signed out");
            Later(() => callback(false));
            return;
        }
        Send(HttpMethod.Post, "v1/accounts", new { deviceSecret = secret }, reply => SignedIn(reply, callback));
    }

    /// <summary>Asks for a one-time code that links another device to this account; null when it failed.</summary>
    public void RequestLinkCode(Action<string?> callback)
    {
        if (!IsAuthenticated)
        {
            Later(() => callback(null));
            return;
        }
        Send(HttpMethod.Post, "v1/accounts/link-codes", null, reply =>
            callback(reply.Ok ? reply.Parse<LinkCodeReply>()?.code : Failed<string?>(reply, "could not get a link code", null)));
    }

    /// <summary>
    /// Whether the last successful <see cref="LinkWithCode"/> moved this device from another
    /// account it had signed in to (its progress is then none of the new account's yet).
    /// </summary>
    public bool LinkMovedAccount { get; private set; }

    /// <summary>Joins this device to the account that showed <paramref name="code"/>, and signs in to it.</summary>
    public void LinkWithCode(string code, Action<bool> callback)
    {
        string secret;
        try
        {
            secret = account.DeviceSecret();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"online service: the device secret cannot be kept ({e.Message})");
            Later(() => callback(false));
            return;
        }
        Send(HttpMethod.Post, "v1/accounts/link", new { code, deviceSecret = secret }, reply =>
        {
            if (!reply.Ok)
            {
                // A mistyped or expired code changes nothing: the device stays signed in (or out) as it was.
                callback(Failed(reply, "could not link this device", false));
                return;
            }
            // Another account's saved games: what this device saw of its old account says nothing about them.
            long? before = sync.accountId ?? AccountId;
            sync = new HttpOnlineAccount.SyncState { accountId = before };
            account.SaveSync(sync);
            SignedIn(reply, ok =>
            {
                LinkMovedAccount = ok && before != null && before != AccountId;
                callback(ok);
            });
        });
    }

    void SignedIn(Reply reply, Action<bool> callback)
    {
        var signIn = reply.Ok ? reply.Parse<SignInReply>() : null;
        token = signIn?.token;
        AccountId = signIn?.accountId;
        IsAuthenticated = token != null;
        if (!IsAuthenticated)
            Failed(reply, "could not sign in", 0);
        else if (sync.accountId != AccountId)
        {
            sync.accountId = AccountId;
            account.SaveSync(sync);
        }
        Trace(IsAuthenticated ? $"signed in as account {AccountId}" : "sign-in failed");
        callback(IsAuthenticated);
    }

    public void OpenWithManualConflictResolution(string filename, DataSource source, bool prefetchDataOnConflict,
        ConflictCallback conflictCallback, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        var refusal = Check(filename);
        if (refusal != SavedGameRequestStatus.Success)
        {
            Later(() => completedCallback(refusal, null));
            return;
        }
        // Every open asks the server: there is no cache, so both data sources read the network.
        Send(HttpMethod.Get, "v1/saved-games/" + filename, null, reply =>
        {
            SavedGame? current = reply.Code == 404 ? new SavedGame(filename, 0, [], DateTime.MinValue)
                : reply.Ok ? reply.Parse<SavedGameReply>()?.ToSavedGame() : null;
            if (current == null)
            {
                completedCallback(Failed(reply, "could not read the cloud save", StatusOf(reply)), null);
                return;
            }
            if (sync.refused.TryGetValue(filename, out var refused) && current.Version != refused.baseVersion)
            {
                var original = Metadata(current, isOpen: false);
                var unmerged = new SavedGameMetadata(filename, $"refused-{refused.baseVersion}", refused.refusedUtc, false);
                Trace($"conflict on \"{filename}\": version {current.Version} on the server, a refused write of this device");
                conflictCallback(new Resolver(this, current, refused, original, unmerged, completedCallback),
                    original, prefetchDataOnConflict ? current.Data.ToArray() : null,
                    unmerged, prefetchDataOnConflict ? Convert.FromBase64String(refused.data) : null);
                return;
            }
            completedCallback(SavedGameRequestStatus.Success, Open(current));
        });
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]> completedCallback)
    {
        var status = CheckOpen(game, out var open);
        Later(() =>
        {
            if (status != SavedGameRequestStatus.Success)
            {
                completedCallback(status, []);
                return;
            }
            // The bytes came from the server with the open; from now on this device has seen that version.
            sync.versions[open!.Name] = open.Version;
            account.SaveSync(sync);
            Trace($"read \"{open.Name}\" version {open.Version}: {open.Data.Length} bytes");
            completedCallback(SavedGameRequestStatus.Success, open.Data.ToArray());
        });
    }

    public void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        var status = CheckOpen(game, out var open);
        if (status != SavedGameRequestStatus.Success)
        {
            Later(() => completedCallback(status, null));
            return;
        }
        string name = open!.Name;
        string base64 = Convert.ToBase64String(data); // the caller may reuse its buffer before the reply
        long baseVersion = sync.versions.GetValueOrDefault(name);
        Send(HttpMethod.Put, "v1/saved-games/" + name, new { baseVersion, data = base64 }, reply =>
        {
            openGames.Remove(name);
            if (reply.Ok && reply.Parse<WrittenReply>() is { } written)
            {
                sync.versions[name] = written.version;
                sync.refused.Remove(name);
                account.SaveSync(sync);
                Trace($"committed \"{name}\" as version {written.version}: {data.Length} bytes");
                completedCallback(SavedGameRequestStatus.Success,
                    new SavedGameMetadata(name, written.version.ToString(CultureInfo.InvariantCulture), written.updatedAt.UtcDateTime, false));
                return;
            }
            if (reply.Code == 409 && reply.Parse<ConflictReply>()?.current is { } current)
            {
                // Another device wrote first: keep these bytes for the merge the next open offers.
                sync.refused[name] = new HttpOnlineAccount.PendingWrite(baseVersion, base64, DateTime.UtcNow);
                account.SaveSync(sync);
                Log.Info($"online service: \"{name}\" changed on another device (version {current.version}); this upload waits for a merge");
                Tell("Another device saved first: merged at the next sign-in");
                completedCallback(SavedGameRequestStatus.InternalError, null);
                return;
            }
            completedCallback(Failed(reply, "could not upload the save", StatusOf(reply)), null);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        if (!IsAuthenticated || !IsIdentifier(leaderboardId))
        {
            Later(() => callback(false));
            return;
        }
        string? name = PlayerName?.Invoke()?.Trim();
        if (name is { Length: 0 or > 16 })
            name = null;
        Send(HttpMethod.Post, $"v1/leaderboards/{leaderboardId}/scores", new { score, name }, reply =>
        {
            Trace($"score {score} to {leaderboardId}: {(reply.Ok ? "accepted" : "refused " + reply.Code)}");
            callback(reply.Ok || Failed(reply, "could not send the score", false));
        });
    }

    /// <summary>
    /// Sends a run to a board that counts a score only once the server has played its replay
    /// back (the daily cave's): the answer is the run as the server holds it, pending at first;
    /// a run of that day sent before (by a retry) comes back as it stands. Null when it failed.
    /// </summary>
    public void ReportCheckedRun(string boardId, string day, long score, byte[] replay, Action<OnlineCheckedRun?> callback)
    {
        if (!IsAuthenticated || !IsIdentifier(boardId))
        {
            Later(() => callback(null));
            return;
        }
        string? name = PlayerName?.Invoke()?.Trim();
        if (name is { Length: 0 or > 16 })
            name = null;
        var body = new { score, name, day, replay = Convert.ToBase64String(replay) };
        Send(HttpMethod.Post, $"v1/leaderboards/{boardId}/scores", body, reply =>
        {
            Trace($"run of {day} with {replay.Length} bytes of replay to {boardId}: {(reply.Ok ? "taken" : "refused " + reply.Code)}");
            if (reply.Ok)
                callback(reply.Parse<OnlineCheckedRun>());
            else if (reply.Code == 409)
                callback(reply.Parse<CheckedRunConflict>()?.submission);
            else
                callback(Failed<OnlineCheckedRun?>(reply, "could not send the daily run", null));
        });
    }

    /// <summary>Reads a day's board (yyyy-MM-dd) of runs checked by their replays; null when it failed.</summary>
    public void ReadDayBoard(string boardId, string day, Action<OnlineDayBoard?> callback)
    {
        if (!IsAuthenticated || !IsIdentifier(boardId))
        {
            Later(() => callback(null));
            return;
        }
        Send(HttpMethod.Get, $"v1/leaderboards/{boardId}?top=10&day={Uri.EscapeDataString(day)}", null, reply =>
            callback(reply.Ok ? reply.Parse<OnlineDayBoard>() : Failed<OnlineDayBoard?>(reply, "could not read the daily board", null)));
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> callback)
    {
        if (!IsAuthenticated || !IsIdentifier(achievementId) || !double.IsFinite(progress))
        {
            Later(() => callback(false));
            return;
        }
        Send(HttpMethod.Post, "v1/achievements", new { id = achievementId, progress = Math.Clamp(progress, 0, 100) }, reply =>
        {
            Trace($"progress {progress.ToString(CultureInfo.InvariantCulture)} on {achievementId}: {(reply.Ok ? "accepted" : "refused " + reply.Code)}");
            callback(reply.Ok || Failed(reply, "could not send the rank", false));
        });
    }

    public void ShowLeaderboardUI()
    {
        if (!IsAuthenticated || !IsIdentifier(LeaderboardId))
            return;
        Send(HttpMethod.Get, $"v1/leaderboards/{LeaderboardId}?top=10", null, reply =>
        {
            if (reply.Ok && reply.Parse<OnlineBoard>() is { } board)
                LeaderboardShown?.Invoke(board);
            else
                Failed(reply, "could not read the leaderboard", 0);
        });
    }

    public void ShowAchievementsUI()
    {
        if (!IsAuthenticated)
            return;
        Send(HttpMethod.Get, "v1/achievements", null, reply =>
        {
            if (reply.Ok && reply.Parse<List<AchievementReply>>() is { } list)
                AchievementsShown?.Invoke(list.ToDictionary(a => a.id, a => a.progress, StringComparer.Ordinal));
            else
                Failed(reply, "could not read the ranks", 0);
        });
    }

    /// <summary>Delivers every reply that has arrived. Called by the engine at the start of a frame.</summary>
    public void Pump()
    {
        int count = replies.Count; // replies queued while pumping wait for the next frame
        for (int i = 0; i < count && replies.TryDequeue(out var reply); i++)
        {
            try
            {
                reply();
            }
            catch (Exception e)
            {
                Log.Error($"online service: a reply callback failed: {e}");
            }
            finally
            {
                Interlocked.Decrement(ref pending);
            }
        }
    }

    void IFrameTicker.Tick() => Pump();

    public void Dispose() => http.Dispose();

    // ---- requests

    void Later(Action reply)
    {
        Interlocked.Increment(ref pending);
        replies.Enqueue(reply);
    }

    void Send(HttpMethod method, string path, object? body, Action<Reply> onMainThread)
    {
        Interlocked.Increment(ref pending);
        string? bearer = token;
        var timeout = RequestTimeout;
        _ = Task.Run(async () =>
        {
            Reply reply;
            using var cancel = new CancellationTokenSource(timeout);
            try
            {
                using var request = new HttpRequestMessage(method, path);
                if (body != null)
                    request.Content = JsonContent.Create(body, options: Json);
                if (bearer != null)
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
                using var response = await http.SendAsync(request, cancel.Token);
                reply = new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync(cancel.Token));
            }
            catch (OperationCanceledException)
            {
                reply = new Reply(Reply.TimedOut, "");
            }
            catch (HttpRequestException e)
            {
                reply = new Reply(Reply.Unreachable, e.Message);
            }
            replies.Enqueue(() => onMainThread(reply));
        });
    }

    /// <summary>Logs a failed request (never its token or secret), tells the game, and returns <paramref name="result"/>.</summary>
    T Failed<T>(Reply reply, string what, T result)
    {
        string why = reply.Code switch
        {
            Reply.TimedOut => "the server did not answer in time",
            Reply.Unreachable => "the server cannot be reached",
            401 or 403 => "the server did not accept this device's sign-in",
            429 => "too many requests; try again in a minute",
            _ => $"the server answered {reply.Code}",
        };
        Log.Warn($"online service: {what}: {why}");
        if (reply.Code is 401 or 403)
            IsAuthenticated = false; // the token expired or was revoked: signing in again makes a new one
        Tell(reply.Code is Reply.TimedOut or Reply.Unreachable ? "Online service unreachable" : "Online request failed");
        return result;
    }

    void Tell(string line)
    {
        if (RequestFailed != null)
            RequestFailed(line);
        else
            untoldFailure = line;
    }

    static SavedGameRequestStatus StatusOf(Reply reply) => reply.Code switch
    {
        >= 200 and < 300 => SavedGameRequestStatus.Success,
        Reply.TimedOut => SavedGameRequestStatus.TimeoutError,
        401 or 403 => SavedGameRequestStatus.AuthenticationError,
        400 or 404 or 413 or 415 or 422 => SavedGameRequestStatus.BadInputError,
        _ => SavedGameRequestStatus.InternalError,
    };

    SavedGameRequestStatus Check(string filename)
    {
        if (!IsAuthenticated)
            return SavedGameRequestStatus.AuthenticationError;
        return IsIdentifier(filename) ? SavedGameRequestStatus.Success : SavedGameRequestStatus.BadInputError;
    }

    SavedGameRequestStatus CheckOpen(SavedGameMetadata game, out SavedGame? open)
    {
        open = null;
        var status = Check(game.Filename);
        if (status != SavedGameRequestStatus.Success)
            return status;
        if (!game.IsOpen || !openGames.TryGetValue(game.Filename, out open))
            return SavedGameRequestStatus.BadInputError;
        return SavedGameRequestStatus.Success;
    }

    static bool IsIdentifier(string? s) =>
        s is { Length: > 0 and <= 64 } && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    SavedGameMetadata Open(SavedGame game)
    {
        openGames[game.Name] = game;
        Trace($"opened \"{game.Name}\" at version {game.Version}");
        return Metadata(game, isOpen: true);
    }

    static SavedGameMetadata Metadata(SavedGame game, bool isOpen) =>
        new(game.Name, game.Version.ToString(CultureInfo.InvariantCulture), game.UpdatedUtc, isOpen);

    void Trace(string line)
    {
        if (DebugLogEnabled)
            Log.Info($"online service: {line}");
    }

    sealed record SavedGame(string Name, long Version, byte[] Data, DateTime UpdatedUtc);

    readonly record struct Reply(int Code, string Body)
    {
        public const int TimedOut = -1;
        public const int Unreachable = 0;
        public bool Ok => Code is >= 200 and < 300;

        public T? Parse<T>() where T : class
        {
            try
            {
                return JsonSerializer.Deserialize<T>(Body, Json);
            }
            catch (JsonException e)
            {
                Log.Warn($"online service: an answer could not be read ({e.Message})");
                return null;
            }
        }
    }

    sealed record SignInReply(long accountId, string token);
    sealed record LinkCodeReply(string code);
    sealed record WrittenReply(long version, DateTimeOffset updatedAt);
    sealed record AchievementReply(string id, double progress);
    sealed record ConflictReply(SavedGameReply? current);
    sealed record CheckedRunConflict(OnlineCheckedRun? submission);

    sealed record SavedGameReply(string name, long version, DateTimeOffset updatedAt, string data)
    {
        public SavedGame? ToSavedGame()
        {
            try
            {
                return new SavedGame(name, version, Convert.FromBase64String(data), updatedAt.UtcDateTime);
            }
            catch (FormatException)
            {
                Log.Warn($"online service: the server sent \"{name}\" in a form that cannot be read");
                return null;
            }
        }
    }

    /// <summary>Settles a conflict once: keeping the server's version drops the refused write; keeping this device's writes it over.</summary>
    sealed class Resolver(HttpOnlineGamesService service, SavedGame current, HttpOnlineAccount.PendingWrite refused,
        SavedGameMetadata original, SavedGameMetadata unmerged, Action<SavedGameRequestStatus, SavedGameMetadata?> completed)
        : IConflictResolver
    {
        bool resolved;

        public void ChooseMetadata(SavedGameMetadata chosen)
        {
            if (resolved)
                return;
            resolved = true;
            string name = current.Name;
            if (chosen == original)
            {
                service.sync.refused.Remove(name);
                service.account.SaveSync(service.sync);
                service.Trace($"conflict on \"{name}\" settled with the server's version {current.Version}");
                service.Later(() => completed(SavedGameRequestStatus.Success, service.Open(current)));
                return;
            }
            if (chosen != unmerged)
            {
                service.Later(() => completed(SavedGameRequestStatus.BadInputError, null));
                return;
            }
            service.Send(HttpMethod.Put, "v1/saved-games/" + name, new { baseVersion = current.Version, refused.data }, reply =>
            {
                if (!reply.Ok || reply.Parse<WrittenReply>() is not { } written)
                {
                    completed(service.Failed(reply, "could not keep this device's save", StatusOf(reply)), null);
                    return;
                }
                service.sync.refused.Remove(name);
                service.sync.versions[name] = written.version;
                service.account.SaveSync(service.sync);
                service.Trace($"conflict on \"{name}\" settled with this device's version, now {written.version}");
                completed(SavedGameRequestStatus.Success,
                    service.Open(new SavedGame(name, written.version, Convert.FromBase64String(refused.data), written.updatedAt.UtcDateTime)));
            });
        }
    }
}
