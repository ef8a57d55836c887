/*
 * Turns saved progress into a playable cave by choosing a theme and handing its values to the
 * components that build the level. Awake stores the overrides and seeds Random; Start runs
 * decideTilemap, then plays the clip left in ambClip. Within decideTilemap the theme comes first,
 * the placers' settings next and BlockPlacer after them. References such as tilemap or poolPlacer
 * may be null, which skips their step.
 */
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.TileMaps;

namespace Delvora.Game.LevelGen;

/// <summary>
/// The cave theme selector of the level scene: seeds the shared generator with the level when
/// created; before its first update picks the difficulty and theme (<see cref="ThemeSelection"/>),
/// applies the theme's looks, configures the placers, has the layout generator build the cave,
/// shows the cave's notice and starts the ambient music.
/// </summary>
public sealed class TerrainManager : Component
{
    public const float AmbientVolume = 0.17f;

    // ----- scene values
    public LevelNames[] mapNames = [];
    public int provisorySeed = -1;
    public int mapLevel = -1;
    public string mapName = "";
    public int weapon = -1;
    public SaveFile? sf;
    public GrassTilePlacer? TopGrassPlacer;
    public makeAllTerrainShit? makeTerrainShit;
    public WaterPlacer? poolPlacer;
    public MapParticles? particles;
    public Transform? MapElements;
    public Tilemap? tilemap;
    public Transform? grid;
    public MessageManager? msg;
    public string[][] TopTiles = CaveBuilder.TopTiles;
    public AudioSource? AmbientMusic;
    public AudioClip? ambClip;

    /// <summary>Receives the background tile map's transform (the shared combat state's <c>backTileMap</c>).</summary>
    public Action<Transform>? vertVar;

    /// <summary>The decision of this level.</summary>
    public ThemeSelection? selection;

    /// <summary>
    /// For both overrides −1 means keep what the save holds. Without a save file the seed is 0.
    /// </summary>
    protected override void Awake()
    {
        if (provisorySeed != -1)
            sf?.saveRecordCounterData(provisorySeed);
        if (weapon != -1)
            sf?.saveWeaponData(weapon);
        Random.InitState(sf?.getSavedCurrentLevel() ?? 0);
    }

    protected override void Start()
    {
        decideTilemap();
        // The first child of the Sounds object takes precedence; the scene's own AmbientMusic is
        // kept only when that object is missing or has no children.
        AmbientMusic = FindWithTag(Tags.Sounds) is { } sounds && sounds.transform.childCount > 0
            ? sounds.transform.GetChild(0).gameObject.GetComponent<AudioSource>()
            : AmbientMusic;
        if (AmbientMusic != null)
        {
            AmbientMusic.clip = ambClip;
            AmbientMusic.volume = AmbientVolume;
            AmbientMusic.Play();
        }
    }

    public int getDificultyLevel() => ThemeSelection.getDificultyLevel(Random, sf?.getSavedRecordCounter() ?? 0, mapNames.Length);

    public void decideTilemap()
    {
        int record = sf?.getSavedRecordCounter() ?? 0;
        var library = makeTerrainShit?.Library ?? new ThemeLibrary(Engine.Assets);
        selection = ThemeSelection.decideTilemap(Random, library, mapNames, record, mapLevel, mapName, p =>
        {
            if (particles == null)
            {
                // The positions are dropped because nothing here shows motes; the call matters for
                // its draws, four per mote, so ten motes move the shared generator on by 40.
                MoteSpawn.FirstPositions(Random, p);
                return;
            }
            particles.p = p;
            particles.myStart();
        });
        var theme = selection.theme;

        // Background 0 selects child 2, so with five children the largest usable value is 2.
        // Out-of-range values leave the backgrounds as the scene has them.
        if (grid != null && theme.background + 2 < grid.childCount && theme.background >= 0)
        {
            var back = grid.GetChild(theme.background + 2);
            if (back.gameObject.GetComponent<Tilemap>() is { } backMap)
                backMap.color = theme.backgroundColor;
            vertVar?.Invoke(back);
            back.gameObject.SetActive(true);
        }
        if (MapElements != null && theme.element >= 0 && theme.element < MapElements.childCount)
            MapElements.GetChild(theme.element).gameObject.SetActive(true);
        if (tilemap != null)
            tilemap.color = theme.terrainColor;
        if (TopGrassPlacer != null)
        {
            // Set numbers count from 1: groundTiles 1 takes TopTiles[0]. Zero or a number past the
            // last set clears the grass.
            if (theme.groundTiles != 0 && theme.groundTiles <= TopTiles.Length)
            {
                if (TopGrassPlacer.tilemap != null)
                    TopGrassPlacer.tilemap.color = theme.groundTilesColor;
                TopGrassPlacer.grass = TopTiles[theme.groundTiles - 1];
            }
            else
                TopGrassPlacer.grass = null;
        }
        if (makeTerrainShit != null)
        {
            makeTerrainShit.Enemies = theme.Enemies;
            makeTerrainShit.Decoration = theme.Decoration;
            makeTerrainShit.breakProb = theme.breakableProb;
            makeTerrainShit.keyProb = theme.keyProb;
            makeTerrainShit.CrustedDeco = theme.CrustedDeco;
            makeTerrainShit.Objects = theme.Objects;
        }
        // A negative index keeps the clip assigned in the scene.
        if (selection.musicIndex >= 0)
            ambClip = LoadClip("Music\\" + theme.MusicPaths[selection.musicIndex].thisName);
        if (poolPlacer != null)
        {
            poolPlacer.waterProbability = theme.poolProb;
            poolPlacer.Liquid = theme.poolLiquid;
        }
        if (tilemap != null)
        {
            tilemap.gameObject.SetActive(true);
            // Keep this below the assignments above: started earlier, the cave would be built
            // before the placers had the theme's lists and chances.
            tilemap.gameObject.GetComponent<BlockPlacer>()?.myStart();
        }
        msg?.Notify(ThemeSelection.Notice(record, selection.path));
    }

    /// <summary>
    /// Only InvalidOperationException becomes null; another load error leaves decideTilemap before
    /// the cave is built.
    /// </summary>
    AudioClip? LoadClip(string path)
    {
        try
        {
            return Engine.Assets.Load<AudioClip>(path);
        }
        catch (InvalidOperationException)
        {
            return null; // no sound loader in this run: the scene's clip stays silent
        }
    }
}
