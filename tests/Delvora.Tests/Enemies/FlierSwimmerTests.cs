/*
 * Runs flying and swimming enemies in one walled hall with real physics and compares their
 * velocity, height and tilt with the direction to the hero. Each test builds its own EnemyFixture,
 * places enemies at offsets from HeroAt, adds Water where needed and then steps the world. The
 * offsets matter: they decide whether the hero is within the flier's reach of 4 and whether a body
 * starts inside the water.
 */
using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Platform;
using Delvora.Platform.Physics;
using Kind = Delvora.Game.Enemies.Enemie.component;

namespace Delvora.Tests.Enemies;

/// <summary>Fliers keep their height until the hero comes close, and fly level over water; swimmers steer only in water.</summary>
public class FlierSwimmerTests
{
    /// <summary>
    /// The hero stands in column 3 with seven open rows above him, so the offsets used below, up to
    /// 8 to the right and 3 up, stay inside the walls.
    /// </summary>
    static readonly string[] Hall =
    [
        "#..................#",
        "#..................#",
        "#..................#",
        "#..................#",
        "#..................#",
        "#..................#",
        "#..................#",
        "#..H...............#",
        "####################",
    ];

    static GameObject Water(EnemyFixture f, Vector2 center, Vector2 size, bool buoyant = false)
    {
        var go = f.Engine.CreateObject("Water");
        go.tag = "Water";
        go.transform.position = new Vector3(center, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        // Only the swimmer test asks for buoyancy. The flier's water is a plain trigger, so the
        // slow rise checked there has to come from the flier itself.
        if (buoyant)
        {
            box.usedByEffector = true;
            go.AddComponent<BuoyancyEffector2D>();
        }
        return go;
    }

    static Vector3 HeroAt(EnemyFixture f) => f.Hero.transform.position;

    [Fact]
    public void A_flier_out_of_reach_hovers_where_it_is_placed()
    {
        using var f = new EnemyFixture(Hall);
        // The distance is √(8² + 3²) ≈ 8.5, well beyond 4. The zero gravity scale checked at the
        // end is what lets it hang there for the 4 seconds of 200 steps.
        var e = f.Place(EnemyFixture.Definition(Kind.FlyChaser), HeroAt(f) + new Vector3(8, 3, 0));
        var at = e.transform.position;
        f.Step(200);
        Assert.True(Vector3.Distance(at, e.transform.position) < 0.01f, $"drifted to {e.transform.position}");
        Assert.Equal(0f, e.rb!.gravityScale);
    }

    [Fact]
    public void A_flier_within_4_flies_straight_at_the_hero_at_its_speed()
    {
        using var f = new EnemyFixture(Hall);
        var def = EnemyFixture.Definition(Kind.FlyChaser);
        def.speed = 1.6f;
        var e = f.Place(def, HeroAt(f) + new Vector3(3, 2, 0));
        f.Step(15);
        // The direction is taken after the steps because it changes as the flier moves. From (3,
        // 2), about 3.6 away, it is in reach from the start.
        var toHero = Vector3.Normalize(HeroAt(f) - e.transform.position);
        var v = e.rb!.velocity;
        Assert.Equal(1.6f, v.Length(), 2);
        Assert.True(Vector2.Dot(Vector2.Normalize(v), new Vector2(toHero.X, toHero.Y)) > 0.99f);
        Assert.True(e.sr!.flipX); // flying left
    }

    [Fact]
    public void A_flier_over_water_flies_level_towards_the_hero_rising_slowly()
    {
        using var f = new EnemyFixture(Hall);
        var start = HeroAt(f) + new Vector3(3, 1.5f, 0);
        // The water is centred on the flier and 8 wide, so at speed 1 the 40 steps (0.8 s) cannot
        // carry it out of the side.
        Water(f, new Vector2(start.X, start.Y), new Vector2(8, 1.5f));
        var e = f.Place(EnemyFixture.Definition(Kind.FlyChaser), start);
        f.Step(40);
        Assert.True(e.GetComponent<FlyChaser>()!.inWater);
        Assert.True(e.transform.position.X < start.X - 0.3f, "did not fly at the hero");
        Assert.True(e.transform.position.Y >= start.Y - 0.01f, "dived at the hero over water");
        Assert.True(e.rb!.velocity.Y is > 0 and < 0.1f, $"vy {e.rb.velocity.Y}");
    }

    [Fact]
    public void A_swimmer_out_of_water_does_not_steer_and_one_in_water_swims_at_the_hero_along_the_line_to_him()
    {
        using var f = new EnemyFixture(Hall);
        var dry = f.Place(EnemyFixture.Definition(Kind.SwimChaser), HeroAt(f) + new Vector3(4, 0.5f, 0));
        f.Step(60);
        // Only X is compared, since a swimmer out of water may still drop to the floor.
        Assert.True(MathF.Abs(dry.transform.position.X - (HeroAt(f).X + 4)) < 0.05f, "a swimmer out of water steered");
        Assert.False(dry.GetComponent<SwimChaser>()!.inWater);

        var poolAt = HeroAt(f) + new Vector3(6, 2.5f, 0);
        Water(f, new Vector2(poolAt.X, poolAt.Y), new Vector2(4, 3), buoyant: true);
        var fish = f.Place(EnemyFixture.Definition(Kind.SwimChaser), poolAt);
        f.Step(30);
        Assert.True(fish.GetComponent<SwimChaser>()!.inWater);
        var d = HeroAt(f) - fish.transform.position;
        var v = fish.rb!.velocity;
        Assert.True(Vector2.Dot(Vector2.Normalize(v), Vector2.Normalize(new Vector2(d.X, d.Y))) > 0.98f, $"v {v}, to hero {d}");
        // The hero is to the left and below, so both negated parts are positive and the tilt is
        // the slope of the line to him. An offset of (-6, -2.5) gives atan(2.5 / 6) ≈ 22.6°.
        // Adding 360 before the remainder keeps both sides within 0 to 360, and they are compared
        // to the whole degree.
        float expected = (360 + MathF.Atan(-d.Y / -d.X) * 57.295776f) % 360;
        Assert.Equal(expected, (fish.transform.localEulerZ + 360) % 360, 0);
    }
}
