/*
 * Stages a level manager among hand-made neighbours on a headless host, so a test can drive it
 * without building a whole level. The constructor opens the save store and registers weapon
 * templates and scene stubs; Build then creates the objects, hands them to a JogoScene and lets
 * that scene's own step make the manager. Fields marked null! hold nothing until Build has run,
 * while Record can be edited before it. Journal is the common list of outside effects: the scene
 * stubs append to it, and so do RecordingExit and RecordingOnlineService when a test passes them
 * the same list.
 */
using System.Numerics;
using Delvora.Game;
using Delvora.Game.Audio;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;
using Delvora.Platform.Services;
using Delvora.Platform.UI;

namespace Delvora.Tests.Level;

/// <summary>
/// The level manager among the objects it serves: the save store, the hero with his weapon
/// holder and hat slot, two portals, an inactive pet, the displays, the pause screen and the
/// in-play controls, the follow camera and a sound object. Small catalogues: weapons "Sword-3"
/// and "Club", two hero looks, three hats, two pets. A test may set up the record before
/// <see cref="Build"/> creates the manager.
/// </summary>
sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// A frame is 0.02 s, so 50 steps make one second of game time.
    /// </summary>
    public readonly HeadlessHost Host = new(frameSeconds: 0.02f);
    public readonly SaveStore Store;
    /// <summary>
    /// Entries stand in call order, so a test can check the sequence of effects as well as their
    /// presence.
    /// </summary>
    public readonly List<string> Journal = new();
    public SpawnManager Spawn = null!;
    public NewPlayerMovement Hero = null!;
    public GameObject StartPortal = null!, EndPortal = null!, Pet = null!, PauseScreen = null!, Controls = null!, EndCard = null!;
    public Text LifeText = null!, CoinText = null!, GemText = null!;
    public CameraFollow Camera = null!;
    public SoundManager Sound = null!;

    public LevelFixture()
    {
        // The fixture builds no floor under the hero, so with gravity on he would fall away from
        // his place while a test steps.
        Physics2D.For(Engine).gravity = Vector2.Zero;
        SpriteAtlas.Register(Engine.Assets);
        Store = SaveFile.Shared(Engine);
        // These two names must match the Weapons list given to the scene in Build.
        Engine.Templates.Register("Weapons/Sword-3", go => go.AddComponent<SpriteRenderer>());
        Engine.Templates.Register("Weapons/Club", go => go.AddComponent<SpriteRenderer>());
        // Loading one of these scenes builds nothing and leaves a journal line instead, which is
        // how a test sees that the level was left or restarted.
        Engine.Scenes.Register(SceneNames.MainMenu, e => Journal.Add("scene MainMenu"));
        Engine.Scenes.Register(SceneNames.Jogo, e => Journal.Add("scene Jogo"));
    }

    public Engine Engine => Host.Engine;
    public SaveFile.SaveManager Record => Store.Record;

    /// <summary>
    /// Creates the objects and links them between BeginBuild and EndBuild, so the links are in
    /// place before the build is closed.
    /// </summary>
    public void Build(Action<SpawnManager>? configure = null)
    {
        var e = Engine;
        e.BeginBuild();
        var sf = SceneParts.SaveHolder(e);

        Sound = e.CreateObject("Sounds").AddComponent<SoundManager>();
        Sound.gameObject.tag = Tags.Sounds;
        Sound.wallSlide = SceneParts.Silence(Sound.transform, "wallSlide", 2, loop: true);
        Sound.doorOpenSound = SceneParts.Silence(Sound.transform, "doorOpen", 2);
        Sound.rockSlide = SceneParts.Silence(Sound.transform, "rockSlide", 2, loop: true);
        Sound.ambientMusic = SceneParts.Silence(Sound.transform, "music", 2, loop: true);
        // The music is made last of the four sounds but moved to the front, so it is child 0 of
        // its parent.
        Sound.ambientMusic.transform.SetSiblingIndex(0);

        Hero = HeroBuilder.Build(e, new Vector3(100, 100, 0));
        Hero.sf = sf;
        StartPortal = e.CreateObject("StartPortal");
        EndPortal = e.CreateObject("ExitPortal");
        Pet = e.CreateObject("Pet");
        Pet.SetActive(false);
        PauseScreen = e.CreateObject("Pause");
        PauseScreen.SetActive(false);
        Controls = e.CreateObject("Controls");
        EndCard = e.CreateObject("EndCard");
        EndCard.SetActive(false);
        LifeText = e.CreateObject("Life").AddComponent<Text>();
        CoinText = e.CreateObject("Coins").AddComponent<Text>();
        GemText = e.CreateObject("Gems").AddComponent<Text>();
        var cam = e.CreateObject("Camera");
        cam.AddComponent<Camera>();
        Camera = cam.AddComponent<CameraFollow>();

        // The level scene's own level-manager step, over this fixture's stand-ins.
        var level = new JogoScene(e)
        {
            sf = sf,
            hero = Hero,
            startPortal = StartPortal,
            endPortal = EndPortal,
            pet = Pet,
            pauseScreen = PauseScreen,
            controls = Controls,
            endCard = EndCard,
            lifeText = LifeText,
            coinText = CoinText,
            gemText = GemText,
            follow = Camera,
            lists = new Lists
            {
                Heroes = ["Sprites/Hero/hero0", "Sprites/Hero/hero1"],
                Weapons = ["Weapons/Sword-3", "Weapons/Club"],
            },
            hatList = new HatList
            {
                hatList = ["Sprites/Hats/hat00", "Sprites/Hats/hat01", "Sprites/Hats/hat02"],
                pets = ["Pets/bat", "Pets/slime"],
            },
        };
        // Must follow the initializer above, since the step works on the objects set there;
        // configure is passed on so a test can adjust the manager.
        Spawn = level.LevelManager(configure);
        e.EndBuild();
    }

    /// <summary>
    /// Found by position: under the hero's first child, the weapon holder is child 0 and the hat
    /// child 1. Reordering the children in HeroBuilder breaks both lookups.
    /// </summary>
    public Transform SwordHolder => Hero.transform.GetChild(0).GetChild(0);
    public SpriteRenderer Hat => Hero.transform.GetChild(0).GetChild(1).gameObject.GetComponent<SpriteRenderer>()!;

    public void Dispose() => Host.Dispose();
}

