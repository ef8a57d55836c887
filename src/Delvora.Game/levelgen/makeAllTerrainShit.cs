/*
 * Joins cave generation to the live scene. makeTerrainShit copies the theme's values into a new
 * ObjectPlacer and passes this component along as the world that placer acts on through
 * IPlacementWorld. InstantiatorPrep gathers the pools and shared scene references, so it has to
 * run before enemies or breakables are placed. Fill then hands those references to each enemy's
 * holder, whether it came from the pool or was spawned as an object. The theme fields must be set
 * before makeTerrainShit is called.
 */
using System.Numerics;
using Delvora.Game.Audio;
using Delvora.Game.Enemies;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Physics;
using Delvora.Platform.TileMaps;

namespace Delvora.Game.LevelGen;

/// <summary>
/// The object placer of the level scene: fills the built cave with the theme's content (see
/// <see cref="ObjectPlacer"/> for the rules), moving and activating pooled enemies and breakables,
/// spawning keys and objects, and setting decoration, crust and top-grass tiles.
/// </summary>
public sealed class makeAllTerrainShit : Component, IPlacementWorld
{
    public const string StainFolder = "Sprites/BloodStains";

    // ----- scene values
    public Transform? KeyHolder;
    public string Key = "Key";

    /// <summary>Receives the key holder's position (the pickup handler's <c>keyPos</c>).</summary>
    public Action<Vector3>? pick;

    public string breakConstraints = CaveBuilder.BreakConstraintsName;
    public string keyConstraints = CaveBuilder.KeyConstraintsName;
    public Tilemap? DecoTilemap;
    public Tilemap? CrustedTilemap;
    public GrassTilePlacer? Grasstileplacer;
    public GameObject? player;

    // ----- set by the theme selector
    public float breakProb;
    public float keyProb;
    public terrainElement[] Enemies = [];
    public terrainElement[] Decoration = [];
    public terrainElement[] Objects = [];
    public terrainElement[] CrustedDeco = [];

    // ----- run-time
    public Instantiaters? insta;
    /// <summary>
    /// Enemies from PlaceEnemy and spawned objects whose Start was called; breakables, keys and
    /// other objects are not listed.
    /// </summary>
    public readonly List<Transform> enemieTransform = new();
    public IReadOnlyList<string> stainList = [];
    public SaveFile? sf;
    public GameObject? verticalVar, endPortal;
    public SoundManager? sound;
    public Rigidbody2D? plRb;
    public NewPlayerMovement? plMov;

    /// <summary>The placer of the last build (its spacing lists, key holder cell and placements).</summary>
    public ObjectPlacer? placer;

    ThemeLibrary? library;
    TileAssets? tiles;

    /// <summary>
    /// Made on first use and then kept, so definitions and constraint sets loaded for one build are
    /// reused by the next.
    /// </summary>
    public ThemeLibrary Library => library ??= new ThemeLibrary(Engine.Assets);
    public TileAssets Tiles => tiles ??= new TileAssets(Engine.Assets);

    public int[][] makeTerrainShit(int[][] finalMap, Tilemap tilemap, int x_inicial, int y_inicial, int blockNumY, int blockNumX)
    {
        // A missing tilemap gets an in-memory layer, so the placer can write its tiles as usual
        // while nothing shows in the scene.
        ITileLayer Layer(Tilemap? map) => map == null ? new TileLayer() : new TilemapLayer(map, Tiles);
        // The probabilities and array references are read here, once per build; assigning these
        // fields afterwards does not reach this placer.
        placer = new ObjectPlacer(Random, this, p => Library.Definition(p), Layer(DecoTilemap), Layer(CrustedTilemap), Layer(Grasstileplacer?.tilemap))
        {
            breakProb = breakProb,
            keyProb = keyProb,
            Enemies = Enemies,
            Decoration = Decoration,
            Objects = Objects,
            CrustedDeco = CrustedDeco,
            breakConstraints = Library.ConstraintSet(breakConstraints),
            keyConstraints = Library.ConstraintSet(keyConstraints),
            grass = Grasstileplacer?.grass,
        };
        return placer.makeTerrainShit(finalMap, new TilemapLayer(tilemap, Tiles), x_inicial, y_inicial, blockNumY, blockNumX);
    }

    // ----- what the placer does to the scene

