using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Platform;

namespace Delvora.Game.LevelGen;

/// <summary>
/// Fills a finished final map with the theme's content: the key holder, enemies from the enemy pool,
/// decoration and crust tiles, breakables from their pools, extra keys and free objects. Every
/// candidate is tried cell by cell, bottom row first; it is placed when its chance draw succeeds and
/// one of its masks matches the map around the cell away from earlier matches of the same set. Cells
/// that receive a breakable are marked −1. All draws come from the shared generator in a fixed order.
/// </summary>
public sealed class ObjectPlacer
{
    /// <summary>Key-holder spots tried at random before the search falls back to a scan.</summary>
    public int maxKeyAttempts = 10000;

    public float breakProb;
    public float keyProb;
    public terrainElement[] Enemies = [];
    public terrainElement[] Decoration = [];
    public terrainElement[] Objects = [];
    public terrainElement[] CrustedDeco = [];
    public Constraints? breakConstraints;
    public Constraints? keyConstraints;

    /// <summary>The top-grass tile set (four tiles), or none.</summary>
    public string[]? grass;

    public int[][] map = [];
    public int blockMaxX, blockMaxY;

    /// <summary>Where each constraint set (by name) has matched this level, in match order.</summary>
    public readonly Dictionary<string, List<Vector3>> allTransforms = new();

    // The same points bucketed by place, so a spacing test looks only at nearby matches.
    readonly Dictionary<string, SpacingGrid> spacingGrids = new();
    readonly Dictionary<Constraints, (List<Vector3> list, SpacingGrid grid)> spacingBySet = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, string> shortNames = new();

    /// <summary>The key holder's cell (row, column).</summary>
    public (int row, int column) keyHolderCell;

    /// <summary>Every placement in order; null to skip the record.</summary>
    public List<Placement>? placements = new();

    readonly SharedRandom random;
    readonly IPlacementWorld world;
    readonly Func<string, Enemie?> definitions;
    readonly ITileLayer decoTilemap, crustedTilemap, grassTilemap;

    public ObjectPlacer(SharedRandom random, IPlacementWorld world, Func<string, Enemie?> definitions,
        ITileLayer decoTilemap, ITileLayer crustedTilemap, ITileLayer grassTilemap)
    {
        this.random = random;
        this.world = world;
        this.definitions = definitions;
        this.decoTilemap = decoTilemap;
        this.crustedTilemap = crustedTilemap;
        this.grassTilemap = grassTilemap;
    }

    /// <summary>Places everything and returns the map with breakable cells marked −1.</summary>
    public int[][] makeTerrainShit(int[][] finalMap, ITileLayer tilemap, int x_inicial, int y_inicial, int blockNumY, int blockNumX)
    {
        map = finalMap;
        blockMaxX = blockNumX * 10;
        blockMaxY = blockNumY * 10;
        allTransforms.Clear();
        spacingGrids.Clear();
        spacingBySet.Clear();
        placements?.Clear();
        world.InstantiatorPrep();
        PlaceKey(blockNumX, blockNumY, tilemap, 9, 9);
        for (int r = 0; r < blockMaxY; r++)
            for (int c = 0; c < blockMaxX; c++)
                CellSteps(r, c, new TilePos(c + x_inicial, r + y_inicial));
        return map;
    }

