/*
 * Takes a signed-out player through the leaderboard panel: a refused sign-in, a successful one,
 * and the merge of the cloud save that follows. The cloud save is a file placed in the account
 * folder of the local online service, whose settings decide whether a sign-in succeeds. The saved
 * user name shows whether the merge ran: it stays Ann until the copy named Cloud comes in.
 */
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform.Services;
using Delvora.Tests.Progress;

namespace Delvora.Tests.Menus;

public class OnlineScreensTests
{
    [Fact]
    public void Signed_out_the_board_button_offers_a_sign_in_that_then_merges_the_cloud_copy()
    {
        using var f = MainMenuTests.Menu(null, signedIn: false);
        using var save = new SaveFixture();
        var cloud = save.Sample("Cloud");
        Directory.CreateDirectory(Path.Combine(f.Online.AccountFolder, "saved-games"));
        // The file carries the name that PlayGamesManager uses and the bytes of a save stream, so
        // the download meets it as an ordinary saved game.
        File.WriteAllBytes(Path.Combine(f.Online.AccountFolder, "saved-games", PlayGamesManager.SAVE_NAME),
            SaveStreamWriter.ToBytes(cloud, SaveSettings.Default.libraryName));
        f.Online.Settings = new LocalOnlineGamesSettings { staySignedOut = true };
        f.Frames(5);
        var screens = f.Engine.FindObjectOfType<OnlineScreens>()!;
        var notice = f.Engine.FindObjectOfType<MessageManager>()!;

        screens.leaderboardPressed();
        Assert.True(screens.panel!.activeSelf);
        Assert.Equal("SIGNED OUT", screens.title!.text);
        Assert.True(screens.signInButton!.gameObject.activeSelf);

        // The player still may not sign in: the notice says so and the panel stays.
        screens.signInButton.onClick.Invoke();
        f.Frames(3);
        Assert.False(f.Online.IsAuthenticated);
        Assert.Equal(OnlineScreens.SignInFailedNotice, notice.text!.text);
        Assert.True(screens.panel.activeSelf);
        Assert.Equal("Ann", f.Store.getSavedUserName());

        f.Online.Settings = new LocalOnlineGamesSettings();
        screens.signInButton.onClick.Invoke();
        // The merge can only follow the reply and the download, so this waits longer than the
        // refusal did.
        f.Frames(6);
        Assert.True(f.Online.IsAuthenticated);
        Assert.Equal(OnlineScreens.SignedInNotice, notice.text!.text);
        Assert.False(screens.panel.activeSelf);
        Assert.Equal("Cloud", f.Store.getSavedUserName()); // the download and merge ran

        screens.leaderboardPressed();
        f.Frames(2);
        Assert.Equal("DEEPEST RUNS", screens.title.text);
        Assert.False(screens.signInButton.gameObject.activeSelf);
    }
}
