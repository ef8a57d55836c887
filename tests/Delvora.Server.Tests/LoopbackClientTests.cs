/*
 * Runs the game's HTTP client against a server on a real loopback socket, from single calls up to
 * whole headless games that upload and merge saves. RunningServer owns the web application and its
 * scratch database, and Device joins a save store, a client and small scenes into one game that
 * syncs as its frames are played. Tests without an engine use Reply, which pumps the client by
 * hand and turns a callback into an awaited value. A client has to be signed in or linked before
 * its saved games can be opened, and a write lands only over the version that client has last
 * seen. The server is declared first in each test, so it outlives the clients.
 */
using Delvora.Game;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Services;
using Microsoft.AspNetCore.Builder;
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Server.Tests;

/// <summary>The game's own client and cloud merge against the real server on a loopback port.</summary>
public class LoopbackClientTests
{
    /// <summary>
    /// These match the array lengths in Record: three heroes, two Hats, one of pets and three
    /// Items. Change them together.
    /// </summary>
    static readonly CatalogueSizes Sizes = new(3, 2, 1, 3);

    /// <summary>The server, started as an operator would, on a free loopback port.</summary>
    sealed class RunningServer : IAsyncDisposable
    {
        readonly WebApplication app;

        /// <summary>
        /// Private because the address is only right once the application has started; StartAsync
        /// keeps that order.
        /// </summary>
        RunningServer(WebApplication app, ScratchDatabase database)
        {
            this.app = app;
            Database = database;
            // After the start, Urls holds the bound address with the port the system picked, not
            // the 0 that was asked for.
            Address = new Uri(app.Urls.First());
        }

        public ScratchDatabase Database { get; }
        public Uri Address { get; }

        public static async Task<RunningServer> StartAsync(string backend)
        {
            var database = new ScratchDatabase(backend);
            // Port 0 asks the system for any free port, so tests running side by side do not
            // collide.
            var app = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--environment", "Production"], database.Setting, database.DataDirectory);
            await app.StartAsync();
            return new RunningServer(app, database);
        }

        public async ValueTask DisposeAsync()
        {
            // The application stops before the database is disposed, since a request still being
            // served may need it.
            await app.StopAsync();
            await app.DisposeAsync();
            await Database.DisposeAsync();
        }
    }

    /// <summary>One computer: its data directory with a save file, and a headless game on it.</summary>
    sealed class Device : IDisposable
    {
        readonly HeadlessHost host;

        /// <summary>
        /// With local null the device starts on whatever the folder already holds, which is how the
        /// same phone is started a second time.
        /// </summary>
        public Device(string folder, Uri server, SaveManager? local)
        {
            Folder = folder;
            Directory.CreateDirectory(folder);
            host = new HeadlessHost(folder);
            var clock = TimeProvider.System;
            Store = SaveFile.Install(Engine, new SaveStore(folder, Sizes, clock));
            if (local != null)
            {
                // The hash is made from the record's final values and has to be set before the
                // bytes are written, because the file carries it. The store is installed first
                // since it computes the hash.
                local.hash = Store.TamperText(local);
                File.WriteAllBytes(Path.Combine(folder, SaveStore.FileName), SaveStreamWriter.ToBytes(local, SaveSettings.Default.libraryName));
            }
            Online = new HttpOnlineGamesService(server, folder);
            Engine.SetService<IOnlineGamesService>(Online);
            Engine.AddTicker(Online);
            // Both scenes hold a PlayGamesManager, so the game deals with the online service at
            // its start and again at each entry into the menu.
            foreach (string scene in new[] { "Start", "MainMenu" })
                Engine.Scenes.Register(scene, e =>
                {
                    var holder = e.CreateObject("SaveFile");
                    holder.tag = Tags.SaveFile;
                    holder.AddComponent<SaveFile>();
                    e.CreateObject("PlayGames").AddComponent<PlayGamesManager>();
                });
            // This scene has no PlayGamesManager, so coins earned in it stay local until the menu
            // is loaded again.
            Engine.Scenes.Register("Jogo", e =>
            {
                var holder = e.CreateObject("SaveFile");
                holder.tag = Tags.SaveFile;
                holder.AddComponent<SaveFile>();
            });
        }

        public string Folder { get; }
        public Engine Engine => host.Engine;
        public SaveStore Store { get; }
        public HttpOnlineGamesService Online { get; }