/// <summary>A level exit that writes what is asked of it into the journal.</summary>
sealed class RecordingExit(List<string> journal, int totem) : Component, ILevelExit
{
    public int currentTotem => totem;
    public void saveCoinsGemsAndKills() => journal.Add("saveCoinsGemsAndKills");
    public void checkForRecord() => journal.Add("checkForRecord");
}

/// <summary>A signed-in online games service that only records leaderboard reports.</summary>
sealed class RecordingOnlineService(List<string> journal) : IOnlineGamesService
{
    public bool DebugLogEnabled { get; set; }
    /// <summary>
    /// Signed in from the start, and Authenticate answers true before it returns, so callers have
    /// no wait to step through.
    /// </summary>
    public bool IsAuthenticated => true;
    public void Initialize(OnlineGamesConfiguration configuration) { }
    public void Activate() { }
    public void Authenticate(Action<bool> callback) => callback(true);
    /// <summary>
    /// The three saved-game calls throw, so a test that strays into cloud saving gets an exception
    /// rather than a made-up success.
    /// </summary>
    public void OpenWithManualConflictResolution(string filename, DataSource source, bool prefetchDataOnConflict,
        ConflictCallback conflictCallback, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback) =>
        throw new NotSupportedException();
    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]> completedCallback) => throw new NotSupportedException();
    public void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback) => throw new NotSupportedException();
    /// <summary>
    /// Writes the score without the leaderboard's id: 250 gives "score 250". The callback is not
    /// invoked, so code that waits for it does not go on.
    /// </summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> callback) => journal.Add($"score {score}");
    public void ReportProgress(string achievementId, double progress, Action<bool> callback) { }
    public void ShowLeaderboardUI() { }
    public void ShowAchievementsUI() { }
}
