/*
 * Checks how water, lava and acid bodies sit in their pools and what they do to the hero and to an
 * enemy inside them. Each test builds its own small cave, spawns a liquid and steps the physics,
 * then reads lives, sprite bounds and the state of the surface animation. Most tests place the
 * liquid through one helper, which also gives water its size; the pool row test takes its position
 * from the pool planner instead. One step is one 0.02 second frame, so hit times are counted in
 * steps.
 */
using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Tests.Hazards;

/// <summary>Generation's liquid bodies (water, lava, acid) with the hero and enemies in them.</summary>
public class LiquidTests
{
    static readonly string[] Pit =
    [
        "################",
        "#..............#",
        "#..............#",
        "#..............#",
        "#..............#",
        "#H.............#",
        "################",
    ];

    // A pool over the floor of columns 4-12, its top 2.6 units up (the lava and acid body's own size).
    static readonly Vector3 PoolAt = new(8 * HazardCave.CellSize, HazardCave.CellSize + 1.3f, 0);

    /// <summary>
    /// Spawns the liquid centred at PoolAt and hands back its parts. With 0.68-unit cells the
    /// centre is at (5.44, 1.98), so a body 2.6 high runs from the floor at 0.68 up to 3.28. Lava
    /// and acid keep the size of their template; water is sized here.
    /// </summary>
    static (GameObject body, WaterScript liquid, SpriteStateAnimator surface) Pool(HazardCave cave, string path)
    {
        var body = cave.Spawn(path, PoolAt);
        if (path.EndsWith("Water", StringComparison.Ordinal))
        {
            // As the pool placer sizes water: 12 by h in its half-scale units.
            body.GetComponent<SpriteRenderer>()!.size = new Vector2(12, 5.2f);
            // In world units the box is 5.5 by 2.1 against a picture of 6 by 2.6, so the collider
            // is smaller than what is drawn.
            body.GetComponent<Delvora.Platform.Physics.BoxCollider2D>()!.size = new Vector2(11, 4.2f);
        }
        var liquid = body.GetComponent<WaterScript>()!;
        return (body, liquid, liquid.anim!);
    }

    // Where the pool placer spawns them, lava and acid fill rows 6-9 of their block: the picture's
    // top, and the surface strip hanging under it, meet the stepping stones' tops, so neither shows
    // over the rock of row 6; the bottom reaches the pool's floor.
    [Theory]
    [InlineData("Lava", 0)]
    [InlineData("Acid", 0)]
    [InlineData("Acid", 2)]
    public void Lava_and_acid_fill_their_pool_rows_from_the_floor_to_the_stepping_stones_tops(string liquid, int linha)
    {
        using var cave = new HazardCave(Pit);
        var plan = Delvora.Game.LevelGen.PoolBody.Plan(new SharedRandom(1), linha, 3, liquid);
        var body = cave.Spawn("Liquids/" + liquid, plan.position);
        cave.Step(2);

        // Each linha lies 6.8 units, or ten cells, below the one before. For linha 2 the floor is
        // 3.4 - 13.6 = -10.2 and the stones' tops are four cells higher, at -7.48.
        float floor = 3.4f - 6.8f * linha;
        float stonesTop = floor + 4 * HazardCave.CellSize;
        var (min, max) = body.GetComponent<SpriteRenderer>()!.bounds;
        Assert.Equal(stonesTop, max.Y, 3);
        Assert.Equal(floor, min.Y, 3);
        var strip = body.transform.Find("Surface")!.gameObject.GetComponent<SpriteRenderer>()!.bounds;
        Assert.Equal(stonesTop, strip.max.Y, 3);
        Assert.True(strip.min.Y < stonesTop);
    }

