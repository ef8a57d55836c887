/*
 * Starts the whole game from its startup scene with a client aimed at a port where nothing
 * listens, and checks that the main menu reports the failed sign-in while the local record stays
 * as it was. The store, client, scenes and saved values are all in place before the load, and
 * frames are then played until the notice appears.
 */
using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform.Hosting;
using Delvora.Platform.Services;

namespace Delvora.Server.Tests;

/// <summary>The game started against a server that is not there, as a player with a wrong address or no network sees it.</summary>
public class OfflineMenuTests
{
    [Fact]
    public async Task A_sign_in_that_fails_at_start_is_told_on_the_main_menu_and_the_record_stays()
    {
        string folder = Path.Combine(Path.GetTempPath(), "delvora-offline-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Binding to port 0 and stopping again yields a port number that was free a moment ago.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        // Host and client are created outside the try block so that the finally block can dispose
        // both before the folder is deleted.
        var host = new HeadlessHost(folder);
        var online = new HttpOnlineGamesService(new Uri($"http://127.0.0.1:{port}/"), folder) { RequestTimeout = TimeSpan.FromSeconds(2) };
        try
        {
            var engine = host.Engine;
            var store = SaveFile.Install(engine, new SaveStore(folder, CatalogueSizes.FromAssets(engine.Assets)));
            engine.SetService<IOnlineGamesService>(online);
            engine.AddTicker(online);
            StartupScene.Register(engine);
            store.saveUserName("Ann");
            store.saveCoinsData(250);
            engine.Preferences.SetInt(PrefKeys.Tutorial, 1);
            host.Load(SceneNames.Startup);

            // Any link of this chain may be missing before the menu is built; the result is then
            // null and the loop simply goes on.
            var notice = () => engine.FindObjectOfType<OnlineScreens>()?.msg?.text?.text;
            var until = DateTime.UtcNow.AddSeconds(30);
            while (notice() != "Online service unreachable")
            {
                Assert.True(DateTime.UtcNow < until,
                    $"no word of the failed sign-in (scene {engine.Scenes.ActiveSceneName}, notice \"{notice()}\", {online.PendingRequests} requests)");
                host.Step();
                await Task.Delay(5);
            }
            Assert.Equal(SceneNames.MainMenu, engine.Scenes.ActiveSceneName);
            Assert.False(online.IsAuthenticated);
            Assert.Equal(250, store.getSavedCoins());
            Assert.Null(online.TakeUntoldFailure()); // told once, not again on the next screen
        }
        finally
        {
            host.Dispose();
            online.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }
}
