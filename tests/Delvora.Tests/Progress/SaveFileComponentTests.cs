/*
 * Checks the store component that each scene carries and the one record these components share. A
 * value set through the component stays in memory until a scene change or a quit writes it. A
 * requested scene change takes effect in a later frame, so tests step the host before they look at
 * the new scene. The second class covers what a scene's store does beside saving: display
 * settings, sounds and the background colour.
 */
using Delvora.Game.Progress;
using Delvora.Platform;

namespace Delvora.Tests.Progress;

public class SaveFileComponentTests
{
    [Fact]
    public void Every_scene_change_writes_the_shared_record()
    {
        using var g = new SceneFixture();
        g.Save.WriteFile(g.Save.Sample());
        g.Host.Load("Jogo");
        var first = g.SceneStore();
        first.saveCoinsData(5000);
        Assert.Equal(1234, g.Save.ReadFile().coins); // nothing written yet

        g.Engine.Scenes.LoadScene("UserNameScene");
        g.Host.Step();

        Assert.Equal(5000, g.Save.ReadFile().coins);
        // The new scene has its own component, yet it returns 5000: the value lives in the shared
        // record and not in the component.
        Assert.NotSame(first, g.SceneStore());
        Assert.Equal(5000, g.SceneStore().getSavedCoins()); // the record outlives the scene
        // The hash must be renewed with the write, or the game's own save would fail its check on
        // the next load.
        Assert.True(g.Store.confirmHash(g.Save.ReadFile()));
    }

    [Fact]
    public void Quitting_writes_the_record()
    {
        using var g = new SceneFixture();
        g.Save.WriteFile(g.Save.Sample());
        g.Host.Load("Jogo");
        g.SceneStore().saveGemsData(77);

        // No frame is stepped after the quit is sent, so the write has to happen within the call.
        g.Engine.SendApplicationQuit();

        Assert.Equal(77, g.Save.ReadFile().gems);
    }

    [Fact]
    public void A_first_getter_without_a_save_file_creates_one_and_the_name_scene_follows_the_frame()
    {
        using var g = new SceneFixture();
        g.Host.Load("Jogo");
        Assert.False(File.Exists(g.Save.SavePath)); // loading is on demand

        // This getter does the loading: it finds no file, writes a fresh record with 5 lives and
        // asks for the name scene. The scene changes with the next frame, so the caller can still
        // finish its work in "Jogo".
        Assert.Equal(5, g.SceneStore().getSavedLife());
        Assert.True(File.Exists(g.Save.SavePath));
        Assert.Equal("Jogo", g.Scene);

        g.Host.Step();
        Assert.Equal("UserNameScene", g.Scene);
    }

    [Fact]
    public void ResetGame_goes_to_the_menu_and_the_closing_store_starts_a_fresh_record_that_asks_for_a_name()
    {
        using var g = new SceneFixture();
        PlayGamesManager.State(g.Engine).active = true; // set up earlier in the run
        g.Save.WriteFile(g.Save.Sample());
        g.Host.Load("Jogo");
        Assert.Equal(1234, g.SceneStore().getSavedCoins());

        // The file is deleted at once, but the scene follows in two steps: the first reaches
        // "MainMenu" and writes the fresh record, the second goes on to the name scene that this
        // record asks for.
        g.SceneStore().ResetGame();
        Assert.False(File.Exists(g.Save.SavePath));
        g.Host.Step(); // to "MainMenu"; the closing store's write finds no record and makes a fresh one
        Assert.Equal("MainMenu", g.Scene);
        Assert.Equal(0, g.Save.ReadFile().coins);
        g.Host.Step();

        Assert.Equal("UserNameScene", g.Scene);
        Assert.Equal(0, g.SceneStore().getSavedCoins());
    }

    [Fact]
    public void The_merge_lines_reach_the_scene_store_debug_text()
    {
        using var g = new SceneFixture();
        g.Save.WriteFile(g.Save.Sample());
        g.Host.Load("Jogo");
        var text = g.Engine.CreateObject("Debug").AddComponent<Delvora.Platform.UI.Text>();
        text.text = "log:\n";
        g.SceneStore().DebugText = text;

        // An empty download is reported and not parsed, and its line is added after the text
        // already shown.
        g.SceneStore().byteArrayToSm([]);

        Assert.Equal("log:\nBytes came empty from server\n", text.text);
    }