        /// <summary>Plays frames until the condition holds and no request is on its way; the network needs real time.</summary>
        public async Task RunUntilAsync(Func<bool> condition, double seconds = 30)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < until)
            {
                // A frame is played before each check, so even a condition that is already true
                // gives a newly loaded scene one step in which to send its requests.
                host.Step();
                if (condition() && Online.PendingRequests == 0)
                    return;
                await Task.Delay(2);
            }
            // Thrown when the time is up, so a caller never goes on with a state it did not reach.
            throw new TimeoutException("the game did not get there in time");
        }

        /// <summary>The game's first start: sign in, merge the cloud copy, reach the main menu and upload.</summary>
        public Task StartAsync(bool signsIn = true)
        {
            host.Load("Start");
            // With signsIn false this waits for the menu, signed out and with no request pending,
            // so the failed attempt is over by then.
            return RunUntilAsync(() => Engine.Scenes.ActiveSceneName == "MainMenu" && Online.IsAuthenticated == signsIn);
        }

        /// <summary>A run that earned coins, then back to the menu (which uploads the change).</summary>
        public Task PlayAndReturnAsync(int coins)
        {
            Engine.Scenes.LoadScene("Jogo");
            // The frames let the scene change take effect before the coins are touched. They are
            // saved before the way back, so the menu's upload includes them; passing 0 makes it a
            // round trip that only triggers the upload.
            host.Step(2);
            Store.saveCoinsData(Store.getSavedCoins() + coins);
            Engine.Scenes.LoadScene("MainMenu");
            return RunUntilAsync(() => Engine.Scenes.ActiveSceneName == "MainMenu");
        }

        public void Dispose()
        {
            // The folder is left in place, because a later Device may start from the same save.
            // Deleting it is up to the test.
            host.Dispose();
            Online.Dispose();
        }
    }

    /// <summary>
    /// The gain since the last merge is coins less initialCoins: 80 and 50 mean 30 new coins, while
    /// 300 and 300 mean none. The hash is left for Device to fill in.
    /// </summary>
    static SaveManager Record(string name, int coins, int initialCoins, int record) => new()
    {
        modificationDate = new DateTime(2024, 5, 1, 8, 0, 0, DateTimeKind.Local),
        userName = name,
        mainLevel = 20,
        playerLife = 7,
        maxLife = 7,
        record = record,
        coins = coins,
        initialCoins = initialCoins,
        gems = 5,
        initialGems = 5,
        heroes = [0, -20, -20],
        Hats = [1, 0],
        pets = [0],
        Items = [0, 0, 0],
    };

    /// <summary>
    /// Reads the stored save straight from the database, past the HTTP client, so a test sees what
    /// the server really keeps. It blocks instead of awaiting because it is used inside plain Func
    /// conditions. The account must already have a save, or the null result throws; bytes that
    /// cannot be read throw with the reader's reason.
    /// </summary>
    static SaveManager Cloud(RunningServer server, long accountId)
    {
        using var database = server.Database.Open();
        var game = new Data.SavedGames(database, TimeProvider.System).GetAsync(accountId, PlayGamesManager.SAVE_NAME).GetAwaiter().GetResult()!;
        return SaveStreamReader.TryRead(game.Data, 4096, out string? error) ?? throw new InvalidOperationException(error);
    }

    /// <summary>
    /// The coins run as follows: the phone uploads 300, the laptop merges its gain of 30 to make
    /// 330, the phone's 10 are refused while the server stays at 330, and the phone's next start
    /// merges them to 340.
    /// </summary>
    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Two_linked_devices_share_one_save_and_a_stale_upload_is_merged_not_lost(string backend)
    {
        await using var server = await RunningServer.StartAsync(backend);
        string root = Path.Combine(Path.GetTempPath(), "delvora-devices-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The phone plays first: its record reaches the server.
            using (var phone = new Device(Path.Combine(root, "phone"), server.Address, Record("Ann", 300, 300, 9)))
            {
                await phone.StartAsync();
                Assert.Equal("Ann", Cloud(server, phone.Online.AccountId!.Value).userName);
                Assert.Equal(300, Cloud(server, phone.Online.AccountId.Value).coins);

                string? code = null;
                phone.Online.RequestLinkCode(c => code = c);
                await phone.RunUntilAsync(() => code != null);

                // The laptop had progress of its own, then is linked with the code the phone showed.
                using var laptop = new Device(Path.Combine(root, "laptop"), server.Address, Record("Bea", 80, 50, 4));
                bool? linked = null;
                // Linked before the laptop loads any scene, so its first start already signs in to
                // the phone's account and merges there.
                laptop.Online.LinkWithCode(code!, ok => linked = ok);
                await laptop.RunUntilAsync(() => linked != null);
                Assert.True(linked);

                await laptop.StartAsync();
                Assert.Equal(phone.Online.AccountId, laptop.Online.AccountId);
                // Downloaded and merged: the phone's coins plus what the laptop gained since its last merge.
                Assert.Equal("Ann", laptop.Store.getSavedUserName());
                Assert.Equal(300 + 80 - 50, laptop.Store.getSavedCoins());
                Assert.Equal(9, laptop.Store.getSavedRecord());
                // The upload follows the arrival at the menu, so the database is read again after
                // each frame until 330 appears.
                await laptop.RunUntilAsync(() => Cloud(server, laptop.Online.AccountId!.Value).coins == 330);

                // The phone, which has not seen the laptop's upload, earns 10 coins: its upload does not replace the laptop's.
                await phone.PlayAndReturnAsync(10);
                // The phone holds 310 of its own at this point, so a plain overwrite would have
                // lost the laptop's 30.
                var cloud = Cloud(server, phone.Online.AccountId.Value);
                Assert.Equal(330, cloud.coins);
            }

            // The phone starts again: the game merges the server's copy, and the result carries both devices' coins.
            using var phoneAgain = new Device(Path.Combine(root, "phone"), server.Address, local: null);
            // The first phone was disposed with its block, so this game has the folder to itself
            // and finds the 10 coins the server never took.
            await phoneAgain.StartAsync();
            // The phone's 300, the laptop's 30 and the phone's refused 10: nothing counted twice, nothing lost.
            Assert.Equal(340, phoneAgain.Store.getSavedCoins());
            // The merged record goes up at the next entry into the main menu, as every change does.
            await phoneAgain.PlayAndReturnAsync(0);
            await phoneAgain.RunUntilAsync(() => Cloud(server, phoneAgain.Online.AccountId!.Value).coins == phoneAgain.Store.getSavedCoins());
            Assert.Equal(340, Cloud(server, phoneAgain.Online.AccountId!.Value).coins);
        }
        finally
        {
            // The devices are already disposed on leaving the try block. A folder that still
            // cannot be deleted is left behind without failing the test.
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Runs the client's frames until a reply has arrived.</summary>
    static async Task<T> Reply<T>(HttpOnlineGamesService client, Action<Action<T>> request)
    {
        bool done = false;
        T result = default!;
        // The request may answer at once, which skips the loop, or from a later Pump. The result
        // is stored before done is set.
        request(r =>
        {
            result = r;
            done = true;
        });
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done && DateTime.UtcNow < until)
        {
            // No engine ticks this client, so without the pump the callback would never run and
            // the wait would end in "no reply".
            client.Pump();
            await Task.Delay(2);
        }
        Assert.True(done, "no reply");
        return result;
    }

    /// <summary>
    /// Opens the network copy. A test that expects a conflict passes its own handler; the default
    /// one calls Assert.Fail, so a plain open also states that there is none.
    /// </summary>
    static async Task<SavedGameMetadata> OpenAsync(HttpOnlineGamesService client, ConflictCallback? onConflict = null)
    {
        var (status, game) = await Reply<(SavedGameRequestStatus, SavedGameMetadata?)>(client, done =>
            client.OpenWithManualConflictResolution(PlayGamesManager.SAVE_NAME, DataSource.ReadNetworkOnly, true,
                onConflict ?? ((_, _, _, _, _) => Assert.Fail("no conflict expected")), (s, g) => done((s, g))));
        Assert.Equal(SavedGameRequestStatus.Success, status);
        return game!;
    }

    /// <summary>
    /// The status is returned and not asserted, because a refused write is the expected result in
    /// one of the tests.
    /// </summary>
    static async Task<SavedGameRequestStatus> CommitAsync(HttpOnlineGamesService client, SavedGameMetadata game, byte[] data) =>
        (await Reply<(SavedGameRequestStatus, SavedGameMetadata?)>(client, done =>
            client.CommitUpdate(game, SavedGameMetadataUpdate.Empty, data, (s, g) => done((s, g))))).Item1;

    static async Task<byte[]> ReadAsync(HttpOnlineGamesService client, SavedGameMetadata game)
    {
        var (status, bytes) = await Reply<(SavedGameRequestStatus, byte[])>(client, done => client.ReadBinaryData(game, (s, b) => done((s, b))));
        Assert.Equal(SavedGameRequestStatus.Success, status);
        return bytes;
    }

    /// <summary>
    /// Version 1 is [1] and version 2 the laptop's [2]; the phone's [3] is refused and offered at
    /// its next open. Keeping the server's side leaves [2], choosing the other leaves [3].
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_write_over_a_version_this_device_has_not_seen_is_kept_and_offered_at_the_next_open(bool keepServers)
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        string root = Path.Combine(Path.GetTempPath(), "delvora-clients-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var phone = new HttpOnlineGamesService(server.Address, Path.Combine(root, "phone"));
            using var laptop = new HttpOnlineGamesService(server.Address, Path.Combine(root, "laptop"));
            foreach (var c in new[] { phone, laptop })
                c.Initialize(new OnlineGamesConfiguration(true));
            Assert.True(await Reply<bool>(phone, phone.Authenticate));
            string? code = await Reply<string?>(phone, phone.RequestLinkCode);
            // The laptop never calls Authenticate: a successful link is enough for it to open the
            // phone's saved game.
            Assert.True(await Reply<bool>(laptop, done => laptop.LinkWithCode(code!, done)));

            Assert.Equal(SavedGameRequestStatus.Success, await CommitAsync(phone, await OpenAsync(phone), [1]));
            var laptopGame = await OpenAsync(laptop);
            // This read counts for more than its assertion: the laptop has now seen version 1, so
            // its write of [2] lands. The phone below opens without reading version 2 and is
            // refused.
            Assert.Equal([1], await ReadAsync(laptop, laptopGame));
            Assert.Equal(SavedGameRequestStatus.Success, await CommitAsync(laptop, await OpenAsync(laptop), [2]));

            // The phone last saw version 1; the server holds the laptop's version 2.
            Assert.Equal(SavedGameRequestStatus.InternalError, await CommitAsync(phone, await OpenAsync(phone), [3]));

            byte[]? original = null, unmerged = null;
            // The handler gets both sides, each with its metadata and bytes: first the server's,
            // then the phone's refused write. It has to choose one for the open to be settled.
            var reopened = await OpenAsync(phone, (resolver, o, od, u, ud) =>
            {
                (original, unmerged) = (od, ud);
                resolver.ChooseMetadata(keepServers ? o : u);
            });
            Assert.Equal([2], original);
            Assert.Equal([3], unmerged);
            byte[] now = await ReadAsync(phone, reopened);
            Assert.Equal(keepServers ? [2] : [3], now);
            // Settled: the next open has no conflict, and a write over what was read lands.
            Assert.Equal(SavedGameRequestStatus.Success, await CommitAsync(phone, await OpenAsync(phone), [4]));
            // Read through the other device, so the phone's [4] is shown to have reached the
            // server and not just its own client.
            Assert.Equal([4], await ReadAsync(laptop, await OpenAsync(laptop)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task Scores_and_ranks_reach_the_server_and_its_screens_show_them()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        string folder = Path.Combine(Path.GetTempPath(), "delvora-client-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The name is padded on purpose: the board below must show "Ann", without the blanks.
            using var client = new HttpOnlineGamesService(server.Address, folder)
            {
                LeaderboardId = PlayGamesManager.LeaderboardId,
                PlayerName = () => "  Ann  ",
            };
            Assert.False(await Reply<bool>(client, done => client.ReportScore(5, PlayGamesManager.LeaderboardId, done))); // not signed in
            client.Initialize(new OnlineGamesConfiguration(true));
            Assert.True(await Reply<bool>(client, client.Authenticate));

            Assert.True(await Reply<bool>(client, done => client.ReportScore(12, PlayGamesManager.LeaderboardId, done)));
            Assert.False(await Reply<bool>(client, done => client.ReportScore(-3, PlayGamesManager.LeaderboardId, done))); // refused by the server
            Assert.True(await Reply<bool>(client, done => client.ReportProgress(PlayGamesManager.getAchivementIDbyRank(3)!, 100, done)));

            // The handler is attached before the call that asks for the board, so the event cannot
            // be raised unheard. The ranks below are fetched the same way.
            var board = await Reply<OnlineBoard>(client, done =>
            {
                client.LeaderboardShown += done;
                client.ShowLeaderboardUI();
            });
            Assert.Equal(("Ann", 12L, 1L), (board.top[0].name, board.top[0].score, board.top[0].rank));
            Assert.True(board.you!.you);
            var ranks = await Reply<IReadOnlyDictionary<string, double>>(client, done =>
            {
                client.AchievementsShown += done;
                client.ShowAchievementsUI();
            });
            Assert.Equal(100, ranks["delvora_rank_03"]);
            // A rank that was never reported is still listed, at 0, so a screen can show it as not
            // reached.
            Assert.Equal(0, ranks["delvora_rank_04"]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_server_that_is_not_there_leaves_the_game_signed_out_on_its_local_file()
    {
        string folder = Path.Combine(Path.GetTempPath(), "delvora-offline-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A loopback port nobody listens on.
            var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            listener.Start();
            // The system picked this port as free, and once the listener stops a connection to it
            // finds nobody.
            int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            listener.Stop();
            using var device = new Device(folder, new Uri($"http://127.0.0.1:{port}"), Record("Ann", 300, 300, 9));
            var failures = new List<string>();
            // Subscribed before the start, so the very first failure is caught.
            device.Online.RequestFailed += failures.Add;
            // Bounds the wait in case the connection is not refused at once.
            device.Online.RequestTimeout = TimeSpan.FromSeconds(2);

            await device.StartAsync(signsIn: false);

            Assert.False(device.Online.IsAuthenticated);
            Assert.Equal(300, device.Store.getSavedCoins());
            // Exactly one entry: the start scene and the menu both hold a PlayGamesManager, yet
            // the failure is reported once.
            Assert.Equal(["Online service unreachable"], failures);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
