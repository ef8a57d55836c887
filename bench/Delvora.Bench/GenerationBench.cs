using BenchmarkDotNet.Attributes;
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
/// (the next level's start block) as the level does.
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

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        var parts = Size.Split('x');
        cols = int.Parse(parts[0]);
        rows = int.Parse(parts[1]);
        var assets = Assets.Default();
        builder = new CaveBuilder(assets);

        dataDir = Path.Combine(Path.GetTempPath(), "delvora-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(dataDir, assets: assets);
        var e = host.Engine;
        SpriteAtlas.Register(e.Assets);
        e.BeginBuild();
        var save = e.CreateObject("SaveFile");
        save.tag = SaveFile.Tag;
        var sf = save.AddComponent<SaveFile>();
        rig = CaveRig.Build(e, cols);
        rig.blockPlacer.blockNumY = rows;
        rig.Wire(sf, null, null, null);
        rig.terrainManager.mapName = "Mossy_Hollow";
        rig.terrainManager.mapLevel = 0;
        e.EndBuild();
        host.Step();
        for (int i = 0; i < 20; i++)
        {
            Plain();
            Scene();
        }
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
        host.Engine.Preferences.SetInt(CaveLayout.FirstLinhaKey, 0);
        host.Engine.Preferences.SetInt(CaveLayout.FirstColunaKey, 0);
        rig.terrainManager.sf!.Store.saveCurrentLevelData(++seed);
        rig.blockPlacer.myStart();
        return rig.terrain.tileCount;
    }
}
