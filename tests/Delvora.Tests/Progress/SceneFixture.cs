/*
 * Builds a headless game in which tests can watch saves and the online service work together.
 * SceneFixture creates the save fixture first, hosts an engine on its directory, installs the
 * store and the counting service in that engine, then registers the scenes without loading one, so
 * a test must load its own. CountingService stands between the game and the local service: it
 * passes each call on unchanged, and results go straight to the caller's own callbacks.
 */
using Delvora.Game;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Services;

namespace Delvora.Tests.Progress;

/// <summary>
/// A headless game with the save store and the online games adapter in a few stand-in scenes:
/// "Start" (store and adapter), "MainMenu" (store and adapter), "Jogo" and "UserNameScene" (store).
/// </summary>
sealed class SceneFixture : IDisposable
{
    public SceneFixture(LocalOnlineGamesSettings? online = null)
    {
        // Save has to exist first, because the host and the local service both take their
        // directory from it. Engine only reads Host, so it can't be used before Host is set.
        Save = new SaveFixture();
        Host = new HeadlessHost(Save.Directory);
        Save.BeforeRead = Engine.Writes.Flush; // the scene change's save is written on a worker
        Store = SaveFile.Install(Engine, Save.Store);
        Online = new CountingService(new LocalOnlineGamesService(Save.Directory, online ?? new LocalOnlineGamesSettings()));
        Engine.SetService<IOnlineGamesService>(Online);
        // The inner service is ticked directly, because the wrapper implements only
        // IOnlineGamesService; the game still reaches it through the wrapper.
        Engine.AddTicker(Online.Inner);
        Register("Start", withAdapter: true);
        Register("MainMenu", withAdapter: true);
        Register("Jogo", withAdapter: false);
        Register("UserNameScene", withAdapter: false);
    }

    public SaveFixture Save { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public SaveStore Store { get; }
    public CountingService Online { get; }
    public string Scene => Engine.Scenes.ActiveSceneName;

    /// <summary>
    /// Asks the engine on each call instead of keeping a reference, so a scene change can't leave a
    /// test with an old object. The ! only quiets the compiler: a null would show up at the
    /// caller's first use.
    /// </summary>
    public SaveFile SceneStore() => SaveFile.Of(Engine)!;

    /// <summary>
    /// The builder runs when the scene is loaded, not at registration.
    /// </summary>
    void Register(string name, bool withAdapter) => Engine.Scenes.Register(name, e =>
    {
        SceneParts.SaveHolder(e);
        if (withAdapter)
            e.CreateObject("PlayGames").AddComponent<PlayGamesManager>();
    });

    public void Dispose()
    {
        // The reverse of construction: the host closes before Save, whose directory it was given.
        Host.Dispose();
        Save.Dispose();
    }
}

/// <summary>The local service, counting what the game asks of it.</summary>
sealed class CountingService(LocalOnlineGamesService inner) : IOnlineGamesService
{
    public LocalOnlineGamesService Inner { get; } = inner;
    public int Opens, Reads, Commits, Scores, Progresses;
    /// <summary>
    /// Ids and scores stay in call order with duplicates kept, so the list lengths equal Progresses
    /// and Scores.
    /// </summary>
    public List<string> ProgressIds { get; } = [];
    public List<long> ScoreValues { get; } = [];

    public bool DebugLogEnabled { get => Inner.DebugLogEnabled; set => Inner.DebugLogEnabled = value; }
    public bool IsAuthenticated => Inner.IsAuthenticated;
    public void Initialize(OnlineGamesConfiguration configuration) => Inner.Initialize(configuration);
    public void Activate() => Inner.Activate();
    public void Authenticate(Action<bool> callback) => Inner.Authenticate(callback);

    public void OpenWithManualConflictResolution(string filename, DataSource source, bool prefetchDataOnConflict,
        ConflictCallback conflictCallback, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        // Counted before the call goes on, so a request that fails or completes later still
        // counts.
        Opens++;
        Inner.OpenWithManualConflictResolution(filename, source, prefetchDataOnConflict, conflictCallback, completedCallback);
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]> completedCallback)
    {
        Reads++;
        Inner.ReadBinaryData(game, completedCallback);
    }

    public void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        Commits++;
        Inner.CommitUpdate(game, update, data, completedCallback);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        Scores++;
        ScoreValues.Add(score);
        Inner.ReportScore(score, leaderboardId, callback);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> callback)
    {
        Progresses++;
        ProgressIds.Add(achievementId);
        Inner.ReportProgress(achievementId, progress, callback);
    }

    public void ShowLeaderboardUI() => Inner.ShowLeaderboardUI();
    public void ShowAchievementsUI() => Inner.ShowAchievementsUI();
}
