/*
 * Keeps sign-in, saved games, scores and achievement progress in local files behind a
 * callback-style service. Requests that take a callback only queue a closure; Pump runs it later,
 * and the sign-in checks and file work happen inside it, so the outcome depends on the state at
 * delivery, not at the call. Initialize has to come before the sign-in reply, sign-in before saved
 * games and reports, and an open before a read or commit. The queue, pump counter and set of open
 * names are shared without locks, so calls belong on the thread that pumps.
 */
using System.Globalization;
using System.Text.Json;

namespace Delvora.Platform.Services;

/// <summary>
/// The online games service kept on this machine: an account folder in the data directory holds
/// the saved games (one file per name), the leaderboard's best scores and the achievements'
/// progress. Replies are queued and delivered by <see cref="Pump"/>, which the engine calls at the
/// start of every frame, so every callback arrives on the main thread on a later frame, as a real
/// service's would. A conflict is simulated by a second version file ("NAME.conflict") beside a
/// saved game, as another device would leave it.
/// </summary>
public sealed class LocalOnlineGamesService : IOnlineGamesService, IFrameTicker
{
    public const string AccountFolderName = "online-account";
    const string SavesFolderName = "saved-games";
    const string LeaderboardFile = "leaderboard.json";
    const string AchievementsFile = "achievements.json";

    /// <summary>
    /// In request order, not sorted by due: the delay can change between requests, so a later entry
    /// may fall due earlier.
    /// </summary>
    readonly List<(long due, Action reply)> queue = new();
    /// <summary>
    /// Names opened and not yet committed. The metadata handed out is immutable and still says
    /// IsOpen after a commit, so this set decides whether it may still be used.
    /// </summary>
    readonly HashSet<string> openGames = new(StringComparer.Ordinal);
    /// <summary>
    /// Counts Pump calls and serves as the clock that due values are measured against.
    /// </summary>
    long pumps;
    bool initialized;

    public LocalOnlineGamesService(string dataDirectory, LocalOnlineGamesSettings? settings = null)
    {
        // Set before Settings, because Load reads the settings file from this folder. Settings
        // passed in by the caller skip that file.
        AccountFolder = Path.Combine(dataDirectory, AccountFolderName);
        Settings = settings ?? LocalOnlineGamesSettings.Load(AccountFolder);
    }

    /// <summary>Makes the stand-in the engine's online games service and lets the frame loop pump it.</summary>
    public static LocalOnlineGamesService Install(Engine engine, LocalOnlineGamesSettings? settings = null)
    {
        var service = new LocalOnlineGamesService(engine.DataDirectory, settings);
        engine.SetService<IOnlineGamesService>(service);
        // Without the ticker no frame would call Pump, and queued replies would wait for ever.
        engine.AddTicker(service);
        return service;
    }

    public string AccountFolder { get; }
    /// <summary>
    /// Replacing this also affects requests already queued, since the failure switches are read
    /// when a reply runs. Only replyDelayFrames is fixed at the moment of queuing.
    /// </summary>
    public LocalOnlineGamesSettings Settings { get; set; }
    public bool DebugLogEnabled { get; set; }

    /// <summary>How the account's tables are read and replaced (tests stand in a failing disk).</summary>
    public StoreFiles Files { get; set; } = StoreFiles.Real;
    /// <summary>
    /// Changes only when a sign-in reply runs; a repeated sign-in can turn it off again if
    /// staySignedOut has been set meanwhile.
    /// </summary>
    public bool IsAuthenticated { get; private set; }
    public bool IsActive { get; private set; }

    /// <summary>Replies waiting for a later frame.</summary>
    public int PendingReplies => queue.Count;

    /// <summary>Raised when the game asks for the leaderboard or achievements screen.</summary>
    public event Action<OnlineScreen>? ScreenRequested;

    string SavesFolder => Path.Combine(AccountFolder, SavesFolderName);

    public void Initialize(OnlineGamesConfiguration configuration)
    {
        initialized = true;
        Directory.CreateDirectory(AccountFolder);
        AtomicFile.CleanLeftovers(AccountFolder);
        AtomicFile.CleanLeftovers(SavesFolder);
        Trace($"initialised (saved games {(configuration.EnableSavedGames ? "on" : "off")})");
    }