    void CellSteps(int r, int c, TilePos t)
    {
        Vector3 w = decoTilemap.CellToWorld(t);

        if (r < blockMaxY - 1 && grass != null && TopGrass.grassTilePlacer(grassTilemap, grass, map, t, r, c) is { } tuft)
            Record("grass", tuft, r, c);

        random.Range(0f, 100f * Enemies.Length);
        if (getElement(Enemies, r, c, w) is { } enemy)
        {
            Enemie? definition = enemy.elem.thisObject is { Length: > 0 } path ? definitions(path) : null;
            Vector3 at = w + enemy.constt.constraints[enemy.num].offset;
            int stain = random.Range(0, world.StainCount);
            world.PlaceEnemy(definition, at, stain);
            Record("enemy", definition?.name ?? enemy.elem.thisObject, r, c);
        }

        random.Range(0f, 100f * Decoration.Length);
        if (getElement(Decoration, r, c, w) is { } deco)
        {
            var d = TilePos.Truncate(t.AsVector() + deco.constt.constraints[deco.num].offset);
            decoTilemap.SetTile(d, deco.elem.thisObject);
            Record("decoration", deco.elem.thisObject, r, c);
        }

        float p = random.Range(0f, 100f);
        if (ConstraintCheck(breakConstraints, r, c, w) != -1 && getBreakable(p) is int kind)
        {
            world.PlaceBreakable(kind, w + breakConstraints!.constraints[0].offset);
            map[r][c] = -1;
            Record("breakable", world.BreakableName(kind), r, c);
        }

        p = random.Range(0f, 100f);
        if (p < keyProb && ConstraintCheck(keyConstraints, r, c, w) != -1)
        {
            world.SpawnKey(w + keyConstraints!.constraints[0].offset);
            Record("key", "Key", r, c);
        }

        random.Range(0f, 100f * CrustedDeco.Length);
        if (getElement(CrustedDeco, r, c, w) is { } crust)
        {
            var m = crust.constt.constraints[crust.num];
            var d = TilePos.Truncate(t.AsVector() + m.offset);
            crustedTilemap.SetTile(d, crust.elem.thisObject);
            crustedTilemap.SetRotation(d, CrustRotation(m.rotation));
            Record("crust", crust.elem.thisObject, r, c);
        }

        random.Range(0f, 100f * Objects.Length);
        if (getElement(Objects, r, c, w) is { } obj && obj.elem.thisObject is { Length: > 0 } template)
        {
            var m = obj.constt.constraints[obj.num];
            var placed = world.SpawnObject(template, w + m.offset, m.rotation);
            if (placed is { HasDefinitionHolder: true })
                placed.Start(random.Range(0, world.StainCount));
            Record("object", template, r, c);
        }
    }

    /// <summary>
    /// The crust tile's rotation: a quaternion made of the constraint's rotation as x, y, z with w = 1,
    /// normalised so it is a pure rotation ((0, 0, 1) turns the tile a quarter about z).
    /// </summary>
    public static Quaternion CrustRotation(Vector3 r)
    {
        var q = new Quaternion(r.X, r.Y, r.Z, 1);
        return Quaternion.Normalize(q);
    }

    void Record(string kind, string? name, int r, int c)
    {
        if (placements == null)
            return;
        name ??= "";
        if (!shortNames.TryGetValue(name, out string? shortName))
            shortNames[name] = shortName = ShortName(name);
        placements.Add(new Placement(kind, shortName, r, c));
    }

    static string ShortName(string path)
    {
        if (path.Length == 0)
            return "";
        int colon = path.LastIndexOf(':');
        if (colon >= 0)
            return path[(colon + 1)..];
        return path.Replace('\\', '/').Split('/')[^1];
    }

    // ---- the key holder ----

    /// <summary>
    /// Finds a solid cell under two open cells at random and puts the key holder in the lower open
    /// one. The search is bounded: after <see cref="maxKeyAttempts"/> misses the map is scanned (bottom
    /// row first) for such a spot, then for any standing spot, so a map without one still gets a key.
    /// </summary>
    public void PlaceKey(int blockX, int blockY, ITileLayer tilemap, int xinicial, int yinicial)
    {
        (int b, int a)? spot = null;
        for (int i = 0; i < maxKeyAttempts && spot == null; i++)
        {
            int b = random.Range(1, blockMaxY - 2);
            int a = random.Range(1, blockMaxX - 1);
            if (KeySpot(b, a, strict: true))
                spot = (b, a);
        }
        spot ??= Scan(strict: true) ?? Scan(strict: false);
        if (spot == null)
        {
            Log.Warn("no spot for the key holder in this cave; it stands in the lowest open cell");
            spot = LowestOpenCell();
        }
        var (row, col) = spot.Value;
        keyHolderCell = (row, col);
        float x = tilemap.CellToWorld(new TilePos(col - 1, row)).X - yinicial - 0.18f;
        float y = tilemap.CellToWorld(new TilePos(col, row)).Y - xinicial - 0.86f;
        world.MoveKeyHolder(new Vector3(x, y, 0));
    }

