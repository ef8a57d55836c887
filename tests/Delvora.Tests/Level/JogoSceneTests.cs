/*
 * Starts the whole level scene without a window and checks what it has set up: the seeded cave,
 * the saved progress, the hero's landing, the camera and the frame rate readout. Each test makes
 * its own level from a seed, and loading builds the scene but runs no update, so a test can look
 * at it before the first step. Objects are then found by type or tag in the running engine.
 */
using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Menus;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.TileMaps;

namespace Delvora.Tests.Level;

/// <summary>The level scene built from the shipped content, started as <c>--scene Jogo --seed N</c> would.</summary>
public class JogoSceneTests
{
    /// <summary>
    /// Owns the host and must be disposed. The properties search the engine at each read, so they
    /// suit a loaded scene and give the object that is there at that moment.
    /// </summary>
    sealed class Level : IDisposable
    {
        public readonly HeadlessHost Host = new();

        public Level(int seed, bool debug = false)
        {
            // The options go in before the scene is loaded, because the seed and the debug choice
            // must be there when it is built.
            Engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = seed, debug = debug });
            JogoScene.Register(Engine);
            Host.Load(JogoScene.Name);
        }

        public Engine Engine => Host.Engine;
        public SpawnManager Spawn => Engine.FindObjectOfType<SpawnManager>()!;
        public NewPlayerMovement Hero => Engine.FindObjectOfType<NewPlayerMovement>()!;
        public BlockPlacer Cave => Engine.FindObjectOfType<BlockPlacer>()!;
        public Tilemap Terrain => Engine.FindWithTag("TileMap")!.GetComponent<Tilemap>()!;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_seed_becomes_the_level_and_the_cave_is_built_before_the_first_update()
    {
        using var level = new Level(7);
        Assert.Equal(7, SaveFile.Shared(level.Engine).getSavedCurrentLevel());
        // The save already holds level 7 here, while the manager hasn't started; a single step
        // then builds the cave.
        Assert.False(level.Spawn.started);
        level.Host.Step();

        Assert.True(level.Spawn.started);
        Assert.True(level.Terrain.tileCount > 500, $"{level.Terrain.tileCount} terrain tiles");
        var layout = level.Cave.layout!;
        Assert.Equal(0, layout.firstLinha);
        Assert.Equal(0, layout.firstColuna);
        // The fallback of -1 keeps a key that was never written from passing for row or column 0.
        // The keys named First hold the last row and column of this cave.
        Assert.Equal(layout.lastLinha, level.Engine.Preferences.GetInt(PrefKeys.FirstLinha, -1));
        Assert.Equal(layout.lastColuna, level.Engine.Preferences.GetInt(PrefKeys.FirstColuna, -1));
        Assert.Equal(level.Spawn.endPortal!.transform.position.X, layout.lastColuna * SpawnManager.BlockWidth + SpawnManager.FirstBlockX, 4);

        var notice = level.Engine.FindObjectOfType<MessageManager>()!.text!.text;
        // The notice counts from 1 although the saved level is 7, so its number is not the seed.
        Assert.StartsWith("Cave 1 - ", notice);
    }

    /// <summary>
    /// The start block is 6.8 units square, ten cells a side, with its floor at 3.4. The hero has
    /// to be inside it after 30 steps of settling.
    /// </summary>
    [Fact]
    public void The_hero_lands_in_the_start_block_and_the_camera_frames_him_inside_the_cave()
    {
        using var level = new Level(7);
        Assert.True(level.Host.RunUntil(() => level.Hero.onGround, 400), "the hero never landed");
        level.Host.Step(30);
        var hero = level.Hero.transform.position;
        Assert.InRange(hero.X, -10.2f, -3.4f);
        Assert.InRange(hero.Y, 3.4f, 10.2f);

        var camera = Camera.Main(level.Engine)!;
        var fit = level.Engine.FindObjectOfType<DPICorrection>()!;
        Assert.True(fit.fitted);
        Assert.Equal(3.6f, fit.pixelPerfect!.orthographicSize, 2);
        // The fall zoom of the drop into the cave eases back to the fitted size.
        Assert.True(level.Host.RunUntil(() => camera.orthographicSize < 3.601f, 900), $"the view stays at {camera.orthographicSize}");
        var view = WorldView.For(camera);
        var b = level.Terrain.cellBounds;
        var min = level.Terrain.CellToWorld(new CellPos(b.xMin, b.yMin));
        var max = level.Terrain.CellToWorld(new CellPos(b.xMax, b.yMax));
        // He is in the first row and column, so the view could run over the cave's left and top
        // edges; those are the two sides checked, with 0.01 to spare for rounding.
        Assert.InRange(view.center.X - view.worldWidth / 2, min.X - 0.01f, max.X);
        Assert.InRange(view.center.Y + view.worldHeight / 2, min.Y, max.Y + 0.01f);
    }

    [Fact]
    public void The_level_manager_wakes_first_and_arms_the_hero()
    {
        using var level = new Level(3);
        level.Host.Step();
        var holder = level.Hero.transform.GetChild(0).GetChild(0);
        // Exactly one child: an empty holder fails, and so does one filled twice.
        Assert.Single(holder.Children);
        Assert.Equal(level.Spawn.life, level.Hero.life);
        Assert.Equal(level.Spawn.life.ToString(), level.Spawn.lifeText!.text);
    }

    /// <summary>
    /// Without the option the readout must be absent from the scene, not just blank.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_frame_rate_shows_only_with_the_debug_option(bool debug)
    {
        using var level = new Level(5, debug);
        level.Host.Step(3);
        var readout = level.Engine.FindObjectOfType<FrameRate>();
        Assert.Equal(debug, readout != null);
        // The host runs on its default frame length, which has to read as 90 a second. The
        // invariant culture keeps the decimal point from depending on the machine's language.
        if (readout != null)
            Assert.Equal(90f, float.Parse(readout.text!.text, System.Globalization.CultureInfo.InvariantCulture), 1);
    }
}
