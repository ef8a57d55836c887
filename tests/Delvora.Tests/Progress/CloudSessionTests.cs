using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Services;
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Tests.Progress;

/// <summary>
/// Whole sessions of the game on a device: the real start-up scene signs in and merges the cloud
/// copy, the real main menu uploads, adverts are watched to the end, and the game quits. Each
/// session is a new engine over the same data directory, as a new process would be.
/// </summary>
public class CloudSessionTests
{
    /// <summary>A device: a data directory that outlives its sessions.</summary>
    sealed class Device : IDisposable
    {
        public Device(string? sharedAccountOf = null)
        {
            Directory = Path.Combine(Path.GetTempPath(), "delvora-device-" + Guid.NewGuid().ToString("N"));
            System.IO.Directory.CreateDirectory(Directory);
            // A second device signs in to the same account: its account folder is the first one's.
            if (sharedAccountOf != null)
                System.IO.Directory.CreateSymbolicLink(Path.Combine(Directory, LocalOnlineGamesService.AccountFolderName),
                    Path.Combine(sharedAccountOf, LocalOnlineGamesService.AccountFolderName));
        }

        public string Directory { get; }
        public HeadlessHost? Host { get; private set; }
        public Engine Engine => Host!.Engine;
        public SaveStore Store => SaveFile.Shared(Engine);
        public string SavePath => Path.Combine(Directory, SaveStore.FileName);

        /// <summary>A returning player's record, written before the first session.</summary>
        public void WriteRecord(int coins)
        {
            using var host = new HeadlessHost(Directory);
            var store = new SaveStore(Directory, CatalogueSizes.FromAssets(host.Engine.Assets));
            var sm = new SaveManager
            {
                userName = "Ann",
                playerLife = 5,
                maxLife = 7,
                coins = coins,
                initialCoins = coins,
                heroes = new int[store.sizes.Heroes],
                Hats = new int[store.sizes.Hats],
                pets = new int[store.sizes.Pets],
                Items = new int[store.sizes.ItemSlots],
            };
            sm.heroes[0] = 1;
            Assert.True(store.saveData(sm));
            host.Engine.Preferences.SetInt(PrefKeys.Tutorial, 1);
            host.Engine.Preferences.Save();
        }