    bool KeySpot(int b, int a, bool strict)
    {
        if (b < 1 || b + 1 >= blockMaxY || a < 0 || a >= blockMaxX || map[b - 1][a] != 1)
            return false;
        return strict ? map[b][a] == 0 && map[b + 1][a] == 0 : Standable(map[b][a]) && Standable(map[b + 1][a]);
    }

    static bool Standable(int code) => code is not (1 or 3 or -1);

    (int, int)? Scan(bool strict)
    {
        for (int b = 1; b < blockMaxY - 2; b++)
            for (int a = 1; a < blockMaxX - 1; a++)
                if (KeySpot(b, a, strict))
                    return (b, a);
        return null;
    }

    (int, int) LowestOpenCell()
    {
        for (int b = 1; b < blockMaxY - 1; b++)
            for (int a = 1; a < blockMaxX - 1; a++)
                if (map[b][a] != 1)
                    return (b, a);
        return (Math.Min(1, blockMaxY - 1), Math.Min(1, blockMaxX - 1));
    }

    // ---- choosing and matching ----

    /// <summary>The chosen element with its set and the index of the matching mask.</summary>
    public readonly record struct ElementPair(terrainElement elem, Constraints constt, int num);

    /// <summary>Each entry in order draws its chance; the first that passes and matches wins, later entries draw nothing.</summary>
    public ElementPair? getElement(terrainElement[] list, int linha, int coluna, Vector3 worldPosition)
    {
        foreach (var entry in list)
        {
            float p = random.Range(0f, 100f);
            if (entry.prob > p)
            {
                int k = ConstraintCheck(entry.constraints, linha, coluna, worldPosition);
                if (k != -1)
                    return new ElementPair(entry, entry.constraints!, k);
            }
        }
        return null;
    }

    /// <summary>The index of the first mask of the set that keeps its spacing and matches the map at the cell, or −1.</summary>
    public int ConstraintCheck(Constraints? consts, int linha, int coluna, Vector3 worldPosition)
    {
        if (consts == null)
            return -1;
        if (!spacingBySet.TryGetValue(consts, out var lists))
        {
            if (!allTransforms.TryGetValue(consts.name, out var shared))
            {
                allTransforms[consts.name] = shared = new List<Vector3>();
                float widest = consts.constraints.Length == 0 ? 0 : consts.constraints.Max(m => m.distApart);
                spacingGrids[consts.name] = new SpacingGrid(MathF.Sqrt(Math.Max(0, widest)));
            }
            spacingBySet[consts] = lists = (shared, spacingGrids[consts.name]);
        }
        var (spacing, grid) = lists;
        for (int i = 0; i < consts.constraints.Length; i++)
        {
            var m = consts.constraints[i];
            // Both tests must pass and neither changes anything, so the cheap mask goes first.
            if (!m.IsWellFormed || !Matches(m, linha, coluna))
                continue;
            if (m.distApart != 0 && grid.AnyCloser(worldPosition, m.distApart))
                continue;
            spacing.Add(worldPosition);
            grid.Add(worldPosition);
            return i;
        }
        return -1;
    }

    bool Matches(constraint m, int r, int c)
    {
        for (int j = 0; j < m.size.x; j++)
        {
            int mapCol = c - m.size.x / 2 + j;
            int[] rows = m.columns[j].rows;
            for (int l = 0; l < m.size.y; l++)
            {
                int v = rows[l];
                if (v == -1)
                    continue;
                int mapRow = r + m.size.y / 2 - l;
                if (mapRow < 0 || mapRow >= blockMaxY || mapCol < 0 || mapCol >= blockMaxX || map[mapRow][mapCol] != v)
                    return false;
            }
        }
        return true;
    }

    /// <summary>True when no earlier point lies closer than the limit (squared distance, z ignored).</summary>
    public static bool checkDistance(List<Vector3> list, Vector3 point, float limit)
    {
        foreach (var q in list)
            if (distance(q, point) < limit)
                return false;
        return true;
    }

    public static float distance(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y);

    /// <summary>A breakable kind when the draw is below the chance (one more draw for the kind), otherwise none.</summary>
    int? getBreakable(float p)
    {
        if (p >= breakProb)
            return null;
        int kinds = world.BreakableKinds;
        int k = random.Range(0, kinds);
        return k < kinds ? k : null;
    }
}