    [Theory]
    [InlineData(2024, 5, 17)]
    [InlineData(2025, 12, 31)]
    public void The_colour_of_the_day_reseeds_the_shared_generator_from_the_date(int y, int m, int d)
    {
        using var g = new SceneFixture();
        g.Save.Clock.Local = new DateTime(y, m, d, 15, 0, 0);
        g.Host.Load("Jogo");
        var store = g.SceneStore();

        Color colour = store.giveBackgroundColor();

        // The seed is year + month * day: 2024 + 5 * 17 = 2109 and 2025 + 12 * 31 = 2397.
        Assert.Equal(y + m * d, g.Engine.Random.Seed);
        Assert.Equal(3, g.Engine.Random.Draws);
        // A second generator with the same seed repeats the draws. Arguments are evaluated from
        // left to right, so the order is red, green, blue, and the three draws counted above are
        // all there may be.
        var expected = new SharedRandom(y + m * d);
        Assert.Equal(new Color(expected.Range(0f, 255f) / 255f, expected.Range(0f, 255f) / 255f, expected.Range(0f, 255f) / 255f, 1f), colour);
        // Eight hours after 15:00 is 23:00 on the same day, so the colour must be equal. That
        // holds because each call seeds again; without it the second call would continue with the
        // fourth draw.
        g.Save.Clock.Local = g.Save.Clock.Local.AddHours(8);
        Assert.Equal(colour.r == store.giveBackgroundColor().r, g.Save.Clock.Local.Day == d);
    }
}

/// <summary>
/// Tests here register a scene of their own where they need objects, such as sounds or a
/// background, for the store to work with.
/// </summary>
public class SaveFileSceneDutiesTests
{
    // The density is brought to the nearest step the settings screen can set (0.3, 0.4, 0.5).
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(0.01f, 0.3f)]
    public void A_new_store_sets_the_frame_rate_sync_and_display_density(float stored, float used)
    {
        using var g = new SceneFixture();
        // The preference is stored before the scene is loaded, because the new store applies it
        // during the load. Values outside the steps end at the nearest limit: 0.75 gives 0.5 and
        // 0.01 gives 0.3.
        g.Engine.Preferences.SetFloat("DPI", stored);
        var screen = Delvora.Platform.Drawing.Screen.Of(g.Engine);
        // Starting from 1 makes the later 0 proof that the store changed it.
        screen.vSyncCount = 1;

        g.Host.Load("Jogo");

        Assert.Equal(0, screen.vSyncCount);
        Assert.Equal(90, screen.targetFrameRate);
        Assert.Equal(used, screen.resolutionScalingFixedDPIFactor);
    }

    [Fact]
    public void Without_a_density_preference_the_default_is_used()
    {
        using var g = new SceneFixture();
        g.Host.Load("Jogo");

        Assert.Equal(0.5f, Delvora.Platform.Drawing.Screen.Of(g.Engine).resolutionScalingFixedDPIFactor);
    }

    [Fact]
    public void The_chest_sounds_play_through_the_scene_sound_manager_and_are_silent_without_one()
    {
        using var g = new SceneFixture();
        g.Engine.Scenes.Register("WithSounds", e =>
        {
            SceneParts.SaveHolder(e);
            var sounds = e.CreateObject("Sounds");
            sounds.tag = "Sounds";
            var manager = sounds.AddComponent<Delvora.Game.Audio.SoundManager>();
            manager.buttonSound = SceneParts.Silence(sounds.transform, "button", 0.01f);
            manager.AccessGranted = SceneParts.Silence(sounds.transform, "granted", 0.01f);
            manager.AccessDenied = SceneParts.Silence(sounds.transform, "denied", 0.01f);
        });
        g.Save.WriteFile(g.Save.Sample());
        g.Host.Load("Jogo");
        g.Host.Step();
        // The call must simply return; an exception here would fail the test.
        g.SceneStore().playButtonSound(); // no sound object in this scene: nothing happens

        g.Host.Load("WithSounds");
        g.Host.Step();
        var store = g.SceneStore();
        store.playButtonSound();
        store.playAccessGrantedSound();
        store.playAccessGrantedSound();
        store.playAccessDeniedSound();

        var m = store.sound!;
        // The granted sound was asked for twice, so its count of 2 shows that a repeated call
        // plays again and that the sound is not mixed up with the other two.
        Assert.Equal((1, 2, 1), (m.buttonSound!.PlayCount, m.AccessGranted!.PlayCount, m.AccessDenied!.PlayCount));
    }

    [Fact]
    public void The_menu_background_is_painted_with_the_colour_of_the_day()
    {
        using var g = new SceneFixture();
        g.Engine.Scenes.Register("Menu", e =>
        {
            SceneParts.SaveHolder(e);
            var bg = e.CreateObject("Background");
            bg.tag = "MenuBackground";
            bg.AddComponent<Delvora.Platform.Drawing.SpriteRenderer>();
        });
        g.Host.Load("Menu");
        var store = g.SceneStore();

        store.colorBackground();

        var painted = g.Engine.FindWithTag("MenuBackground")!.GetComponent<Delvora.Platform.Drawing.SpriteRenderer>()!.color;
        // Asking for the colour again seeds from the same date, so it can serve as the expected
        // value. The check against white rules out that the two merely agree on an untinted
        // sprite.
        Assert.Equal(store.giveBackgroundColor(), painted);
        Assert.NotEqual(Color.white, painted);
    }
}