    public void InstantiatorPrep()
    {
        insta = FindWithTag(Tags.Instantiaters)?.GetComponent<Instantiaters>();
        insta?.disablePools();
        insta?.enableInsta();
        sf = SaveFile.Of(Engine);
        verticalVar = FindWithTag(Tags.VerticalVar);
        endPortal = FindWithTag(Tags.EndPortal);
        sound = SoundManager.Of(Engine);
        plRb = player?.GetComponent<Rigidbody2D>();
        plMov = player?.GetComponent<NewPlayerMovement>();
        stainList = Engine.Assets.List(StainFolder);
        // Drops the previous build's enemies but keeps the same list object, so code holding a
        // reference to it sees the new ones.
        enemieTransform.Clear();
    }

    public int StainCount => stainList.Count;
    public int BreakableKinds => insta?.BreakableKinds ?? 0;

    /// <summary>
    /// Last path segment of the kind's template, so "Props\Crate" gives "Crate"; a kind past the
    /// end, or no instantiater, gives "". The kind must not be negative.
    /// </summary>
    public string BreakableName(int kind) =>
        insta != null && kind < insta.breakables.Length ? insta.breakables[kind].Replace('\\', '/').Split('/')[^1] : "";

    public void MoveKeyHolder(Vector3 position)
    {
        if (KeyHolder != null)
            KeyHolder.position = position;
        // Reported even when there is no KeyHolder transform to move.
        pick?.Invoke(position);
    }

    public void PlaceEnemy(Enemie? definition, Vector3 position, int stain)
    {
        var enemy = insta?.TakeEnemy();
        if (enemy == null)
            return;
        // Kept inactive while it is moved and filled, so it wakes in its new place with its
        // references set; myStart comes last, on an active object.
        enemy.SetActive(false);
        enemy.transform.position = position;
        var holder = enemy.GetComponent<EnemieSpeksHolder>();
        if (holder != null)
        {
            // Assigned even when null, so a pooled enemy does not keep the definition of an
            // earlier use.
            holder.enemie = definition;
            Fill(holder, stain);
        }
        enemieTransform.Add(enemy.transform);
        enemy.SetActive(true);
        holder?.myStart();
    }

    public void PlaceBreakable(int kind, Vector3 position)
    {
        var copy = insta?.TakeBreakable(kind);
        if (copy == null)
            return;
        copy.transform.position = position;
        copy.SetActive(true);
    }

    public void SpawnKey(Vector3 position) => Engine.Instantiate(Key, position);

    public IPlacedObject? SpawnObject(string template, Vector3 position, Vector3 rotationDegrees)
    {
        var copy = Engine.Instantiate(template, position);
        if (copy == null)
            return null;
        copy.transform.rotation = Euler(rotationDegrees);
        // Activation is left to the caller through Placed.Start, since only a copy with a holder
        // can be started.
        return new Placed(this, copy);
    }

    /// <summary>A rotation by Euler angles in degrees, turned about z, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        // A quaternion product applies its right-hand factor first, so the z turn stands last.
        // With (90, 0, 90) the x axis goes to y by the z turn, then to z by the x turn; reordering
        // the factors changes the result.
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * toRadians)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * toRadians)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * toRadians);
    }

    void Fill(EnemieSpeksHolder holder, int stain)
    {
        holder.sf = sf;
        holder.verticalVar = verticalVar;
        holder.player = player;
        holder.plRb = plRb;
        holder.plMov = plMov;
        holder.endPortal = endPortal;
        holder.sound = sound;
        // An index outside the list means no stain: with three stains, 0 to 2 pick a path, while
        // -1 or 3 give null.
        holder.stain = stain >= 0 && stain < stainList.Count ? stainList[stain] : null;
    }

    sealed class Placed(makeAllTerrainShit owner, GameObject copy) : IPlacedObject
    {
        readonly EnemieSpeksHolder? holder = copy.GetComponent<EnemieSpeksHolder>();

        public bool HasDefinitionHolder => holder != null;

        /// <summary>
        /// Call only when HasDefinitionHolder is true, because the holder is used without a null
        /// check. Unlike PlaceEnemy, this leaves the holder's enemie as the template has it.
        /// </summary>
        public void Start(int stain)
        {
            owner.Fill(holder!, stain);
            owner.enemieTransform.Add(copy.transform);
            copy.SetActive(true);
            holder!.myStart();
        }
    }
}
