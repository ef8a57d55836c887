/*
 * Checks what cobwebs, spikes and droppers do to the hero and to loose bodies in a long, low room.
 * Each test builds its own cave, spawns one trap from its template and moves the hero by hand or
 * by a button press, then follows positions, speeds, drag and lives step by step. Many
 * measurements are taken inside the condition passed to RunUntil, so that lambda both records and
 * decides when to stop. Waits longer than the hero's blink give a second hit the chance to show.
 */
using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Hazards;

/// <summary>Cobwebs, spikes and droppers, placed from their templates into a cave with real physics.</summary>
public class TrapTests
{
    // A long, low room: floor on row 0, ceiling on row 6.
    static readonly string[] Room =
    [
        "##################",
        "#................#",
        "#................#",
        "#................#",
        "#................#",
        "#H...............#",
        "##################",
    ];

    // ----- cobwebs

    [Fact]
    public void A_web_slows_the_hero_while_he_is_in_it_and_not_after()
    {
        // Runs the hero through a web that fills cell (8, 1), from x 5.44 to 6.12, and sorts his
        // movement per step into before, inside and after.
        using var cave = new HazardCave(Room);
        var web = cave.Spawn(HazardTemplates.WebPath, HazardCave.Cell(8, 1) + new Vector3(0.34f, 0.34f, 0));
        var shake = web.GetComponent<SpriteStateAnimator>()!;
        cave.Step(20);
        cave.Hero.PressButtonRight();
        float webLeft = 8 * HazardCave.CellSize, webRight = 9 * HazardCave.CellSize;
        var before = new List<float>();
        var inside = new List<float>();
        var after = new List<float>();
        float last = cave.HeroAt.X;
        bool shook = false;
        Assert.True(cave.RunUntil(() =>
        {
            float x = cave.HeroAt.X, moved = x - last;
            last = x;
            // He counts as before the web from x 2.04, when he is up to speed, until his front at
            // x + 0.27 is within 0.3 of it. Inside runs from 5.74 to 6.02, and after starts at
            // 6.69. Steps between these ranges are dropped, since he is slowing down or speeding
            // up there.
            if (x + 0.27f < webLeft - 0.3f && x > 3 * HazardCave.CellSize)
                before.Add(moved);
            else if (x > webLeft + 0.3f && x < webRight - 0.1f)
                inside.Add(moved);
            else if (x - 0.27f > webRight + 0.3f)
                after.Add(moved);
            // Latched, because the shake may be over by the time he reaches the far side.
            shook |= shake.state == HazardTemplates.WebShakeState;
            return x > 14 * HazardCave.CellSize;
        }, 600), "the hero never got through the web");

        Assert.NotEmpty(inside);
        // A web must take at least a quarter off his pace. The next check wants the old pace back
        // to two decimals, so no slowing may remain.
        Assert.True(inside.Average() < 0.75f * before.Average(), $"in the web {inside.Average():0.000} a step, outside {before.Average():0.000}");
        Assert.Equal(before.Average(), after.Average(), 2);
        Assert.Equal(0, cave.Hero.rb.drag);
        Assert.True(shook, "the web did not shake as the hero pushed in");
    }

    [Fact]
    public void The_hero_floats_down_through_a_web_and_falls_freely_below_it()
    {
        using var cave = new HazardCave(Room);
        cave.Spawn(HazardTemplates.WebPath, HazardCave.Cell(8, 4) + new Vector3(0.34f, 0.34f, 0));
        // Starts him just above a web in cell (8, 4), whose bottom is at 2.72, so he sinks through
        // it from rest.
        cave.PutHero(HazardCave.Cell(8, 5) + new Vector3(0.34f, 0.2f, 0));
        float webBottom = 4 * HazardCave.CellSize;
        float fastestInside = 0;
        Assert.True(cave.RunUntil(() =>
        {
            // Drag above zero marks the steps in which the web holds him, so free fall doesn't
            // count towards the fastest speed inside.
            if (cave.Hero.rb.drag > 0)
                fastestInside = MathF.Max(fastestInside, -cave.Hero.rb.velocity.Y);
            return cave.HeroAt.Y + 0.56f < webBottom - 0.2f;
        }, 400));
        // Gives him a moment of free fall, so that his speed can pass the fastest one in the web.
        cave.Step(3);
        Assert.True(fastestInside < 2.5f, $"fell at {fastestInside:0.00} inside the web");
        Assert.Equal(0, cave.Hero.rb.drag);
        Assert.True(-cave.Hero.rb.velocity.Y > fastestInside, "below the web he should fall faster than in it");
    }

