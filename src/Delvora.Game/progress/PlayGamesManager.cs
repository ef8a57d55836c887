using Delvora.Platform;
using Delvora.Platform.Services;

namespace Delvora.Game.Progress;

/// <summary>
/// The online games adapter. The first one created in a run sets the service up and signs the
/// player in; the sign-in reply downloads the cloud copy for merging and opens the main menu.
/// One created later in "MainMenu" uploads the record when it changed since the last upload.
/// The leaderboard and achievement operations are class-wide and act only while signed in.
/// </summary>
public sealed class PlayGamesManager : Component
{
    public const string SAVE_NAME = "DelvoraSaveFile";
    public const string LeaderboardId = "delvora_deepest_run";
    public const int Ranks = 14;

    /// <summary>
    /// The adapter's switches, one set per engine (a run of the game has one engine): whether the
    /// service was set up, whether the open started last was for an upload, and the state of the
    /// download that an upload must wait for.
    /// </summary>
    public sealed class Switches
    {
        public bool active;
        public bool isSaving;
        public bool downloading;
        public bool uploadWaiting;
    }

    SaveFile? sf;
    IOnlineGamesService? service;

    public static Switches State(Engine engine)
    {
        var state = engine.GetService<Switches>();
        if (state == null)
        {
            state = new Switches();
            engine.SetService(state);
        }
        return state;
    }

    protected override void Awake()
    {
        sf = SaveFile.Of(Engine);
        if (sf == null)
            Log.Warn("PlayGamesManager: no save store in this scene; cloud saves are off here");
        var state = State(Engine);
        service = Service(Engine);

        if (state.active && Engine.Scenes.ActiveSceneName == SceneNames.MainMenu && sf != null)
        {
            string lastUploaded = Engine.Preferences.GetString(PrefKeys.Hash, "nothing");
            if (lastUploaded != sf.getHash())
            {
                SaveCloudData();
                Engine.Preferences.SetString(PrefKeys.Hash, sf.getHash() ?? "");
                Engine.Preferences.Save();
            }
        }
        if (state.active)
            return;

        state.active = true;
        try
        {
            service.Initialize(new OnlineGamesConfiguration(EnableSavedGames: true));
            service.DebugLogEnabled = true;
            service.Activate();
            var scenes = Engine.Scenes;
            service.Authenticate(_ =>
            {
                LoadCloudData();
                scenes.LoadScene(SceneNames.MainMenu);
            });
        }
        catch (Exception e)
        {
            Log.Error($"online games set-up failed: {e.Message}");
        }
    }

    /// <summary>The engine's online games service; the local stand-in is installed when none is set.</summary>
    static IOnlineGamesService Service(Engine engine) =>
        engine.GetService<IOnlineGamesService>() ?? LocalOnlineGamesService.Install(engine);

    public void SaveCloudData()
    {
        State(Engine).isSaving = true;
        OpenCloudDataSave(upload: true);
    }

    public void LoadCloudData()
    {
        State(Engine).isSaving = false;
        OpenCloudDataSave(upload: false);
    }

    // Each open remembers what it was started for. An upload asked for while the download is
    // still on its way waits for the merge and then sends the merged record: uploading first
    // would replace the cloud copy, and the progress made on another device, before it is merged.
    void OpenCloudDataSave(bool upload)
    {
        if (service == null || !service.IsAuthenticated)
            return;
        var state = State(Engine);
        if (upload && state.downloading)
        {
            state.uploadWaiting = true;
            return;
        }
        if (!upload)
            state.downloading = true;
        service.OpenWithManualConflictResolution(SAVE_NAME, DataSource.ReadNetworkOnly, prefetchDataOnConflict: true,
            ConflictResolution, (status, game) => OnSavedGameOpen(status, game, upload));
    }

    public void ConflictResolution(IConflictResolver resolver, SavedGameMetadata original, byte[]? originalData,
        SavedGameMetadata unmerged, byte[]? unmergedData)
    {
        resolver.ChooseMetadata(originalData != null ? original : unmerged);
    }

    public void OnSavedGameOpen(SavedGameRequestStatus status, SavedGameMetadata? game, bool upload)
    {
        if (status != SavedGameRequestStatus.Success || game == null || service == null || sf == null)
        {
            if (!upload)
                DownloadDone();
            return;
        }
        if (upload)
            service.ReadBinaryData(game, (s, bytes) => UploadOver(s, bytes, game));
        else
            service.ReadBinaryData(game, OnDataRead);
    }

