namespace Delvora.Platform.Services;

/// <summary>Outcome of a saved-game request; only <see cref="Success"/> carries a result.</summary>
public enum SavedGameRequestStatus
{
    Success = 1,
    TimeoutError = -1,
    InternalError = -2,
    AuthenticationError = -3,
    BadInputError = -4,
}

/// <summary>Where an open reads the saved game from.</summary>
public enum DataSource
{
    ReadCacheOrNetwork,
    ReadNetworkOnly,
}

/// <summary>The service screens the game can ask for.</summary>
public enum OnlineScreen
{
    Leaderboard,
    Achievements,
}

/// <summary>How the service is set up.</summary>
public sealed record OnlineGamesConfiguration(bool EnableSavedGames);

/// <summary>One version of a saved game in the player's account.</summary>
public sealed record SavedGameMetadata(string Filename, string VersionId, DateTime LastModifiedUtc, bool IsOpen);

/// <summary>Changes to a saved game's description, cover or played time; the game sends none.</summary>
public sealed record SavedGameMetadataUpdate
{
    public static readonly SavedGameMetadataUpdate Empty = new();
    public string? Description { get; init; }
    public TimeSpan? PlayedTime { get; init; }
}

/// <summary>Given with a conflict: tell it which of the two versions to keep.</summary>
public interface IConflictResolver
{
    void ChooseMetadata(SavedGameMetadata chosen);
}

/// <summary>
/// Two versions of the saved game disagree. The data of each version is present when the open
/// asked for it to be fetched before the conflict is reported.
/// </summary>
public delegate void ConflictCallback(IConflictResolver resolver, SavedGameMetadata original, byte[]? originalData,
    SavedGameMetadata unmerged, byte[]? unmergedData);

/// <summary>
/// The online games service: sign-in, saved games, a leaderboard, achievements and the service's
/// own screens. Every request completes through its callback on the main thread, on a later frame.
/// </summary>
public interface IOnlineGamesService
{
    /// <summary>Sets the service up; call once before anything else.</summary>
    void Initialize(OnlineGamesConfiguration configuration);

    /// <summary>When on, the service logs its requests and replies.</summary>
    bool DebugLogEnabled { get; set; }

    /// <summary>Makes this service the one the game's social calls go to.</summary>
    void Activate();

    /// <summary>Signs the local player in; the callback receives whether it succeeded.</summary>
    void Authenticate(Action<bool> callback);

    bool IsAuthenticated { get; }

    /// <summary>
    /// Opens a saved game by name, creating an empty one if there is none. A conflict between two
    /// versions goes to <paramref name="conflictCallback"/>, which must choose one; the outcome of
    /// the open goes to <paramref name="completedCallback"/>.
    /// </summary>
    void OpenWithManualConflictResolution(string filename, DataSource source, bool prefetchDataOnConflict,
        ConflictCallback conflictCallback, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback);

    /// <summary>Reads the bytes of an open saved game.</summary>
    void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]> completedCallback);

    /// <summary>Replaces the bytes of an open saved game and closes it.</summary>
    void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback);

    /// <summary>Reports a score to a leaderboard; the callback receives whether it was accepted.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    /// <summary>Reports progress (percent, 100 unlocks) towards an achievement.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> callback);

    void ShowLeaderboardUI();

    void ShowAchievementsUI();
}
