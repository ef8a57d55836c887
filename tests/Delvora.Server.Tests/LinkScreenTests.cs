/*
 * Plays the main menu's online panel and its device-linking card through headless games that all
 * reach one server fixture. Each MenuDevice is a whole computer with its own folder, save store,
 * client and engine, wired up before its constructor loads the main menu. The tests act on the
 * screens, then call Until, which plays frames until the client has nothing pending, because the
 * engine's ticks are what drive the client. A code shown on one device can be used on another only
 * because both were built from the same ServiceFixture.
 */
using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Input;
using Delvora.Platform.Services;
using Delvora.Platform.UI;

namespace Delvora.Server.Tests;

/// <summary>The main menu's online panel and its LINK card, on headless games signed in to the real server.</summary>
public class LinkScreenTests
{
    /// <summary>One computer at the main menu: its data directory with a named record, and the game's own client of the server.</summary>
    sealed class MenuDevice : IDisposable
    {
        /// <summary>
        /// A new GUID for each device keeps two devices in one test from sharing a save file or a
        /// client's stored data.
        /// </summary>
        readonly string folder = Path.Combine(Path.GetTempPath(), "delvora-link-" + Guid.NewGuid().ToString("N"));

        public MenuDevice(ServiceFixture service, string name, int coins)
        {
            Directory.CreateDirectory(folder);
            Host = new HeadlessHost(folder);
            Store = SaveFile.Install(Engine, new SaveStore(folder, CatalogueSizes.FromAssets(Engine.Assets)));
            // Requests go through the fixture's handler, so devices given the same fixture meet
            // the same accounts and codes.
            Online = new HttpOnlineGamesService(new Uri("http://localhost/"), folder, service.Handler()) { LeaderboardId = PlayGamesManager.LeaderboardId };
            Engine.SetService<IOnlineGamesService>(Online);
            // As a ticker the client advances with Host.Step; without this line Until would step
            // frames and never see a reply.
            Engine.AddTicker(Online);
            StartupScene.Register(Engine);
            // These two scenes get nothing but a tagged SaveFile holder, so leaving the menu for
            // them would run no gameplay.
            foreach (string stub in new[] { SceneNames.Jogo, SceneNames.Tutorial })
                Engine.Scenes.Register(stub, e =>
                {
                    var holder = e.CreateObject("SaveFile");
                    holder.tag = Tags.SaveFile;
                    holder.AddComponent<SaveFile>();
                });
            // Name, coins and the tutorial preference are stored before the load, so the menu and
            // its first sync start from a finished record.
            Store.saveUserName(name);
            Store.saveCoinsData(coins);
            Engine.Preferences.SetInt(PrefKeys.Tutorial, 1);
            Host.Load(SceneNames.MainMenu);
        }

        public HeadlessHost Host { get; }
        public Engine Engine => Host.Engine;
        public SaveStore Store { get; }
        public HttpOnlineGamesService Online { get; }
        /// <summary>
        /// Looked up at each access and not kept, so it follows whatever scene is active. The
        /// lookup gives null when the scene has no such object, which the "!" only hides from the
        /// compiler.
        /// </summary>
        public OnlineScreens Screens => Engine.FindObjectOfType<OnlineScreens>()!;
        public LinkDeviceCard Card => Engine.FindObjectOfType<LinkDeviceCard>()!;
        public UiEventSystem Ui => UiEventSystem.For(Engine);

        /// <summary>Plays frames until the condition holds and no request is on its way; the network needs real time.</summary>
        public async Task Until(Func<bool> condition, double seconds = 30)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            // Both halves must hold in the same check. If they already do, the loop is skipped and
            // only the two closing frames are played.
            while (!(condition() && Online.PendingRequests == 0))
            {
                // A condition that never comes true ends here with the game's state in the
                // message, instead of hanging the run.
                Assert.True(DateTime.UtcNow < until, $"the game did not get there in time (scene {Engine.Scenes.ActiveSceneName}, signed in {Online.IsAuthenticated}, {Online.PendingRequests} requests)");
                Host.Step();
                await Task.Delay(5);
            }
            // Two further frames let the screens react to what the condition saw before the test
            // touches them.
            Host.Step(2);
        }