        /// <summary>Starts the game and waits in the main menu until the cloud copy was merged and any upload answered.</summary>
        public void Start(LocalOnlineGamesSettings? online = null)
        {
            Host = new HeadlessHost(Directory);
            LocalOnlineGamesService.Install(Engine, online ?? new LocalOnlineGamesSettings());
            StartupScene.Register(Engine);
            Engine.Scenes.Register(SceneNames.Jogo, e => SceneParts.SaveHolder(e));
            Host.Load(SceneNames.Startup);
            Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneName == SceneNames.MainMenu, 100));
            Settle();
        }

        public LocalOnlineGamesService Online => (LocalOnlineGamesService)Engine.GetService<IOnlineGamesService>()!;

        void Settle() => Assert.True(Host!.RunUntil(() => Online.PendingReplies == 0, 50) && Host.RunUntil(() => true, 3));

        /// <summary>Watches the coins advert of the main menu to the end.</summary>
        public void WatchCoinsAdvert() => WatchAdvert(ads => ads.displayRewardAdCoins());

        /// <summary>Asks the main menu's advert component for a reward and watches the advert to the end.</summary>
        public void WatchAdvert(Action<AddInicializer> request)
        {
            var ads = Engine.FindObjectOfType<AddInicializer>()!;
            var service = (LocalAdsService)LocalAdsService.For(Engine);
            Assert.True(Host!.RunUntil(() => service.IsReady("rewardedVideo"), 100));
            request(ads);
            Assert.NotNull(service.card);
            Assert.True(Host.RunUntil(() => service.card == null, 1000));
            Host.Step(3);
        }

        /// <summary>Goes to the settings and back to the main menu, which uploads a changed record.</summary>
        public void BackToMenu()
        {
            Engine.Scenes.LoadScene(SceneNames.Settings);
            Host!.Step(2);
            Engine.Scenes.LoadScene(SceneNames.MainMenu);
            Host.Step(2);
            Settle();
        }

        public void Quit()
        {
            Engine.SendApplicationQuit();
            Host = null;
        }

        public SaveManager File() => SaveStreamReader.TryRead(System.IO.File.ReadAllBytes(SavePath), 4096, out _)!;

        public SaveManager? Cloud()
        {
            var bytes = new LocalOnlineGamesService(Directory, new LocalOnlineGamesSettings()).SavedGame(PlayGamesManager.SAVE_NAME);
            return bytes is { Length: > 0 } ? SaveStreamReader.TryRead(bytes, 4096, out _) : null;
        }

        public void Dispose()
        {
            try
            {
                System.IO.Directory.Delete(Directory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void Coins_from_an_advert_are_counted_once_over_three_restarts()
    {
        using var phone = new Device();
        phone.WriteRecord(coins: 1000);
        phone.Start();
        phone.WatchCoinsAdvert();
        Assert.Equal(1500, phone.Store.getSavedCoins());
        phone.BackToMenu();
        Assert.Equal(1500, phone.Cloud()!.coins);
        Assert.Equal(1500, phone.File().initialCoins); // the committed upload is the new base, in the file
        phone.Quit();

        for (int restart = 1; restart <= 3; restart++)
        {
            phone.Start();
            Assert.Equal(1500, phone.Store.getSavedCoins());
            phone.Quit();
            Assert.Equal(1500, phone.File().coins);
        }
        Assert.Equal(1500, phone.Cloud()!.coins);
    }

    [Fact]
    public void Two_devices_gaining_from_a_common_base_add_both_gains_once()
    {
        using var phone = new Device();
        using var tablet = new Device(sharedAccountOf: phone.Directory);
        phone.WriteRecord(coins: 1000);
        tablet.WriteRecord(coins: 1000);
        phone.Start();
        phone.Quit();
        Assert.Equal(1000, phone.Cloud()!.coins);

        // The tablet earns 500 and is closed in the menu, before anything is uploaded.
        tablet.Start();
        tablet.WatchCoinsAdvert();
        tablet.Quit();
        // The phone earns 500 and uploads them.
        phone.Start();
        phone.WatchCoinsAdvert();
        phone.BackToMenu();
        phone.Quit();
        Assert.Equal(1500, tablet.Cloud()!.coins);

        tablet.Start();
        Assert.Equal(2000, tablet.Store.getSavedCoins());
        tablet.Quit();
        Assert.Equal(2000, phone.Cloud()!.coins);
        for (int round = 0; round < 2; round++)
        {
            phone.Start();
            Assert.Equal(2000, phone.Store.getSavedCoins());
            phone.Quit();
            tablet.Start();
            Assert.Equal(2000, tablet.Store.getSavedCoins());
            tablet.Quit();
        }
    }

    [Fact]
    public void Two_devices_playing_at_the_same_time_keep_both_gains()
    {
        using var phone = new Device();
        using var tablet = new Device(sharedAccountOf: phone.Directory);
        phone.WriteRecord(coins: 1000);
        tablet.WriteRecord(coins: 1000);
        phone.Start();
        phone.Quit();

        phone.Start();
        tablet.Start(); // its record was never uploaded: the menu uploads it over the phone's copy
        Assert.Equal(1000, phone.Cloud()!.coins);
        phone.WatchCoinsAdvert();
        phone.BackToMenu();
        // The phone's upload would replace the tablet's copy unread: it waits for the next start.
        Assert.Equal(1000, phone.Cloud()!.coins);
        tablet.WatchCoinsAdvert();
        tablet.BackToMenu();
        Assert.Equal(1500, tablet.Cloud()!.coins);
        phone.Quit();
        tablet.Quit();

        phone.Start();
        Assert.Equal(2000, phone.Store.getSavedCoins());
        phone.BackToMenu(); // the merged record goes up at the next entry into the menu
        phone.Quit();
        Assert.Equal(2000, phone.Cloud()!.coins);
        tablet.Start();
        Assert.Equal(2000, tablet.Store.getSavedCoins());
        tablet.Quit();
        phone.Start();
        Assert.Equal(2000, phone.Store.getSavedCoins());
    }

    [Fact]
    public void A_failed_upload_leaves_the_base_and_the_next_session_counts_the_gain_once()
    {
        using var phone = new Device();
        phone.WriteRecord(coins: 1000);
        phone.Start();
        phone.Quit();

        phone.Start(new LocalOnlineGamesSettings { failRequests = true });
        phone.WatchCoinsAdvert();
        phone.BackToMenu();
        phone.Quit();
        Assert.Equal((1500, 1000), (phone.File().coins, phone.File().initialCoins));
        Assert.Equal(1000, phone.Cloud()!.coins);

        // The next start merges the old cloud copy; the merged record goes up only at the next
        // entry into the menu, and the player quits before that.
        phone.Start();
        Assert.Equal(1500, phone.Store.getSavedCoins());
        phone.Quit();
        Assert.Equal(1000, phone.Cloud()!.coins);

        phone.Start();
        Assert.Equal(1500, phone.Store.getSavedCoins());
        Assert.Equal(1500, phone.Cloud()!.coins);
        phone.Quit();
        phone.Start();
        Assert.Equal(1500, phone.Store.getSavedCoins());
    }

    [Fact]
    public void Lives_bought_with_an_advert_survive_the_merge_of_the_next_start()
    {
        using var phone = new Device();
        phone.WriteRecord(coins: 0);
        phone.Start();
        int before = phone.Store.getSavedLife();
        phone.WatchAdvert(ads => ads.displayRewardAdLifes());
        Assert.Equal(before + 3, phone.Store.getSavedLife());
        phone.Quit();

        phone.Start();
        Assert.Equal(before + 3, phone.Store.getSavedLife());
    }
}
