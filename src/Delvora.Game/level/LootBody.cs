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
    public const string SolidName = "Solid";

    // A breakable's strongest push (100) over one 0.02 s step gives a coin 5 units/s: it hops up to
    // two thirds of a unit and skids a couple of units. Items and weapons weigh twice as much, so
    // an item's stronger lift (up to 200) tosses it as high as a coin.
    public const float CoinMass = 0.4f;
    public const float ItemMass = 0.8f;
    public const float GravityScale = 2f;
    public const float Drag = 0.5f;
    public static readonly PhysicsMaterial2D Material = new() { friction = 0.4f, bounciness = 0.3f };

    /// <summary>Gives <paramref name="go"/> the loot body of <paramref name="mass"/>, with a solid box of <paramref name="solidSize"/> round its origin.</summary>
    public static Rigidbody2D Add(GameObject go, Vector2 solidSize, float mass)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = mass;
        rb.gravityScale = GravityScale;
        rb.drag = Drag;
        rb.freezeRotation = true;
        var solid = go.Engine.CreateObject(SolidName, go.transform);
        solid.layer = Layers.Loot;
        var box = solid.AddComponent<BoxCollider2D>();
        box.size = solidSize;
        box.sharedMaterial = Material;
        return rb;
    }
}