    /// <summary>
    /// The web's drag replaces the body's own instead of adding to it: 0.5 becomes 25, not 25.5,
    /// and 0.5 comes back on leaving. A body tagged Spider is left alone.
    /// </summary>
    [Theory]
    [InlineData("Untagged", 0f, 25f, 0f)]
    [InlineData("Untagged", 0.5f, 25f, 0.5f)]
    [InlineData("Spider", 0f, 0f, 0f)]
    public void A_web_drags_bodies_that_enter_and_gives_back_their_drag_when_they_leave(string tag, float drag, float insideDrag, float afterDrag)
    {
        using var cave = new HazardCave(Room);
        var at = HazardCave.Cell(8, 3) + new Vector3(0.34f, 0.34f, 0);
        cave.Spawn(HazardTemplates.WebPath, at);
        var thing = cave.Engine.CreateObject("Thing");
        thing.tag = tag;
        thing.transform.position = at + new Vector3(0, 2, 0);
        var rb = thing.AddComponent<Rigidbody2D>();
        // With no gravity the body stays where it is put, so entering and leaving depend on the
        // moves below. Two steps after each move let the physics notice the contact.
        rb.gravityScale = 0;
        rb.drag = drag;
        thing.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
        cave.Step(2);
        thing.transform.position = at;
        cave.Step(2);
        Assert.Equal(insideDrag, rb.drag);
        thing.transform.position = at + new Vector3(0, 2, 0);
        cave.Step(2);
        Assert.Equal(afterDrag, rb.drag);
    }

    // ----- spikes

    [Fact]
    public void Spikes_hurt_the_hero_when_he_lands_on_them_once_per_touch()
    {
        // Drops him from two cells above the spikes. Unlike lava, they don't hurt again while he
        // stays on them.
        using var cave = new HazardCave(Room);
        cave.Spawn(HazardTemplates.SpikesPath, HazardCave.Cell(6, 1) + new Vector3(0.34f, 0.2f, 0));
        cave.StandHero(6, 3);
        Assert.True(cave.RunUntil(() => cave.Hero.life < 3, 100), "the spikes did not hurt");
        Assert.Equal(2, cave.Hero.life);
        // Waits until his blink is over; before that a second hit would be hidden by it.
        cave.Step(cave.Hero.blinkSteps + 20);
        Assert.Equal(2, cave.Hero.life);
    }

    // ----- droppers

    // The dropper's placement point: 0.86 under the ceiling (row 6), over column 8.
    static readonly Vector3 DropperAt = HazardCave.Cell(8, 4) + new Vector3(0.34f, 0.5f, 0);

    /// <summary>
    /// The area, child 0, serves as the sign of breaking: it is active while the icicle is whole
    /// and inactive once it has broken. The hero is hurt before the break is seen, and the collider
    /// must be off afterwards.
    /// </summary>
    [Fact]
    public void An_icicle_hangs_until_the_hero_passes_below_then_falls_on_him_and_breaks_for_good()
    {
        using var cave = new HazardCave(Room);
        var icicle = cave.Spawn(HazardTemplates.DropperPath, DropperAt);
        var area = icicle.transform.GetChild(0).gameObject;
        var anim = icicle.GetComponent<SpriteStateAnimator>()!;
        cave.Step(50);
        Assert.Equal(DropperAt.Y, icicle.transform.position.Y, 3);

        cave.StandHero(8, 1);
        Assert.True(cave.RunUntil(() => cave.Hero.life < 3, 100), "the icicle did not fall on the hero");
        Assert.True(cave.RunUntil(() => !area.activeSelf, 100), "the icicle did not break");
        Assert.Equal(dropController.BreakState, anim.state);
        Assert.False(icicle.GetComponent<PolygonCollider2D>()!.enabled);

        // Broken, it no longer hurts nor falls again, however long the hero stays.
        cave.Step(cave.Hero.blinkSteps + 60);
        Assert.Equal(2, cave.Hero.life);
        Assert.False(area.activeSelf);
    }

