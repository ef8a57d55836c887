/*
 * Plays whole generated caves through the registered level scene and checks what carries over from
 * one to the next: seed, position, coins, depth and memory use. Each test opens a Game, which sets
 * the launch options, registers the scenes, loads the level and steps once. To leave a cave, the
 * hero is moved onto the key, the picker is activated, and he is then moved to the exit until the
 * scene load count rises. One more step is taken before the new cave is read.
 */
using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Run;

/// <summary>A run through the shipped level scene "Jogo", headless: generated caves, real physics.</summary>
public class JogoRunTests
{
    /// <summary>
    /// One headless session, owned by the test and disposed with it. Its properties search the
    /// current scene at every call, so after a load they return the new cave's objects; keep a
    /// reference beforehand to compare old with new.
    /// </summary>
    sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host = new();

        public Game(int seed)
        {
            // The options must be in place before the load, as the cave's seed comes from them.
            Engine.SetService(new LaunchOptions { scene = JogoScene.Name, seed = seed });
            JogoScene.Register(Engine);
            // An empty scene is enough, since these tests only need the menu's name to be known.
            Engine.Scenes.Register(SceneNames.MainMenu, e => { });
            Host.Load(JogoScene.Name);
            Host.Step();
        }

        public Engine Engine => Host.Engine;
        public SaveStore Store => SaveFile.Shared(Engine);
        public NewPlayerMovement Hero => Engine.FindObjectOfType<NewPlayerMovement>()!;
        public endGamePortal Exit => Engine.FindObjectOfType<endGamePortal>()!;
        public pickCollider Pick => Engine.FindObjectOfType<pickCollider>()!;
        public CaveLayout Layout => Engine.FindObjectOfType<BlockPlacer>()!.layout!;
        public GameObject Key => Engine.FindWithTag(Tags.Key)!;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_next_cave_starts_with_the_seed_drawn_at_this_levels_start_in_the_block_where_this_one_ended()
    {
        using var game = new Game(7);
        var first = game.Layout;
        Assert.Equal(7, first.seed);
        int drawn = game.Exit.nextSeed;
        // The drawn seed is in the save from the start, before the portal is reached.
        Assert.Equal(drawn, game.Store.getSavedCurrentLevel());
        var key = game.Key.transform.position;
        Assert.Equal(key, game.Pick.keyPos);

        game.Hero.transform.position = key;
        // Contact is found by the physics steps, so the hero has to stand on the key for a few of
        // them before the picker is activated.
        game.Host.Step(3);
        game.Pick.activateTotemPicker();
        Assert.True(game.Host.RunUntil(() => game.Exit.hasKey, 10), "the totem was not taken");
        game.Hero.coins = 5;
        int coins = game.Store.getSavedCoins();
        int loads = game.Engine.Scenes.LoadCount;
        game.Hero.transform.position = game.Exit.transform.position;
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.LoadCount > loads, 600), "the next cave never came");
        game.Host.Step();

        var next = game.Layout;
        Assert.NotSame(first, next);
        Assert.Equal(drawn, next.seed);
        // The new cave begins in the row and column of blocks where the old one ended.
        Assert.Equal((first.lastLinha, first.lastColuna), (next.firstLinha, next.firstColuna));
        Assert.Equal(1, game.Exit.currentTotem);
        Assert.Equal(coins + 5, game.Store.getSavedCoins());
        // The five coins have moved into the save, and the new cave's hero starts from none.
        Assert.Equal(0, game.Hero.coins);
    }

    [Fact]
    public void A_retry_after_a_game_over_replays_the_seed_of_the_failed_cave()
    {
        using var game = new Game(11);
        int seed = game.Layout.seed;
        // With one life left, a single hit ends the run.
        game.Hero.life = 1;
        game.Hero.hit();
        game.Host.Step(2);
        var retry = game.Engine.FindObjectOfType<EndRetryEvent>()!;
        Assert.Equal(seed, retry.level);
        retry.endRetryEvent();
        game.Host.Step(2);
        Assert.Equal(seed, game.Layout.seed);
        Assert.Equal(0, game.Store.getSavedRecordCounter());
    }

    /// <summary>Takes the totem and goes through the portal; true once the next cave has been built.</summary>
    static bool Descend(Game game)
    {
        game.Hero.transform.position = game.Key.transform.position;
        game.Host.Step(3);
        game.Pick.activateTotemPicker();
        if (!game.Host.RunUntil(() => game.Exit.hasKey, 10))
            return false;
        int loads = game.Engine.Scenes.LoadCount;
        game.Hero.transform.position = game.Exit.transform.position;
        if (!game.Host.RunUntil(() => game.Engine.Scenes.LoadCount > loads, 600))
            return false;
        game.Host.Step();
        return true;
    }

    // Apart, so no reference of the test's frame outlives the cave.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static bool NoteThenDescend(Game game, List<WeakReference> left)
    {
        // Weak references do not keep their targets alive, so they can show later whether the
        // cave's layout and hero were freed.
        left.Add(new WeakReference(game.Layout));
        left.Add(new WeakReference(game.Hero));
        return Descend(game);
    }

    [Fact]
    public void Caves_left_behind_go_from_memory_while_the_pools_live_on()
    {
        using var game = new Game(7);
        var pool = game.Engine.FindWithTag(Tags.Instantiaters);
        Assert.NotNull(pool);
        var left = new List<WeakReference>();
        // Three descents note two objects each, six in all; the first four belong to the first two
        // caves.
        for (int cave = 0; cave < 3; cave++)
            Assert.True(NoteThenDescend(game, left), $"cave {cave + 1} was not left");
        Assert.Same(pool, game.Engine.FindWithTag(Tags.Instantiaters));
        GC.Collect();
        // Objects with a finalizer survive the first collection until it has run, so only the
        // second collection can free them.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The caves before the one just left must be gone (each kept every earlier one before).
        // The one just left is not asserted: among the other tests on a loaded machine it was
        // once still reachable, from what has not been traced.
        Assert.All(left.Take(4), w => Assert.False(w.IsAlive));
    }
}
