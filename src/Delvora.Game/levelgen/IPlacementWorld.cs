using System.Numerics;
using Delvora.Game.Enemies;

namespace Delvora.Game.LevelGen;

/// <summary>
/// What the object placer does to the world: the pools, the key holder, spawned copies. The level
/// scene moves and activates real objects; tools and tests record what would be placed.
/// </summary>
public interface IPlacementWorld
{
    /// <summary>Readies the pools for a new level (every copy hidden, holders active) and finds the scene references.</summary>
    void InstantiatorPrep();

    /// <summary>How many blood-stain sprites there are to pick from.</summary>
    int StainCount { get; }

    /// <summary>How many breakable kinds the pools hold.</summary>
    int BreakableKinds { get; }

    string BreakableName(int kind);

    void MoveKeyHolder(Vector3 position);

    /// <summary>Takes the next enemy copy, places it, gives it the definition and stain, activates and starts it.</summary>
    void PlaceEnemy(Enemie? definition, Vector3 position, int stain);

    /// <summary>Takes the next copy of a breakable kind, places and activates it (activation prepares it, drawing as it does).</summary>
    void PlaceBreakable(int kind, Vector3 position);

    void SpawnKey(Vector3 position);

    /// <summary>Spawns a copy of an object template, rotated by Euler angles in degrees; null when there is no such template.</summary>
    IPlacedObject? SpawnObject(string template, Vector3 position, Vector3 rotationDegrees);
}

/// <summary>A spawned object that may carry an enemy definition holder.</summary>
public interface IPlacedObject
{
    bool HasDefinitionHolder { get; }

    /// <summary>Fills the holder's references and stain, activates the object and starts its holder.</summary>
    void Start(int stain);
}

/// <summary>One thing the placer put into the cave, for tools and tests.</summary>
public readonly record struct Placement(string kind, string name, int row, int column);