        /// <summary>Presses a control for a frame, as a key or a pad's button does.</summary>
        public void Tap(string control)
        {
            var input = Engine.GetService<InputState>()!;
            // Press and release each need a frame of their own: without the step between them the
            // game would never see the control down, and without the release a second Tap would
            // not be a new press.
            input.SetControl(control, true, InputSource.Keyboard);
            Host.Step();
            input.SetControl(control, false, InputSource.Keyboard);
            Host.Step();
        }

        public void Dispose()
        {
            // The host goes before the client it ticks, and the folder last. An IOException from
            // the delete is ignored, so a file still held does not fail a test; other exceptions
            // still surface.
            Host.Dispose();
            Online.Dispose();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Single makes the lookup strict: no match or two matches throw, so a renamed or doubled
    /// button fails the test. Hidden objects, and ones of that name without a Button, are passed
    /// over.
    /// </summary>
    static Button ButtonNamed(Engine engine, GameObject under, string name) =>
        engine.Objects.Where(o => o.name == name && o.activeInHierarchy && IsUnder(o.transform, under.transform))
            .Select(o => o.GetComponent<Button>()).Single(b => b != null)!;

    /// <summary>
    /// Climbs from t through its parents. The root counts as under itself, and the climb ends with
    /// false once there is no parent left.
    /// </summary>
    static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent)
            if (p == root)
                return true;
        return false;
    }

    [Theory, MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_code_shown_on_one_device_and_picked_on_another_links_them_and_merges_the_first_ones_save(string backend)
    {
        await using var service = new ServiceFixture(backend);
        using var first = new MenuDevice(service, "Tester", coins: 500);
        await first.Until(() => first.Online.IsAuthenticated && first.Engine.Scenes.ActiveSceneName == SceneNames.MainMenu);
        using var second = new MenuDevice(service, "Other", coins: 40);
        await second.Until(() => second.Online.IsAuthenticated && second.Engine.Scenes.ActiveSceneName == SceneNames.MainMenu);
        // The two accounts must differ at first, or their being equal after the link would prove
        // nothing.
        Assert.NotEqual(first.Online.AccountId, second.Online.AccountId);

        // First device: BOARD opens the panel with its LINK button; LINK, then SHOW CODE.
        first.Screens.leaderboardPressed();
        await first.Until(() => first.Screens.panel!.activeSelf);
        Assert.True(first.Screens.linkButton!.gameObject.activeInHierarchy);
        first.Screens.linkButton.onClick.Invoke();
        first.Host.Step(2);
        Assert.True(first.Card.card!.activeSelf);
        // The card keeps the focus inside it, on SHOW CODE first.
        Assert.Equal("Show code", first.Ui.selected?.name);
        // With the panel still open behind the card, a reachable control outside it would let the
        // keys wander off.
        Assert.All(first.Ui.Reachable, s => Assert.True(IsUnder(s.transform, first.Card.card.transform), s.name + " is outside the card"));
        // Submitted by key and not by onClick, so this also proves that the focus really is on the
        // button.
        first.Tap(NavigationControls.navSubmit);
        // The code comes from the server, so the text stays empty for some frames after the press.
        await first.Until(() => first.Card.codeText!.text.Length > 0);
        string code = first.Card.codeText!.text;
        Assert.Matches("^[A-Z2-9]{4}-[A-Z2-9]{4}$", code);
        Assert.Equal(LinkDeviceCard.ShowHint, first.Card.hintText!.text);

        // Second device: the picker's keys put the code together, and GO links.
        second.Screens.achievementsPressed();
        // The panel is opened from the achievements side here, so both ways into it are seen to
        // offer LINK.
        await second.Until(() => second.Screens.panel!.activeSelf);
        second.Screens.linkButton!.onClick.Invoke();
        second.Host.Step(2);
        ButtonNamed(second.Engine, second.Card.card!, "Pick").onClick.Invoke();
        second.Host.Step(2);
        Assert.True(second.Card.pickerCard!.activeSelf);
        // Only the eight letters and digits are pressed, yet the field must then equal the code
        // with its dash, so the card puts the dash in itself.
        foreach (char c in code.Replace("-", ""))
            ButtonNamed(second.Engine, second.Card.pickerCard!, "Key " + c).onClick.Invoke();
        Assert.Equal(code, second.Card.codeInput!.text);
        ButtonNamed(second.Engine, second.Card.pickerCard, "Go").onClick.Invoke();
        // The closed card alone is not enough: the name turns to "Tester" only when the first
        // device's save has been merged into this one.
        await second.Until(() => !second.Card.card!.activeSelf && second.Store.getSavedUserName() == "Tester");

        Assert.Equal(first.Online.AccountId, second.Online.AccountId);
        Assert.False(second.Screens.panel!.activeSelf); // it showed the old account's ranks
        Assert.Equal(500 + 40, second.Store.getSavedCoins()); // the first one's record, with this one's own coins added
        Assert.Equal(LinkDeviceCard.LinkedNotice, second.Engine.FindObjectOfType<MessageManager>()!.text!.text);

        // Linked again to the account it already plays: nothing of its progress is added a second time.
        first.Card.showCode();
        // The old code may still be showing, or the text may be empty while the new one is
        // fetched, so both are ruled out.
        await first.Until(() => first.Card.codeText!.text != code && first.Card.codeText.text.Length > 0);
        second.Screens.leaderboardPressed();
        await second.Until(() => second.Screens.panel!.activeSelf);
        second.Screens.linkPressed();
        second.Host.Step(2);
        second.Card.codeInput!.text = first.Card.codeText!.text;
        second.Card.link();
        await second.Until(() => !second.Card.card!.activeSelf);
        // The link succeeds but moves no account, so the total stays 540; adding this device's 40
        // again would give 580.
        Assert.False(second.Online.LinkMovedAccount);
        Assert.Equal(500 + 40, second.Store.getSavedCoins());
    }

    /// <summary>
    /// "ABCD" is half a code and gets the incomplete hint. "ABCD-EFGH" has the right shape, but no
    /// code was ever requested from this server, so the link itself fails.
    /// </summary>
    [Theory]
    [InlineData("ABCD", LinkDeviceCard.IncompleteHint)]
    [InlineData("ABCD-EFGH", LinkDeviceCard.LinkFailedHint)]
    public async Task A_short_or_unknown_code_links_nothing_and_the_card_says_why(string typed, string hint)
    {
        await using var service = new ServiceFixture("sqlite");
        using var device = new MenuDevice(service, "Tester", coins: 5);
        await device.Until(() => device.Online.IsAuthenticated && device.Engine.Scenes.ActiveSceneName == SceneNames.MainMenu);
        long? account = device.Online.AccountId;
        device.Screens.leaderboardPressed();
        await device.Until(() => device.Screens.panel!.activeSelf);
        device.Screens.linkPressed();
        device.Host.Step(2);
        device.Card.codeInput!.text = typed;
        device.Card.link();
        // The linking hint is only the text in between. Until also waits for pending requests, so
        // the hint read next is the final answer.
        await device.Until(() => device.Card.hintText!.text != LinkDeviceCard.LinkingHint);
        Assert.Equal(hint, device.Card.hintText!.text);
        Assert.True(device.Card.card!.activeSelf);
        Assert.Equal(account, device.Online.AccountId);
        Assert.True(device.Online.IsAuthenticated); // a wrong code does not sign the player out of their own account
        Assert.Equal("Tester", device.Store.getSavedUserName());
    }
}
