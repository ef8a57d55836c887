using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Level;

/// <summary>
/// The body of what a breakable throws out (coins, items, weapons): a weighty, non-turning body
/// that falls and comes to rest on the rock, so a scattered thing can be flung by a force and then
/// lies where it landed. Its solid part sits on a child of the loot layer, which meets only the
/// terrain: loot never shoves the hero or the enemies, nor piles on itself, while the object's
/// own trigger still meets the hero's pickup reach.
/// </summary>
public static class LootBody
{
    public const int LootLayer = 14;
    public const string SolidName = "Solid";

    // A breakable's strongest push (100) over one 0.02 s step gives 5 units/s to this mass:
    // coins hop about a unit and a half, items flung upward (up to 200) a little higher.
    public const float Mass = 0.4f;
    public const float GravityScale = 2f;
    public const float Drag = 0.5f;
    public static readonly PhysicsMaterial2D Material = new() { friction = 0.4f, bounciness = 0.3f };

    /// <summary>The layer rule: loot's solid parts meet the terrain and nothing else.</summary>
    public static void Configure(Engine engine) =>
        Physics2D.For(engine).SetLayerCollisionMask(LootLayer, 1 << LevelGen.CaveRig.TerrainLayer);

    /// <summary>Gives <paramref name="go"/> the loot body, with a solid box of <paramref name="solidSize"/> round its origin.</summary>
    public static Rigidbody2D Add(GameObject go, Vector2 solidSize)
    {
        Configure(go.Engine);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = Mass;
        rb.gravityScale = GravityScale;
        rb.drag = Drag;
        rb.freezeRotation = true;
        var solid = go.Engine.CreateObject(SolidName, go.transform);
        solid.layer = LootLayer;
        var box = solid.AddComponent<BoxCollider2D>();
        box.size = solidSize;
        box.sharedMaterial = Material;
        return rb;
    }
}
