/*
 * Compares caves generated inside a running engine scene with those of the plain builder for the
 * same seed, record and start block, and checks the pools that supply enemies and breakables. The
 * nested scene class stores the inputs, builds and wires the rig and runs one frame, after which
 * the tests read the results. The later tests work on the pool holder alone: how it stays single,
 * hands out copies in a ring, hides them and keeps them idle until they are activated.
 */
using Delvora.Game;
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.TileMaps;

namespace Delvora.Tests.LevelGen;

/// <summary>The generation parts in a real scene build the same cave, and place the same things, as the plain builder.</summary>
public class SceneGenerationTests
{
    /// <summary>
    /// Puts a seed, a record and a start block where the generation reads them, then builds the
    /// cave rig and runs one frame.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new(assets: new Assets(GameContent.Assets.Root));
        public readonly CaveRig Rig;
        public readonly SaveFile Save;

        public Scene(int seed, int record, int startLinha = 0, int startColuna = 0)
        {
            var e = Host.Engine;
            SpriteAtlas.Register(e.Assets);
            var store = SaveFile.Shared(e);
            // The inputs go into the save store and the preferences before the build starts,
            // because the generation takes them from there and not from arguments.
            store.saveCurrentLevelData(seed);
            store.saveRecordCounterData(record);
            e.Preferences.SetInt(PrefKeys.FirstLinha, startLinha);
            e.Preferences.SetInt(PrefKeys.FirstColuna, startColuna);
            e.BeginBuild();
            Save = SceneParts.SaveHolder(e);
            Rig = CaveRig.Build(e);
            Rig.Wire(Save, null, null, null);
            e.EndBuild();
            // The tests read the layout and the placements straight after construction, so this
            // frame has to finish the generation.
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(5, 0, 0, 0)]
    [InlineData(1234, 1, 2, 5)]
    [InlineData(-77, 2, 1, 3)]
    [InlineData(99, 7, 0, 7)]
    public void The_scene_builds_the_cave_and_placements_of_the_plain_builder(int seed, int record, int linha, int coluna)
    {
        using var scene = new Scene(seed, record, linha, coluna);
        // The generator is made without a seed here; the seed goes in through Build.
        var plain = new CaveBuilder(GameContent.Assets).Build(new SharedRandom(), seed, record, linha, coluna);

        var layout = scene.Rig.blockPlacer.layout!;
        Assert.Equal(plain.theme.path, scene.Rig.terrainManager.selection!.path);
        Assert.Equal(plain.layout.codes, layout.codes);
        for (int r = 0; r < layout.Rows; r++)
            Assert.Equal(plain.layout.finalMap[r], layout.finalMap[r]);
        // Placements are compared in order, so a single extra or missing draw in the scene would
        // show up as a difference from that point on.
        Assert.Equal(plain.placer.placements, scene.Rig.placer.placer!.placements);
        Assert.Equal(plain.placer.keyHolderCell, scene.Rig.placer.placer.keyHolderCell);

        // The tile maps hold what was decided, with engine tiles; only dirt is solid.
        Assert.Equal(plain.terrain.Tiles.Count, scene.Rig.terrain.tileCount);
        // The counts were compared first, so the scene cannot hold extra tiles that this loop over
        // the plain builder's tiles would miss.
        foreach (var (pos, tile) in plain.terrain.Tiles)
        {
            var placed = scene.Rig.terrain.GetTile(new CellPos(pos.x, pos.y));
            // The plain builder names a tile as path, colon, name, while the engine tile has only
            // the name. "a/b:c" becomes "c"; without a colon LastIndexOf gives -1 and the whole
            // text is kept.
            Assert.Equal(tile[(tile.LastIndexOf(':') + 1)..], placed?.name);
            Assert.True(placed!.solid);
        }
        Assert.Equal(plain.decoration.Tiles.Count, scene.Rig.decoration.tileCount);
        Assert.All(scene.Rig.decoration.tiles, c => Assert.False(c.tile.solid));
        Assert.Equal(plain.grass.Tiles.Count, scene.Rig.topGrass.tileCount);
        Assert.Equal(plain.theme.theme.terrainColor, scene.Rig.terrain.color);

        // Exactly the chosen background is shown; the next level starts where this one ended.
        Assert.Equal(1, scene.Rig.backgrounds.Count(b => b.gameObject.activeSelf));
        Assert.True(scene.Rig.backgrounds[plain.theme.theme.background].gameObject.activeSelf);
        // Only the shown background is filled, over the cave and its margin, as the plain picture has it.
        var shown = scene.Rig.backgrounds[plain.theme.theme.background];
        Assert.All(scene.Rig.backgrounds.Where(b => b != shown), b => Assert.Equal(0, b.tileCount));
        // The 24 extra cells are a margin of 12 on either side in both directions.
        Assert.Equal((layout.Columns + 24) * (layout.Rows + 24), shown.tileCount);
        // The last probe is the outermost corner of the margin: 12 cells left of the cave, and 12
        // above its top row, which is y_inicial + Rows - 1.
        foreach (var (x, y) in new[] { (CaveGeometry.x_inicial, CaveGeometry.y_inicial), (3, 11), (CaveGeometry.x_inicial - 12, CaveGeometry.y_inicial + layout.Rows + 11) })
            Assert.Equal(BackgroundTiles.TileAt(plain.theme.theme.background, x, y).Split(':')[1], shown.GetTile(new CellPos(x, y))?.name);
        // The constructor stored the start block under these same keys, so the level has to write
        // its last block over it.
        Assert.Equal(layout.lastLinha, scene.Host.Engine.Preferences.GetInt(PrefKeys.FirstLinha, -1));
        Assert.Equal(layout.lastColuna, scene.Host.Engine.Preferences.GetInt(PrefKeys.FirstColuna, -1));
    }