    public void Activate() => IsActive = true;

    public void Authenticate(Action<bool> callback)
    {
        Enqueue(() =>
        {
            if (!initialized)
                Log.Warn("online games: sign-in before the service was initialised");
            // Evaluated at delivery, so an Initialize made after the sign-in request but before
            // its reply still counts.
            IsAuthenticated = initialized && !Settings.staySignedOut;
            Trace(IsAuthenticated ? "signed in" : "sign-in failed");
            callback(IsAuthenticated);
        });
    }

    public void OpenWithManualConflictResolution(string filename, DataSource source, bool prefetchDataOnConflict,
        ConflictCallback conflictCallback, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        Enqueue(() =>
        {
            // Has to pass before any path is built, because the name is used directly as a file
            // name.
            var status = Check(requiresName: filename);
            if (status != SavedGameRequestStatus.Success)
            {
                completedCallback(status, null);
                return;
            }
            string conflictPath = ConflictPath(filename);
            // A waiting conflict takes the place of the normal completion: completedCallback goes
            // to the resolver and runs only after a choice. If none is made, the open does not
            // complete, and the next open reports the conflict again.
            if (File.Exists(conflictPath))
            {
                var original = Metadata(filename, SavePath(filename), isOpen: false);
                var unmerged = Metadata(filename, conflictPath, isOpen: false);
                var resolver = new Resolver(this, filename, original, unmerged, completedCallback);
                Trace($"conflict on \"{filename}\"");
                // Null data means it was not asked for or could not be read; an empty array means
                // the file is missing. A conflict placed for a name never saved therefore gives an
                // original with zero bytes.
                conflictCallback(resolver, original, prefetchDataOnConflict ? ReadBytes(SavePath(filename)) : null,
                    unmerged, prefetchDataOnConflict ? ReadBytes(conflictPath) : null);
                return;
            }
            // No file is created here. A new name succeeds with DateTime.MinValue as its time and
            // reads as zero bytes until the first commit.
            completedCallback(SavedGameRequestStatus.Success, OpenGame(filename));
        });
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]> completedCallback)
    {
        Enqueue(() =>
        {
            var status = CheckOpen(game);
            if (status != SavedGameRequestStatus.Success)
            {
                completedCallback(status, []);
                return;
            }
            byte[]? bytes = ReadBytes(SavePath(game.Filename));
            Trace($"read \"{game.Filename}\": {bytes?.Length ?? 0} bytes");
            // Null from ReadBytes is a failed read and gives InternalError, while a missing file
            // gives an empty array and Success, so a new game is not taken for an error.
            completedCallback(bytes == null ? SavedGameRequestStatus.InternalError : SavedGameRequestStatus.Success, bytes ?? []);
        });
    }

    public void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        byte[] copy = data.ToArray(); // the caller may reuse its buffer before the reply
        Enqueue(() =>
        {
            // Checked at delivery: with two commits queued after one open, the first closes the
            // game and the second gets BadInputError.
            var status = CheckOpen(game);
            if (status != SavedGameRequestStatus.Success)
            {
                completedCallback(status, null);
                return;
            }
            try
            {
                AtomicFile.WriteAllBytes(SavePath(game.Filename), copy);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"online games: could not store \"{game.Filename}\": {e.Message}");
                completedCallback(SavedGameRequestStatus.InternalError, null);
                return;
            }
            // Reached only after the write succeeded. After a failed write the name stays open, so
            // the caller can commit again with the same metadata.
            openGames.Remove(game.Filename);
            Trace($"committed \"{game.Filename}\": {copy.Length} bytes");
            // Built from the file again, so the caller gets the new write time and version id.
            completedCallback(SavedGameRequestStatus.Success, Metadata(game.Filename, SavePath(game.Filename), isOpen: false));
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        Enqueue(() =>
        {
            bool ok = IsAuthenticated && !Settings.failRequests && !string.IsNullOrEmpty(leaderboardId);
            if (ok)
            {
                var board = ReadTableForUpdate<long>(LeaderboardFile);
                // A leaderboard keeps the player's best score.
                if (board != null && (!board.TryGetValue(leaderboardId, out long best) || score > best))
                    board[leaderboardId] = score;
                // A lower score is still accepted: with 500 stored and 300 reported, the table is
                // written back with 500 and the callback receives true. Refusal here means the
                // table could not be read, kept aside or written.
                ok = board != null && WriteTable(LeaderboardFile, board);
            }
            Trace($"score {score} to {leaderboardId}: {(ok ? "accepted" : "refused")}");
            callback(ok);
        });
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> callback)
    {
        Enqueue(() =>
        {
            // NaN is turned away because Math.Clamp passes it through and JSON numbers cannot hold
            // it. Infinity is let in and clamps to 100.
            bool ok = IsAuthenticated && !Settings.failRequests && !string.IsNullOrEmpty(achievementId) && !double.IsNaN(progress);
            if (ok)
            {
                var table = ReadTableForUpdate<double>(AchievementsFile);
                // 150 becomes 100 and -5 becomes 0. Progress never goes down: 40 reported after 60
                // leaves 60 and still counts as accepted.
                double clamped = Math.Clamp(progress, 0, 100);
                if (table != null && (!table.TryGetValue(achievementId, out double old) || clamped > old))
                    table[achievementId] = clamped;
                ok = table != null && WriteTable(AchievementsFile, table);
            }
            Trace($"progress {progress.ToString(CultureInfo.InvariantCulture)} on {achievementId}: {(ok ? "accepted" : "refused")}");
            callback(ok);
        });
    }

    /// <summary>
    /// Raised at once inside the call, not through the queue, and does nothing when no one has
    /// subscribed.
    /// </summary>
    public void ShowLeaderboardUI() => ScreenRequested?.Invoke(OnlineScreen.Leaderboard);

    public void ShowAchievementsUI() => ScreenRequested?.Invoke(OnlineScreen.Achievements);

    /// <summary>The best score per leaderboard, for the leaderboard screen.</summary>
    public IReadOnlyDictionary<string, long> Leaderboard() => ReadTable<long>(LeaderboardFile);

    /// <summary>The progress per achievement; 100 means unlocked.</summary>
    public IReadOnlyDictionary<string, double> Achievements() => ReadTable<double>(AchievementsFile);

    /// <summary>The stored bytes of a saved game; null when there is none.</summary>
    public byte[]? SavedGame(string filename) => ReadBytes(SavePath(filename));

    /// <summary>Leaves a second version of a saved game, as another device would, so the next open reports a conflict.</summary>
    public void PlaceConflictingVersion(string filename, byte[] data)
    {
        // A conflict may be placed before anything was saved, when this folder need not exist yet.
        Directory.CreateDirectory(SavesFolder);
        AtomicFile.WriteAllBytes(ConflictPath(filename), data);
    }

    /// <summary>Delivers every reply that is due. Replies queued while pumping wait for the next pump.</summary>
    public void Pump()
    {
        // Advanced before the comparison: a request made at count 5 with delay 1 is due at 6 and
        // goes out in the next pump.
        pumps++;
        var due = new List<Action>();
        // Due replies are taken out before any of them runs, because a reply may queue another
        // request and changing the list while walking it would throw. RemoveAll visits entries in
        // order, so replies due together keep their request order.
        queue.RemoveAll(q =>
        {
            if (q.due > pumps)
                return false;
            due.Add(q.reply);
            return true;
        });
        foreach (var reply in due)
        {
            // Caught per reply, so one failing callback does not stop the others. Its entry has
            // already left the queue and is not retried.
            try
            {
                reply();
            }
            catch (Exception e)
            {
                Log.Error($"online games: a reply callback failed: {e}");
            }
        }
    }

    void IFrameTicker.Tick() => Pump();

    /// <summary>
    /// A delay of zero or less counts as 1, which keeps a callback from running in the frame pass
    /// that queued it. With a delay of 3 at count 10, the reply is due at 13.
    /// </summary>
    void Enqueue(Action reply) => queue.Add((pumps + Math.Max(1, Settings.replyDelayFrames), reply));

    SavedGameRequestStatus Check(string requiresName)
    {
        // Sign-in is tested first, then the forced failure, then the name, so a signed-out caller
        // gets AuthenticationError even for a bad name.
        if (!IsAuthenticated)
            return SavedGameRequestStatus.AuthenticationError;
        // A forced failure set to Success is turned into InternalError, since callers would
        // otherwise get Success with no metadata.
        if (Settings.failRequests)
            return Settings.failStatus == SavedGameRequestStatus.Success ? SavedGameRequestStatus.InternalError : Settings.failStatus;
        // Refusing dots rules out ".." and keeps a save called "a.conflict" from sharing a file
        // with the conflict version of "a". A name of exactly 100 characters passes.
        if (string.IsNullOrWhiteSpace(requiresName) || requiresName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || requiresName.Contains('.') || requiresName.Length > 100)
            return SavedGameRequestStatus.BadInputError;
        return SavedGameRequestStatus.Success;
    }

    SavedGameRequestStatus CheckOpen(SavedGameMetadata game)
    {
        var status = Check(game.Filename);
        // Both tests are needed: the flag rejects metadata from a commit or a conflict, the set
        // rejects metadata whose game has since been closed.
        if (status == SavedGameRequestStatus.Success && (!game.IsOpen || !openGames.Contains(game.Filename)))
            return SavedGameRequestStatus.BadInputError;
        return status;
    }

    SavedGameMetadata OpenGame(string filename)
    {
        // Adding a name twice changes nothing, so one commit closes a game that was opened twice.
        openGames.Add(filename);
        Trace($"opened \"{filename}\"");
        return Metadata(filename, SavePath(filename), isOpen: true);
    }

    string SavePath(string filename) => Path.Combine(SavesFolder, filename);
    string ConflictPath(string filename) => Path.Combine(SavesFolder, filename + ".conflict");

    static SavedGameMetadata Metadata(string filename, string path, bool isOpen)
    {
        // A missing file gets DateTime.MinValue, whose ticks are 0, so a new game "slot" has
        // version id "slot@0".
        DateTime written = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        // The file name is part of the version id, so the two sides of a conflict differ even with
        // equal write times. Resolver relies on this when it compares them.
        return new SavedGameMetadata(filename, $"{Path.GetFileName(path)}@{written.Ticks}", written, isOpen);
    }

    static byte[]? ReadBytes(string path)
    {
        try
        {
            // The exception for other kinds of file is caught just below, so they end as a logged
            // null like any failed read.
            return FileKinds.Of(path) switch
            {
                FileKind.Missing => [],
                FileKind.Regular => File.ReadAllBytes(path),
                _ => throw new IOException("it is not a regular file"),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"online games: could not read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The tables are a few kilobytes; a file beyond this is not one of them.</summary>
    const int MaxTableBytes = 1 << 20;

    /// <summary>
    /// Decides what an update may do: Fine, which includes a missing file, is written; Damaged is
    /// moved aside first; Unreadable is not touched.
    /// </summary>
    enum TableState { Fine, Damaged, Unreadable }

    Dictionary<string, T> ReadTable<T>(string file) => ReadTable<T>(file, out _, out _);

    /// <summary>
    /// Returns a new dictionary, empty on failure, so callers that only display the table can
    /// ignore the state.
    /// </summary>
    Dictionary<string, T> ReadTable<T>(string file, out TableState state, out string? reason)
    {
        string path = Path.Combine(AccountFolder, file);
        state = TableState.Fine;
        reason = null;
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
            return new(StringComparer.Ordinal);
        if (kind != FileKind.Regular)
        {
            state = TableState.Unreadable;
            reason = "it is not a regular file";
            Log.Warn($"online games: {path} cannot be read ({reason}); it is left as it is");
            return new(StringComparer.Ordinal);
        }
        try
        {
            byte[] bytes = Files.ReadAll(path, MaxTableBytes);
            var table = JsonSerializer.Deserialize<Dictionary<string, T>>(bytes);
            if (table == null)
                throw new JsonException("the file holds null");
            // A number too large for a double reads as infinity, which no table can hold.
            if (table.Values.Any(v => v is double d && !double.IsFinite(d)))
                throw new JsonException("a value is not a finite number");
            return new(table, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or FileTooLargeException or NotSupportedException)
        {
            // Oversized files count as damaged too: they can be moved aside, whereas a file that
            // fails to read is left in place.
            state = TableState.Damaged;
            reason = e.Message;
            Log.Warn($"online games: {path} is damaged ({e.Message}); starting it empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            state = TableState.Unreadable;
            reason = e.Message;
            Log.Warn($"online games: {path} cannot be read ({e.Message}); it is left as it is");
        }
        return new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Reads a table for a change. A damaged file is moved aside first, so the new table never
    /// overwrites it; null when the file must not be written (unreadable, or it could not be kept).
    /// </summary>
    Dictionary<string, T>? ReadTableForUpdate<T>(string file)
    {
        var table = ReadTable<T>(file, out var state, out _);
        string path = Path.Combine(AccountFolder, file);
        switch (state)
        {
            case TableState.Unreadable:
                Log.Error($"online games: {file} is not written, so the unreadable file stays as it is");
                return null;
            case TableState.Damaged:
                // Must succeed before the empty table is returned, since the caller then writes to
                // this same path.
                string? kept = SetAside.Move(path, DateTime.Now, out string? error, Files);
                if (kept == null)
                {
                    Log.Error($"online games: the damaged {file} could not be kept aside ({error}); it is left in place and not written over");
                    return null;
                }
                Log.Warn($"online games: the damaged {file} was kept as {Path.GetFileName(kept)}");
                break;
        }
        return table;
    }

    bool WriteTable<T>(string file, Dictionary<string, T> table)
    {
        try
        {
            // The whole table is rewritten, so it must hold all entries read before, not just the
            // changed one.
            Files.Replace(Path.Combine(AccountFolder, file), JsonSerializer.SerializeToUtf8Bytes(table, new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"online games: could not write {file}: {e.Message}");
            return false;
        }
    }

    void Trace(string line)
    {
        if (DebugLogEnabled)
            Log.Info($"online games: {line}");
    }

    /// <summary>Settles a conflict once: the chosen version becomes the saved game, then the open completes on a later frame.</summary>
    sealed class Resolver(LocalOnlineGamesService service, string filename, SavedGameMetadata original, SavedGameMetadata unmerged,
        Action<SavedGameRequestStatus, SavedGameMetadata?> completed) : IConflictResolver
    {
        bool resolved;

        public void ChooseMetadata(SavedGameMetadata chosen)
        {
            if (resolved)
                return;
            // Set before queuing, so a second choice in the same callback is ignored. A wrong
            // choice uses up the resolver as well; the conflict file stays, and a new open reports
            // it again.
            resolved = true;
            service.Enqueue(() =>
            {
                // Records compare by value, so an equal copy of either version is accepted, not
                // just the same object.
                if (chosen != original && chosen != unmerged)
                {
                    completed(SavedGameRequestStatus.BadInputError, null);
                    return;
                }
                string conflict = service.ConflictPath(filename);
                try
                {
                    // Moving replaces the stored save and removes the conflict file in one step;
                    // deleting keeps the stored save. Either way the next open finds no conflict.
                    if (chosen == unmerged)
                        File.Move(conflict, service.SavePath(filename), overwrite: true);
                    else
                        File.Delete(conflict);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"online games: could not settle the conflict on \"{filename}\": {e.Message}");
                    completed(SavedGameRequestStatus.InternalError, null);
                    return;
                }
                service.Trace($"conflict on \"{filename}\" settled with the {(chosen == unmerged ? "other" : "stored")} version");
                // Opens the game just as an open without conflict does, so the metadata can be
                // read and committed at once.
                completed(SavedGameRequestStatus.Success, service.OpenGame(filename));
            });
        }
    }
}
