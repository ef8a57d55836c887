using BenchmarkDotNet.Attributes;
using Delvora.Game;
using Delvora.Game.LevelGen;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;

namespace Delvora.Bench;

/// <summary>
/// The whole build of a cave from its seed: walk, codes, fill, frame, drawing and object placement,
/// templates and themes already loaded and the pools already built, as in a level after the first.
/// <c>Plain</c> records into plain tile layers and a recording world; <c>Scene</c> runs the level
/// scene's components into engine tile maps with real pooled objects, and saves the preferences
/// (the next level's start block) as the level does, then destroys the objects the build made
/// (pooled objects made once stay in their pools), so every call starts from the same scene.
/// </summary>
[MemoryDiagnoser]
public class GenerationBench
{
    [Params("4x3", "8x3", "16x10")]
    public string Size = "8x3";

    int cols, rows, seed;
    CaveBuilder builder = null!;
    readonly SharedRandom random = new();
    HeadlessHost host = null!;
    CaveRig rig = null!;
    string dataDir = "";
    readonly HashSet<GameObject> kept = new();
    readonly List<GameObject> made = new();

    /// <summary>Objects alive after the last <see cref="Scene"/> call (the same every call when nothing leaks).</summary>
    public int LiveObjects => host.Engine.AllObjects.Count;

    [GlobalSetup]
    public void Setup()
    {
        BenchLog.WarningsOnly();
        var parts = Size.Split('x');
        cols = int.Parse(parts[0]);
        rows = int.Parse(parts[1]);
        var assets = Assets.Default();
        builder = new CaveBuilder(assets);

        host = CaveHost.Start("delvora-bench-", assets, out dataDir);
        var e = host.Engine;
        e.BeginBuild();
        var save = e.CreateObject("SaveFile");
        save.tag = Tags.SaveFile;
        var sf = save.AddComponent<SaveFile>();
        rig = CaveRig.Build(e, cols);
        rig.blockPlacer.blockNumY = rows;
        rig.Wire(sf, null, null, null);
        rig.terrainManager.mapName = "Mossy_Hollow";
        rig.terrainManager.mapLevel = 0;
        e.EndBuild();
        host.Step();
        for (int i = 0; i < 20; i++)
            Plain();
        // The first builds fill the pools; what lives after them is the scene every call starts from.
        for (int i = 0; i < 3; i++)
            Scene();
        foreach (var o in host.Engine.AllObjects)
            kept.Add(o);
        for (int i = 0; i < 20; i++)
            Scene();
        int live = LiveObjects;
        Scene();
        if (LiveObjects != live)
            throw new InvalidOperationException($"the scene build leaks: {LiveObjects - live} objects left alive by one call");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public int Plain()
    {
        var cave = builder.Build(random, ++seed, 0, 0, 0, cols, mapName: "Mossy_Hollow", mapLevel: 0, blockNumY: rows);
        return cave.placer.placements!.Count;
    }

    [Benchmark]
    public int Scene()
    {
        foreach (var map in (Delvora.Platform.TileMaps.Tilemap[])[rig.terrain, rig.decoration, rig.crust, rig.topGrass])
            map.ClearAllTiles();
        host.Engine.Preferences.SetInt(PrefKeys.FirstLinha, 0);
        host.Engine.Preferences.SetInt(PrefKeys.FirstColuna, 0);
        rig.terrainManager.sf!.Store.saveCurrentLevelData(++seed);
        rig.blockPlacer.myStart();
        int tiles = rig.terrain.tileCount;
        DestroyMade();
        return tiles;
    }

    /// <summary>Destroys every object the build made (and not kept from the setup), as the level's unload does.</summary>
    void DestroyMade()
    {
        if (kept.Count == 0)
            return;
        var e = host.Engine;
        foreach (var o in e.AllObjects)
            if (!kept.Contains(o) && (o.transform.parent == null || kept.Contains(o.transform.parent.gameObject)))
                made.Add(o);
        foreach (var o in made)
            e.DestroyNow(o);
        made.Clear();
        e.FlushDestroys();
    }
}