    /// <summary>
    /// The hero is put in the pool and left there, so a second hit needs no new entry; it comes
    /// when his blink from the first has run out.
    /// </summary>
    [Theory]
    [InlineData("Liquids/Lava", "LavaRiple")]
    [InlineData("Liquids/Acid", "AcidRiple")]
    public void Lava_and_acid_hurt_the_hero_once_each_blink_for_as_long_as_he_is_in_them(string path, string ripple)
    {
        using var cave = new HazardCave(Pit);
        var (_, liquid, surface) = Pool(cave, path);
        cave.Step(5);
        Assert.True(liquid.takeDamage);
        Assert.NotEqual(ripple, surface.state);

        cave.StandHero(8, 1);
        var hits = new List<int>();
        int life = cave.Hero.life;
        bool rippled = false;
        // Life is compared with the step before, so each loss is noted once, at the step it
        // happened. The ripple is latched with |= because the state may have moved on by the last
        // step.
        for (int step = 1; step <= 90; step++)
        {
            cave.Step();
            if (cave.Hero.life < life)
                hits.Add(step);
            life = cave.Hero.life;
            rippled |= surface.state == ripple;
        }
        // Ninety steps must hold a second hit but not a third. This ties the window to blinkSteps:
        // at 44 or fewer a third hit would fall inside it, so change the two together.
        Assert.Equal(2, hits.Count);
        Assert.InRange(hits[0], 1, 2);
        Assert.InRange(hits[1] - hits[0], cave.Hero.blinkSteps, cave.Hero.blinkSteps + 1);
        Assert.True(rippled);
    }

    [Fact]
    public void Water_does_not_hurt_the_hero_it_splashes_when_he_falls_in()
    {
        using var cave = new HazardCave(Pit);
        var (_, liquid, surface) = Pool(cave, "Liquids/Water");
        cave.Step(5);
        Assert.False(liquid.takeDamage);
        Assert.Equal("waterStill", surface.state);
        cave.StandHero(8, 4);
        Assert.True(cave.RunUntil(() => surface.state == "WaterRiple", 60), "no splash");
        // Well past the 90 steps in which lava and acid hurt him twice, so harm from water would
        // have shown.
        cave.Step(150);
        Assert.Equal(3, cave.Hero.life);
    }

    /// <summary>
    /// The enemy has no blink to protect it as the hero does: five lives go in five steps running.
    /// Twelve steps leave room for a late first hit.
    /// </summary>
    [Theory]
    [InlineData("Liquids/Lava", true)]
    [InlineData("Liquids/Acid", true)]
    [InlineData("Liquids/Water", false)]
    public void An_enemy_in_lava_or_acid_loses_a_life_a_step_until_it_dies_and_water_spares_it(string path, bool dies)
    {
        using var cave = new HazardCave(Pit);
        Pool(cave, path);
        var em = cave.PlaceEnemy(new Enemie { name = "Wader", maxLife = 5 }, new Vector3(9 * HazardCave.CellSize, 1.2f, 0));
        var lives = new List<int>();
        for (int step = 0; step < 12; step++)
        {
            cave.Step();
            lives.Add(em.life);
        }
        if (dies)
        {
            Assert.True(em.dead);
            Assert.Equal([4, 3, 2, 1, 0], lives.Where(l => l < 5).Take(5));
            // Five lives lost without a gap: if 4 is first seen at index 1, 0 must be at index 5.
            // A skipped step would push the zero later.
            Assert.Equal(lives.IndexOf(4) + 4, lives.IndexOf(0));
        }
        else
        {
            Assert.False(em.dead);
            Assert.All(lives, l => Assert.Equal(5, l));
        }
    }

    [Fact]
    public void The_surface_lies_along_the_top_of_the_body_whatever_its_size()
    {
        using var cave = new HazardCave(Pit);
        var (body, liquid, _) = Pool(cave, "Liquids/Water");
        // The lava keeps its own size while the water was resized, which gives two different
        // bodies to compare. Ten units up, its bottom is near 10.68, clear of the water's top at
        // 3.28.
        var lava = cave.Spawn("Liquids/Lava", PoolAt + new Vector3(0, 10, 0));
        cave.Step(2);
        foreach (var b in new[] { body, lava })
        {
            var (min, max) = b.GetComponent<SpriteRenderer>()!.bounds;
            var strip = b.transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>()!;
            var (smin, smax) = strip.bounds;
            Assert.Equal(min.X, smin.X, 2);
            Assert.Equal(max.X, smax.X, 2);
            // The strip has to straddle or touch the body's top edge, not match it exactly.
            Assert.InRange(max.Y, smin.Y, smax.Y);
        }
        Assert.Equal(Liquid.water, liquid.liquid);
    }
}
