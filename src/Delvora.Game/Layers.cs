using Delvora.Platform.Physics;

namespace Delvora.Game;

/// <summary>
/// The layer table: the physics layer of each kind of object, and <see cref="Configure"/>, the
/// one place that says which layers meet which.
/// </summary>
public static class Layers
{
    /// <summary>Objects that set no layer: solids without a layer of their own (droppers, blocks, spikes).</summary>
    public const int Default = 0;
    /// <summary>The terrain's collider.</summary>
    public const int Terrain = 8;
    /// <summary>The hero, his legs, his pickup and blade reach.</summary>
    public const int Hero = 9;
    /// <summary>Live generic enemies.</summary>
    public const int LiveEnemy = 10;
    /// <summary>Dead enemy bodies.</summary>
    public const int DeadEnemy = 11;
    /// <summary>Ambient motes.</summary>
    public const int Mote = 12;
    public const int Pet = 13;
    /// <summary>The solid parts of coins, items and weapons lying in the cave.</summary>
    public const int Loot = 14;
    /// <summary>The hero's projectiles.</summary>
    public const int Projectile = 15;
    /// <summary>Balls thrown by ball-shooting enemies.</summary>
    public const int Ball = 19;

    /// <summary>
    /// Sets the whole collision matrix: every pair of layers meets except the ones below.
    /// </summary>
    public static void Configure(Physics2D physics)
    {
        for (int layer = 0; layer < 32; layer++)
            physics.SetLayerCollisionMask(layer, LayerMask.AllLayers);
        // A dead body lies where it fell: the hero and the enemies walk through it, and it does not pile on others.
        physics.IgnoreLayerCollision(DeadEnemy, Hero);
        physics.IgnoreLayerCollision(DeadEnemy, LiveEnemy);
        physics.IgnoreLayerCollision(DeadEnemy, DeadEnemy);
        // Balls meet the rock, the hero and solids without a layer of their own; they pass the
        // enemies, their own shooter first of all.
        physics.SetLayerCollisionMask(Ball, LayerMask.GetMask(Default, Terrain, Hero));
        // The pet's feet meet only the terrain.
        physics.SetLayerCollisionMask(Pet, LayerMask.GetMask(Terrain));
        // Loot never shoves the hero or the enemies, nor piles on itself.
        physics.SetLayerCollisionMask(Loot, LayerMask.GetMask(Terrain));
        // The hero's own projectiles pass through him.
        physics.IgnoreLayerCollision(Projectile, Hero);
    }
}