    [Fact]
    public void Pooled_enemies_and_breakables_stand_where_they_were_placed_and_breakables_rolled_as_planned()
    {
        using var scene = new Scene(31337, 2);
        var plain = new CaveBuilder(GameContent.Assets).Build(new SharedRandom(), 31337, 2);
        var insta = scene.Host.Engine.FindWithTag(Tags.Instantiaters)!.GetComponent<Instantiaters>()!;

        // Child 1 of the pool holder carries the enemy copies directly; child 4 has one child per
        // kind of breakable, with the copies below that.
        var activeEnemies = insta.transform.GetChild(1).Children.Where(t => t.gameObject.activeSelf).ToList();
        // The pool is a ring, so when a cave has more enemies than copies the early ones are taken
        // again and no more than enemieAmount can be active.
        Assert.Equal(Math.Min(plain.world.enemies.Count, insta.enemieAmount), activeEnemies.Count);
        // The enemies the level tracks: the placed enemies and the objects that carry one (a spider's web, a cube), by place.
        var expected = plain.world.enemies.Select(e => e.position).Concat(plain.world.objects.Where(o => o.stain >= 0).Select(o => o.position));
        Assert.Equal(expected.OrderBy(p => (p.X, p.Y)), scene.Rig.placer.enemieTransform.Select(t => t.position).OrderBy(p => (p.X, p.Y)));

        var breakables = insta.transform.GetChild(4).Children.SelectMany(k => k.Children).Where(t => t.gameObject.activeSelf)
            .Select(t => t.gameObject.GetComponent<PrizeOpen>()!).ToList();
        Assert.Equal(plain.world.breakables.Count, breakables.Count);
        // Pools hand copies out kind by kind, so compare by place.
        var planned = plain.world.breakables.OrderBy(b => (b.position.X, b.position.Y)).ToList();
        var placed = breakables.OrderBy(b => (b.transform.position.X, b.transform.position.Y)).ToList();
        Assert.Equal(planned.Select(b => b.position), placed.Select(b => b.transform.position));
        // The prize is rolled by the copy itself when it is activated. It equals the planned one
        // only if the copies are activated at the same point in the sequence of draws.
        Assert.Equal(planned.Select(b => b.prize), placed.Select(b => b.prize));
        Assert.All(breakables, b => Assert.Equal(b.name, b.thisName));
    }

    [Fact]
    public void A_second_pool_holder_removes_itself_and_a_new_level_hides_the_last_levels_copies()
    {
        using var host = new HeadlessHost(assets: new Assets(GameContent.Assets.Root));
        var e = host.Engine;
        LevelGenTemplates.Register(e);
        e.CreateObject("A").AddComponent<InstaHolder>();
        var first = e.FindWithTag(Tags.Instantiaters)!.GetComponent<Instantiaters>()!;
        // Makes a second holder from the same template and wakes it by hand. The frame that
        // follows lets its removal take effect before the holders are counted.
        var second = e.Instantiate(Instantiaters.TemplatePath, System.Numerics.Vector3.Zero)!;
        second.GetComponent<Instantiaters>()!.myAwake();
        host.Step();
        Assert.Single(e.FindGameObjectsWithTag(Tags.Instantiaters));

        // Ring order: amount + 1 takes wrap to copy 0.
        var taken = Enumerable.Range(0, first.enemieAmount + 1).Select(_ => first.TakeEnemy()!).ToList();
        Assert.Same(taken[0], taken[^1]);
        // The copies are switched on so that disablePools has something to hide; they come out of
        // the pool inactive.
        foreach (var copy in taken)
            copy.SetActive(true);
        first.TakeBreakable(0)!.SetActive(true);
        first.disablePools();
        Assert.All(first.transform.GetChild(1).Children, t => Assert.False(t.gameObject.activeSelf));
        Assert.All(first.transform.GetChild(4).GetChild(0).Children, t => Assert.False(t.gameObject.activeSelf));
    }

    [Fact]
    public void Pool_copies_are_made_inactive_and_run_nothing_until_a_level_places_them()
    {
        using var host = new HeadlessHost(assets: new Assets(GameContent.Assets.Root));
        var e = host.Engine;
        LevelGenTemplates.Register(e);
        long draws = e.Random.Draws;

        e.CreateObject("A").AddComponent<InstaHolder>();
        host.Step();

        // A draw made while the pools are built would shift the random sequence for whatever draws
        // after it.
        Assert.Equal(draws, e.Random.Draws); // building the pools drew nothing from the shared generator
        var insta = e.FindWithTag(Tags.Instantiaters)!.GetComponent<Instantiaters>()!;
        // The parents of the copies are active, so a copy is idle because of its own flag. That
        // flag is what a level switches on.
        Assert.All(Enumerable.Range(1, 4), i => Assert.True(insta.transform.GetChild(i).gameObject.activeSelf));
        var pot = insta.TakeBreakable(0)!;
        var prize = pot.GetComponent<PrizeOpen>()!;
        Assert.False(pot.activeSelf);
        Assert.Equal("", prize.thisName); // its activation code has not run

        pot.SetActive(true);
        // No frame is run in between: the activation code runs within SetActive, so name and prize
        // are ready as soon as the call returns.
        Assert.Equal(pot.name, prize.thisName);
        Assert.True(e.Random.Draws > draws);
        // A missing animator or state counts as whole here; only a different state fails.
        Assert.Equal(PrizeOpen.WholeState, prize.anim?.state ?? PrizeOpen.WholeState);
    }
}
