using Delvora.Game;
using Delvora.Game.Audio;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Services;
using Delvora.Tests.Progress;
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Tests.Stores;

/// <summary>
/// The shipped shop scene in a headless game over a throwaway data directory, with a save store
/// on a movable clock, a quick local advert service and stubs for the scenes the shop leads to.
/// </summary>
sealed class ShopFixture : IDisposable
{
    public static readonly LocalAdsSettings QuickAds = new() { advertSeconds = 0.5f, readyDelayFrames = 2, replyDelayFrames = 1 };

    public ShopFixture(DateTime? now = null)
    {
        Directory = Path.Combine(Path.GetTempPath(), "delvora-shop-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Host = new HeadlessHost(Directory, frameSeconds: 0.02f);
        Clock = new FixedClock(now ?? new DateTime(2024, 5, 5, 12, 0, 0));
        Store = SaveFile.Install(Engine, new SaveStore(Directory, CatalogueSizes.FromAssets(Engine.Assets), Clock));
        Ads = LocalAdsService.Install(Engine, QuickAds);
        WeaponsStoreScene.Register(Engine);
        foreach (var name in new[] { SceneNames.MainMenu, SceneNames.ChestOpen, SceneNames.UserNameScene })
            Stub(name);
    }

    public string Directory { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public FixedClock Clock { get; }
    public SaveStore Store { get; }
    public LocalAdsService Ads { get; }
    public string Scene => Engine.Scenes.ActiveSceneName;

    public ShopManager Shop => Engine.FindObjectOfType<ShopManager>()!;
    public SoundManager Sound => Engine.FindObjectOfType<SoundManager>()!;

    /// <summary>A named player's record with this much experience, written to the save file.</summary>
    public void WriteRecord(int experience, Action<SaveManager>? change = null)
    {
        var sm = new SaveManager
        {
            userName = "Ann",
            mainLevel = experience,
            playerLife = 5,
            maxLife = 7,
            KeyDay = Clock.Local.AddDays(-1).Day,
            heroes = new int[Store.sizes.Heroes],
            Hats = new int[Store.sizes.Hats],
            pets = new int[Store.sizes.Pets],
            Items = new int[Store.sizes.ItemSlots],
        };
        sm.heroes[0] = 1;
        change?.Invoke(sm);
        Store.saveData(sm);
    }

    /// <summary>Opens the shop and lets it set its cards.</summary>
    public ShopManager Open()
    {
        Host.Load(SceneNames.WeaponsStore);
        Host.Step(2);
        return Shop;
    }

    /// <summary>Leaves the shop (the record is written) and reads the save file back as a new process would.</summary>
    public SaveManager LeaveAndReadFile()
    {
        Engine.Scenes.LoadScene(SceneNames.MainMenu);
        Host.Step(2);
        Engine.Writes.Flush(); // the scene change's save is written on a worker; a later start reads it after
        var reader = new SaveStore(Directory, Store.sizes, Clock);
        return reader.Record;
    }

    void Stub(string name) => Engine.Scenes.Register(name, e =>
    {
        var holder = e.CreateObject("SaveFile");
        holder.tag = Tags.SaveFile;
        holder.AddComponent<SaveFile>();
    });

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
