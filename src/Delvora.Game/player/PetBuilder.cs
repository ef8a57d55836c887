using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Player;

/// <summary>
/// Builds the pet companion of a level, inactive until the level manager hands it the chosen
/// pet's definition:
/// <code>
/// Pet (layer 13): kinematic body, feet trigger, sprite, My_Animator, PetScript
/// </code>
/// The pet's point is its trail point, 0.3 below the hero's origin: 0.275 above the floor he
/// stands on (his soles rest 0.015 above it). The pet sheets put their pivot 6.5 pixels (0.276)
/// above the bottom row, so a pet on the point of a standing hero stands on his floor too.
/// </summary>
public static class PetBuilder
{
    public const string Name = "Pet";


    // ----- feet: narrow, so a wall beside the hero's path is never taken for ground, and reaching
    // only 0.005 below the floor under a point: a pet coming down the hero's track (he slid down a
    // wall) feels the ground only when it is on it, and stops there rather than a step short above.
    public static readonly Vector2 FeetSize = new(0.2f, 0.06f);
    public static readonly Vector2 FeetOffset = new(0f, -0.25f);

    // ----- scene values
    // Twelve frames of trail: the pet walks about one unit behind a running hero (0.1 a step).
    public const int Distance = 12;
    // A jump's first steps rise 0.24 a frame: a tilt of about 20 degrees.
    public const float RotationConst = 90f;
    // The hero runs 0.1 a fixed step, the very default threshold, so his run would read as
    // standing on every frame the sum falls a hair short: half of it tells walking from standing.
    public const float TurnBuffer = 0.05f;

    /// <summary>Builds the (inactive) pet; <paramref name="hero"/> is whom it follows.</summary>
    public static PetScript Build(Engine engine, Transform? hero = null, Transform? parent = null)
    {
        SpriteAtlas.Register(engine.Assets);

        var go = engine.CreateObject(Name, parent);
        go.SetActive(false);
        go.layer = Layers.Pet;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.freezeRotation = true;
        var feet = go.AddComponent<BoxCollider2D>();
        feet.isTrigger = true;
        feet.size = FeetSize;
        feet.offset = FeetOffset;

        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Characters";
        sr.sortingOrder = -1; // behind the hero where they meet
        var animator = go.AddComponent<My_Animator>();
        animator.sr = sr;

        var pet = go.AddComponent<PetScript>();
        pet.distance = Distance;
        pet.rotationConst = RotationConst;
        pet.turnBuffer = TurnBuffer;
        pet.wallMask = LayerMask.GetMask(Layers.Terrain);
        pet.animator = animator;
        pet.sr = sr;
        pet.target = hero;
        return pet;
    }
}
