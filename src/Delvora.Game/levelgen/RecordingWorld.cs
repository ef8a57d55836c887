/*
 * Implements ObjectPlacer's view of the level by appending what it is told to place to plain
 * lists, spawning nothing. InstantiatorPrep opens a placement run by emptying those lists, and
 * later calls fill them in placement order. The generator given to the constructor has to be the
 * placer's own, because the prize rolls made here shift the draws that follow.
 */
using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Platform;

namespace Delvora.Game.LevelGen;

/// <summary>
/// A placement world without a scene, for tools, tests and benchmarks: the pools are rings of
/// counters, breakables make their preparation rolls on the shared generator exactly as the scene's
/// do when activated, and everything placed is recorded.
/// </summary>
public sealed class RecordingWorld : IPlacementWorld
{
    /// <summary>Object templates that carry an enemy definition holder.</summary>
    public static readonly IReadOnlySet<string> HolderTemplates = new HashSet<string> { "Spider", "ChaseCube" };

    readonly SharedRandom random;

    public int enemieAmount = 40;
    public int breakAmount = 20;
    public int enemieCounter;
    public int[] breakCount;
    public IReadOnlyList<BreakableKind> kinds;
    public int extraCount = 7, weaponCount = 15, recordCounter, savedWeapon;

    public int StainCount { get; set; } = 4;
    public Vector3 keyHolder;
    public readonly List<(int copy, Enemie? definition, Vector3 position, int stain)> enemies = new();
    public readonly List<(int kind, int copy, Vector3 position, BreakablePrize prize)> breakables = new();
    public readonly List<Vector3> keys = new();
    public readonly List<(string template, Vector3 position, Vector3 rotation, int stain)> objects = new();

    public RecordingWorld(SharedRandom random, IReadOnlyList<BreakableKind>? kinds = null)
    {
        this.random = random;
        this.kinds = kinds ?? BreakableKind.Default;
        breakCount = new int[this.kinds.Count];
    }

    public int BreakableKinds => kinds.Count;
    public string BreakableName(int kind) => kinds[kind].name;

    /// <summary>
    /// Clears the records but not enemieCounter or breakCount, so copy numbers run on when the same
    /// instance serves another level.
    /// </summary>
    public void InstantiatorPrep()
    {
        enemies.Clear();
        breakables.Clear();
        keys.Clear();
        objects.Clear();
    }

    public void MoveKeyHolder(Vector3 position) => keyHolder = position;

    public void PlaceEnemy(Enemie? definition, Vector3 position, int stain)
    {
        // Wraps before use: with the default 40, copies run from 0 to 39 and the 41st enemy is
        // copy 0 again.
        if (enemieCounter >= enemieAmount)
            enemieCounter = 0;
        enemies.Add((enemieCounter++, definition, position, stain));
    }

    public void PlaceBreakable(int kind, Vector3 position)
    {
        if (breakCount[kind] >= breakAmount)
            breakCount[kind] = 0;
        var k = kinds[kind];
        // Rolled during placement, so these draws fall between the placer's kind draw and its key
        // draw for the same cell.
        var prize = BreakablePreparation.Prepare(random, k.extraProbability, k.weapProb, extraCount, weaponCount, recordCounter, savedWeapon);
        breakables.Add((kind, breakCount[kind]++, position, prize));
    }

    public void SpawnKey(Vector3 position) => keys.Add(position);

    public IPlacedObject? SpawnObject(string template, Vector3 position, Vector3 rotationDegrees)
    {
        // Only the last path segment is looked up. A match makes the placer draw a stain, so
        // HolderTemplates also affects the draw sequence.
        string name = template.Replace('\\', '/').Split('/')[^1];
        objects.Add((template, position, rotationDegrees, -1));
        return new Placed(this, objects.Count - 1, HolderTemplates.Contains(name));
    }

    sealed class Placed(RecordingWorld world, int index, bool holder) : IPlacedObject
    {
        public bool HasDefinitionHolder => holder;

        /// <summary>
        /// Tuples are values, so the changed copy is written back. The index is valid only until
        /// InstantiatorPrep clears the list.
        /// </summary>
        public void Start(int stain) => world.objects[index] = world.objects[index] with { stain = stain };
    }
}