    /// <summary>
    /// Reuse is nothing more than switching the object off and on, so activation itself has to
    /// restore the area, the collider, the place and the idle state.
    /// </summary>
    [Fact]
    public void A_broken_icicle_used_again_hangs_whole_at_its_place_and_falls_again()
    {
        using var cave = new HazardCave(Room);
        var icicle = cave.Spawn(HazardTemplates.DropperPath, DropperAt);
        var area = icicle.transform.GetChild(0).gameObject;
        cave.StandHero(8, 1);
        Assert.True(cave.RunUntil(() => !area.activeSelf, 200), "the icicle did not break");
        // He has to be out from under it before it is reused, or it would fall again before the
        // checks that it hangs whole.
        cave.StandHero(2, 1);
        cave.Step(cave.Hero.blinkSteps + 5);

        icicle.SetActive(false);
        icicle.SetActive(true);
        cave.Step(20);
        Assert.True(area.activeSelf);
        Assert.True(icicle.GetComponent<PolygonCollider2D>()!.enabled);
        Assert.Equal(DropperAt.Y, icicle.transform.position.Y, 3);
        Assert.Equal("idle", icicle.GetComponent<SpriteStateAnimator>()!.state);

        cave.StandHero(8, 1);
        Assert.True(cave.RunUntil(() => cave.Hero.life < 3, 100), "the icicle used again did not fall");
    }

    /// <summary>
    /// A dropper built with destroyOnImpact false goes back up instead of breaking, and can fall
    /// any number of visits later.
    /// </summary>
    [Fact]
    public void A_falling_block_comes_down_at_its_speed_rises_back_and_falls_again_on_the_next_visit()
    {
        using var cave = new HazardCave(Room);
        // Registers this variant under a test path, which must be done before the spawn that looks
        // it up.
        cave.Engine.Templates.Register("Test/Block", go => HazardTemplates.BuildDropper(go, destroyOnImpact: false));
        var block = cave.Spawn("Test/Block", DropperAt);
        var rb = block.GetComponent<Rigidbody2D>()!;
        cave.Step(20);
        // Home is measured after the block has settled, not taken from the placement point.
        float home = block.transform.position.Y;

        // Beside the block's path, inside its area.
        cave.PutHero(new Vector3(DropperAt.X + 0.5f, 0.68f + HeroBuilder.SoleDepth + 0.01f, 0));
        float lowest = home, fastestDown = 0;
        Assert.True(cave.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, block.transform.position.Y);
            fastestDown = MathF.Max(fastestDown, -rb.velocity.Y);
            return rb.velocity.Y > 1;
        }, 200), "the block never rose again");
        // The speed is capped: the fastest fall must be 2.5 to two decimals, however far the block
        // has come.
        Assert.Equal(2.5f, fastestDown, 2);
        Assert.True(lowest < 0.68f + 0.1f, $"the block stopped at {lowest:0.00}, above the floor");

        // The hero leaves while it rises: it goes back up and stays there.
        cave.StandHero(2, 1);
        // Both conditions are needed: height alone could be met while it still moves, and low
        // speed alone also holds where it turns at the floor.
        Assert.True(cave.RunUntil(() => block.transform.position.Y > home - 0.05f && MathF.Abs(rb.velocity.Y) < 0.1f, 200));
        cave.Step(100);
        Assert.Equal(home, block.transform.position.Y, 1);

        cave.PutHero(new Vector3(DropperAt.X + 0.5f, 0.68f + HeroBuilder.SoleDepth + 0.01f, 0));
        Assert.True(cave.RunUntil(() => block.transform.position.Y < home - 1, 100), "the block did not fall on the next visit");
    }
}
