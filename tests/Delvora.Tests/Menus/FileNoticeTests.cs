/*
 * Starts the game headless over a temporary folder whose save or settings file was spoiled
 * beforehand, then reads the notice card the player gets. DamageSave and PutCloudCopy prepare the
 * folder and must run before a Game is built, because its constructor already plays the start-up.
 * Game wraps one such start and exposes the card's state, text and OK button. Building a second
 * Game over the same folder, after the first is disposed, shows what the next start tells. The
 * last test needs no running game and only measures the texts.
 */
using Delvora.Game;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Services;

namespace Delvora.Tests.Menus;

/// <summary>
/// The card that tells the player about a save or settings file set aside: shown on the next
/// menu screen, once, with what happened, the kept file's name and what the cloud copy did.
/// </summary>
public sealed class FileNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets a folder of
    /// its own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "delvora-notice-" + Guid.NewGuid().ToString("N"));
    string SavePath => Path.Combine(dir, SaveStore.FileName);

    public FileNoticeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try
        {
            // An IOException here is swallowed, so a folder that cannot be removed does not fail a
            // test that has passed.
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One start of the game over the folder, from the start-up scene, with the real menus.</summary>
    sealed class Game : IDisposable
    {
        /// <summary>
        /// The order matters: the save store, the online service and the scenes have to be in place
        /// before the start-up scene loads, since that scene leads on to a menu within the frames
        /// stepped here.
        /// </summary>
        public Game(string dir, bool signedIn)
        {
            Host = new HeadlessHost(dir);
            Store = SaveFile.Install(Engine, new SaveStore(dir, CatalogueSizes.FromAssets(Engine.Assets)));
            LocalOnlineGamesService.Install(Engine, new LocalOnlineGamesSettings { staySignedOut = !signedIn });
            StartupScene.Register(Engine);
            foreach (string stub in new[] { SceneNames.Jogo, SceneNames.Tutorial })
                Engine.Scenes.Register(stub, e => MenuScenery.SaveStore(e));
            // Marks the tutorial as done; otherwise the main menu would send the player on to the
            // tutorial stub.
            Engine.Preferences.SetInt(PrefKeys.Tutorial, 1);
            Host.Load(SceneNames.Startup);
            Host.Step(40);
        }

        public HeadlessHost Host { get; }
        public Engine Engine => Host.Engine;
        public SaveStore Store { get; }
        public string Scene => Engine.Scenes.ActiveSceneName;
        public FileNoticeCard? Card => Engine.FindObjectOfType<FileNoticeCard>();
        /// <summary>
        /// False both when the scene has no card and when the card is there but inactive. Title and
        /// Body, in contrast, need a card to exist.
        /// </summary>
        public bool Shown => Card?.card?.activeSelf == true;
        public string Title => Card!.title!.text;
        public string Body => Card!.body!.text;

        public void PressOk()
        {
            // Fires the click handler directly, without pointer or focus, then gives the card two
            // frames to close or to show the next notice.
            Card!.ok!.onClick.Invoke();
            Host.Step(2);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Writes a genuine save through a second SaveStore in a side folder, so that its check is
    /// valid, then copies it to where the local online service keeps the account's saved games. The
    /// player's own save in the main folder is not touched.
    /// </summary>
    void PutCloudCopy(string name, int coins)
    {
        string other = Path.Combine(dir, "other-device");
        var device = new SaveStore(other, CatalogueSizes.FromAssets(Assets.Default()));
        device.saveUserName(name);
        device.saveCoinsData(coins);
        device.saveData(device.Record);
        string saves = Path.Combine(dir, LocalOnlineGamesService.AccountFolderName, "saved-games");
        Directory.CreateDirectory(saves);
        File.Copy(Path.Combine(other, SaveStore.FileName), Path.Combine(saves, PlayGamesManager.SAVE_NAME));
        Directory.Delete(other, true);
    }

    /// <summary>
    /// Spoils the player's save in one of three ways; any other word leaves the folder as it is.
    /// </summary>
    void DamageSave(string how)
    {
        switch (how)
        {
            case "damaged":
                File.WriteAllText(SavePath, "not a save at all");
                break;
            case "tampered":
                var store = new SaveStore(dir, CatalogueSizes.FromAssets(Assets.Default()));
                store.saveUserName("Ann");
                store.saveData(store.Record);
                byte[] bytes = File.ReadAllBytes(SavePath);
                // The name is stored as text: changing one letter breaks the tamper text.
                int at = bytes.AsSpan().IndexOf("Ann"u8);
                // Turns "Ann" into "Bnn" without changing the length, so the file keeps its layout
                // and only the check can notice. Were the name not found, the index would be -1
                // and this line would throw.
                bytes[at] = (byte)'B';
                File.WriteAllBytes(SavePath, bytes);
                break;
            case "unreadable":
                // A directory standing at the save's path cannot be opened as a file, and it stays
                // there for the next start.
                Directory.CreateDirectory(SavePath);
                break;
        }
    }

    /// <summary>
    /// The columns are the kind of damage, signed in, cloud copy present, expected title and lines
    /// the body must hold. The second row has a cloud copy but a signed-out player, and so expects
    /// the same outcome as having none.
    /// </summary>
    public static TheoryData<string, bool, bool, string, string[]> SaveCases() => new()
    {
        { "damaged", true, true, "SAVE FILE SET ASIDE", ["Your save file was damaged.", "The old file was kept as", "Your cloud copy restored your progress."] },
        { "damaged", false, true, "SAVE FILE SET ASIDE", ["Your save file was damaged.", "No cloud copy: a new game starts."] },
        { "tampered", true, false, "SAVE FILE SET ASIDE", ["Your save file failed its check.", "No cloud copy: a new game starts."] },
        { "unreadable", true, true, "SAVE FILE UNREADABLE", ["Your save file SavedData.dat", "cannot be read; it was left as it is.", "This game's progress is not saved.", "Your cloud copy restored your progress."] },
        { "unreadable", false, false, "SAVE FILE UNREADABLE", ["cannot be read; it was left as it is.", "This game's progress is not saved.", "No cloud copy: a new game starts."] },
    };

    [Theory]
    [MemberData(nameof(SaveCases))]
    public void A_save_set_aside_is_told_on_the_next_screen_once_with_the_kept_name_and_the_cloud_outcome(
        string how, bool signedIn, bool cloudCopy, string title, string[] lines)
    {
        DamageSave(how);
        if (cloudCopy)
            PutCloudCopy("Ann", 300);

        // The block disposes the first game before the second start opens the same folder.
        using (var game = new Game(dir, signedIn))
        {
            Assert.NotEqual(SceneNames.Startup, game.Scene);
            Assert.True(game.Shown, $"no notice in {game.Scene}");
            Assert.Equal(title, game.Title);
            // Split into lines so that each expected text must equal a whole line, not just a part
            // of one.
            string[] shown = game.Body.Split('\n');
            foreach (string line in lines)
                Assert.Contains(line, shown);
            if (how != "unreadable")
            {
                // The line after "kept as" names the file that really is on disk.
                string kept = shown[Array.IndexOf(shown, "The old file was kept as") + 1];
                Assert.True(File.Exists(Path.Combine(dir, kept)), kept);
                Assert.StartsWith("SavedData.rejected-", kept);
            }
            // A cloud copy helps only a signed-in player: 300 coins come back in the first and
            // fourth rows, 0 in the others.
            bool restored = signedIn && cloudCopy;
            Assert.Equal(restored ? 300 : 0, game.Store.getSavedCoins());

            game.PressOk();
            Assert.False(game.Shown);
            // Once read, the notice does not come back on later screens of the run.
            game.Engine.Scenes.LoadScene(SceneNames.Settings);
            game.Host.Step(3);
            // The new screen does have a card, so the next check proves that it stays hidden, not
            // that it is missing.
            Assert.NotNull(game.Card);
            Assert.False(game.Shown);
        }

        // The next start tells nothing new about a set-aside file; an unreadable one is told again, as it is still there.
        using var again = new Game(dir, signedIn);
        Assert.Equal(how == "unreadable", again.Shown);
    }

    [Fact]
    public void A_notice_not_yet_read_follows_the_player_to_the_next_screen()
    {
        DamageSave("damaged");
        using var game = new Game(dir, signedIn: false);
        Assert.True(game.Shown);
        // OK has not been pressed, so the notice is still pending when the scene changes.
        game.Engine.Scenes.LoadScene(SceneNames.Settings);
        game.Host.Step(3);
        Assert.True(game.Shown);
        Assert.Equal("SAVE FILE SET ASIDE", game.Title);
    }

    [Fact]
    public void Damaged_settings_are_told_as_reset_with_the_kept_name_and_then_the_save_notice_follows()
    {
        // The text is valid JSON, but 1e39 lies beyond the largest float, about 3.4e38, so the
        // file is refused for its value and not for its syntax.
        File.WriteAllText(Path.Combine(dir, "preferences.json"), "{\"DPI\": {\"float\": 1e39}}");
        DamageSave("damaged");
        using var game = new Game(dir, signedIn: false);

        Assert.True(game.Shown);
        Assert.Equal("SETTINGS RESET", game.Title);
        string[] shown = game.Body.Split('\n');
        Assert.Equal("Your settings were reset.", shown[0]);
        Assert.Equal("The old file was kept as", shown[1]);
        Assert.True(File.Exists(Path.Combine(dir, shown[2])));
        Assert.StartsWith("preferences.damaged-", shown[2]);

        // With two notices waiting, settings come first; OK closes that one and the same card goes
        // on to the save.
        game.PressOk();
        Assert.True(game.Shown);
        Assert.Equal("SAVE FILE SET ASIDE", game.Title);
        game.PressOk();
        Assert.False(game.Shown);
    }

    [Fact]
    public void A_clean_start_shows_no_notice_three_times_running()
    {
        for (int start = 0; start < 3; start++)
        {
            // Disposed at the end of each pass, so the next start opens the folder as this one
            // left it.
            using var game = new Game(dir, signedIn: true);
            Assert.False(game.Shown);
            game.Store.saveUserName("Kit");
        }
    }

    // Every line the card can show must fit its text box in the game's font, with the longest
    // kept names (a second copy within the same second gets "-2").
    [Fact]
    public void Every_notice_fits_its_card()
    {
        var font = new SpriteSheetFont(SpriteSheetLoader.Load(Assets.Default(), "Sprites/UI/font"));
        // The whole-number scale that brings a glyph closest to 8 units high, never below 1: a
        // glyph 4 high is doubled, while one 20 high would round to 0 and is kept at 1.
        int scale = Math.Max(1, (int)MathF.Round(8f / font.GlyphHeight));
        var problems = new List<(FileProblem, bool)>();
        foreach (var kind in Enum.GetValues<FileProblemKind>())
            foreach (string? kept in new[] { null, "SavedData.rejected-20261231-235959-2.dat", "preferences.damaged-20261231-2359-2.json" })
                foreach (bool isSave in new[] { true, false })
                    problems.Add((new FileProblem(kind, isSave ? SaveStore.FileName : "preferences.json",
                        kind == FileProblemKind.Unreadable ? null : kept, "reason"), isSave));
        // Crosses each problem with each cloud outcome, including pairs a real start may not
        // produce, so a new enum value is measured without editing the test.
        foreach (var (problem, isSave) in problems)
            foreach (var cloud in Enum.GetValues<FileNotices.Cloud>())
            {
                var notice = new FileNotices.Notice(problem, isSave);
                string body = string.Join("\n", FileNotices.Lines(notice, cloud));
                var (w, h) = font.Measure(body);
                Assert.True(w * scale <= FileNoticeCard.BodyWidth && h * scale <= FileNoticeCard.BodyHeight, $"\"{body}\" is {w * scale} × {h * scale}");
                Assert.True(font.Measure(FileNotices.Title(notice)).Width * scale <= FileNoticeCard.BodyWidth);
            }
    }
}
