using Delvora.Game;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Services;
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Tests.Menus;

/// <summary>
/// A headless game over a throwaway data directory with the shipped content, the save store
/// over that directory and the local online service. Scenes are registered by the tests; a scene
/// that has no builder yet can be a stub holding only a save store.
/// </summary>
sealed class MenuFixture : IDisposable
{
    readonly bool ownsDirectory;

    /// <summary>Over a fresh directory (removed at the end), or over <paramref name="directory"/> as a restarted game (left in place).</summary>
    public MenuFixture(bool signedIn = true, int seed = 0, string? directory = null)
    {
        ownsDirectory = directory == null;
        Directory = directory ?? Path.Combine(Path.GetTempPath(), "delvora-menus-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Host = new HeadlessHost(Directory, seed: seed);
        Store = SaveFile.Install(Engine, new SaveStore(Directory, CatalogueSizes.FromAssets(Engine.Assets)));
        Online = LocalOnlineGamesService.Install(Engine, new LocalOnlineGamesSettings { staySignedOut = !signedIn });
        Store.SceneRequested += Requests.Add;
    }

    public string Directory { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public SaveStore Store { get; }
    public LocalOnlineGamesService Online { get; }

    /// <summary>Scenes the save store asked for.</summary>
    public List<string> Requests { get; } = [];

    public string Scene => Engine.Scenes.ActiveSceneName;

    public Preferences Prefs => Engine.Preferences;

    /// <summary>Writes a record with a name to the save file, as a returning player has.</summary>
    public SaveManager WriteRecord(Action<SaveManager>? change = null, string? name = "Ann")
    {
        var sm = new SaveManager
        {
            modificationDate = new DateTime(2024, 5, 1, 8, 0, 0, DateTimeKind.Local),
            userName = name,
            playerLife = 5,
            maxLife = 7,
            heroes = new int[Store.sizes.Heroes],
            Hats = new int[Store.sizes.Hats],
            pets = new int[Store.sizes.Pets],
            Items = new int[Store.sizes.ItemSlots],
        };
        sm.heroes[0] = 1;
        change?.Invoke(sm);
        Store.saveData(sm);
        return sm;
    }

    /// <summary>A scene holding only a save store.</summary>
    public void Stub(string name) => Engine.Scenes.Register(name, e =>
    {
        var holder = e.CreateObject("SaveFile");
        holder.tag = Tags.SaveFile;
        holder.AddComponent<SaveFile>();
    });

    /// <summary>Signs the local service in (as the start-up scene's adapter would) and waits for the reply.</summary>
    public void SignIn()
    {
        Online.Initialize(new OnlineGamesConfiguration(EnableSavedGames: true));
        bool replied = false;
        Online.Authenticate(_ => replied = true);
        Host.RunUntil(() => replied, 10);
    }

    public void Frames(int n = 1) => Host.Step(n);

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsDirectory)
            return;
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