    public void OnDataRead(SavedGameRequestStatus status, byte[] bytes)
    {
        if (status == SavedGameRequestStatus.Success)
        {
            RememberCloudCopy(bytes);
            sf?.byteArrayToSm(bytes);
        }
        DownloadDone();
    }

    // An upload replaces the cloud copy only when that copy is one this device has already read
    // or stored. A copy stored since by another device playing at the same time holds gains this
    // record lacks: it stays, and the next start merges it (this record's gains keep their base).
    void UploadOver(SavedGameRequestStatus status, byte[] cloud, SavedGameMetadata game)
    {
        if (status != SavedGameRequestStatus.Success || service == null || sf == null)
        {
            Log.Warn($"cloud save not stored: the saved game could not be read first ({status})");
            return;
        }
        if (cloud.Length > 0 && Digest(cloud) != Engine.Preferences.GetString(PrefKeys.CloudCopy, ""))
        {
            Log.Warn("cloud save not replaced: another device stored a copy since this one last read it; the next start merges it first");
            return;
        }
        var sent = sf.Store.TakeUpload();
        service.CommitUpdate(game, SavedGameMetadataUpdate.Empty, sent.bytes, (s, g) => OnDataWrite(s, g, sent));
    }


    static string Digest(byte[] bytes) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));

    void RememberCloudCopy(byte[] bytes)
    {
        Engine.Preferences.SetString(PrefKeys.CloudCopy, Digest(bytes));
        Engine.Preferences.Save();
    }

    /// <summary>
    /// Once the service confirms the write, what was sent is the base of this device's gains
    /// (see <see cref="SaveStore.uploadCommitted"/>); a failed write changes nothing. The "hash"
    /// preference follows the record's new tamper text, so the base alone asks for no upload.
    /// </summary>
    public void OnDataWrite(SavedGameRequestStatus status, SavedGameMetadata? game, SaveStore.CloudUpload sent)
    {
        if (status != SavedGameRequestStatus.Success || sf == null)
        {
            Log.Warn($"cloud save not stored ({status}); the local record keeps its base");
            return;
        }
        RememberCloudCopy(sent.bytes);
        string? baseHash = sf.Store.uploadCommitted(sent);
        if (baseHash != null && Engine.Preferences.GetString(PrefKeys.Hash, "nothing") == sent.hash)
        {
            Engine.Preferences.SetString(PrefKeys.Hash, baseHash);
            Engine.Preferences.Save();
        }
    }

    void DownloadDone()
    {
        var state = State(Engine);
        state.downloading = false;
        if (!state.uploadWaiting)
            return;
        state.uploadWaiting = false;
        SaveCloudData();
        if (sf != null)
        {
            Engine.Preferences.SetString(PrefKeys.Hash, sf.getHash() ?? "");
            Engine.Preferences.Save();
        }
    }

    // ---- leaderboard and achievements: nothing happens unless signed in, nothing is queued ----

    static IOnlineGamesService? SignedIn(Engine engine) =>
        engine.GetService<IOnlineGamesService>() is { IsAuthenticated: true } s ? s : null;

    /// <summary>Reports a run depth as a 64-bit score.</summary>
    public static void addScoreToLeaderboard(Engine engine, int record) =>
        SignedIn(engine)?.ReportScore(record, LeaderboardId, _ => { });

    public static void addRankToAchivements(Engine engine, int rank)
    {
        var s = SignedIn(engine);
        if (s == null)
            return;
        string? id = getAchivementIDbyRank(rank);
        if (id != null)
            s.ReportProgress(id, 100.0, _ => { });
    }

    /// <summary>The achievement of rank 1 to 14; null for any other rank.</summary>
    public static string? getAchivementIDbyRank(int rank) =>
        rank is >= 1 and <= Ranks ? $"delvora_rank_{rank:D2}" : null;

    public static void showLeaderboard(Engine engine) => SignedIn(engine)?.ShowLeaderboardUI();

    public static void showAchivements(Engine engine) => SignedIn(engine)?.ShowAchievementsUI();
}
