/*
 * Lets walkers move through small maps and judges them by where they went, not by their inner
 * decisions. Follow steps the world and returns a Track of the extremes and turns, which the wall
 * and ledge tests compare with positions worked out from the map's columns. The other two tests
 * step the world themselves, to watch the facing of the sprite and the freezing far from the hero.
 * One step is 0.02 s, so 900 steps are 18 seconds.
 */
using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Platform.Physics;
using Kind = Delvora.Game.Enemies.Enemie.component;

namespace Delvora.Tests.Enemies;

/// <summary>Walkers and chasers on small hand-made maps with real physics.</summary>
public class WalkerTests
{
    // The hero watches from a shelf above, within 10 of the walker but out of its way.
    static readonly string[] Room =
    [
        "......H.....",
        "....#####...",
        "#..........#",
        "#.E........#",
        "############",
    ];

    /// <summary>
    /// The ledge covers columns 2 to 7, so it runs from x = 1.36 to 5.44 with its top at 2.72. The
    /// hero stands on the floor below.
    /// </summary>
    static readonly string[] Ledge =
    [
        "..............",
        "...E..........",
        "..######......",
        "..............",
        "..........H...",
        "##############",
    ];

    sealed record Track(float minX, float maxX, float minY, int turns);

    /// <summary>
    /// The enemy must already have a Walker. A turn is a change of direction between two steps,
    /// counted from the direction held before the first one.
    /// </summary>
    static Track Follow(EnemyFixture f, EnemieManager e, int steps)
    {
        var walker = e.GetComponent<Walker>()!;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue;
        int turns = 0, last = walker.direction;
        for (int i = 0; i < steps; i++)
        {
            f.Step();
            var p = e.transform.position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            if (walker.direction != last)
                turns++;
            last = walker.direction;
        }
        return new Track(minX, maxX, minY, turns);
    }

    [Fact]
    public void A_walker_turns_at_each_wall_and_walks_the_room_back_and_forth()
    {
        using var f = new EnemyFixture(Room);
        var e = f.Place(EnemyFixture.Definition(Kind.Walker), f.Spot());
        var t = Follow(f, e, 900);

        // The inner faces of the walls, at 0.68 and 7.48. The walker's origin must turn between
        // 0.2 and 0.45 from each: nearer means it entered the wall, farther means it turned too
        // early.
        float left = EnemyFixture.Cell, right = 11 * EnemyFixture.Cell;
        Assert.True(t.minX > left + 0.2f && t.maxX < right - 0.2f, $"walked into the walls: {t}");
        Assert.True(t.minX < left + 0.45f && t.maxX > right - 0.45f, $"did not reach both walls: {t}");
        Assert.True(t.turns >= 4, $"turned {t.turns} times in 18 s");
    }

    [Fact]
    public void A_walker_on_a_one_block_ledge_turns_at_both_edges_and_never_falls()
    {
        using var f = new EnemyFixture(Ledge);
        var e = f.Place(EnemyFixture.Definition(Kind.Walker), f.Spot());
        var t = Follow(f, e, 900);

        float top = 4 * EnemyFixture.Cell;
        // A standing walker's origin is 0.34 above the ledge, at about 3.06, so the limit of 2.92
        // allows a little jitter but no fall.
        Assert.True(t.minY > top + 0.2f, $"fell off the ledge: {t}");
        Assert.True(t.minX < 2 * EnemyFixture.Cell + 0.3f && t.maxX > 8 * EnemyFixture.Cell - 0.3f, $"did not walk to both edges: {t}");
        Assert.True(t.turns >= 4, $"turned {t.turns} times in 18 s");
    }

    [Fact]
    public void A_walker_faces_the_way_it_walks()
    {
        using var f = new EnemyFixture(Room);
        var e = f.Place(EnemyFixture.Definition(Kind.Walker), f.Spot());
        var sr = e.sr!;
        var signs = new Queue<int>();
        int checkedSteps = 0;
        for (int i = 0; i < 600; i++)
        {
            f.Step();
            float vx = e.rb!.velocity.X;
            // Slow steps, as around a turn, are entered as 0. A single 0 stops the judging until
            // it has left the window of 8.
            signs.Enqueue(MathF.Abs(vx) > 0.5f ? Math.Sign(vx) : 0);
            if (signs.Count > 8)
                signs.Dequeue();
            // Facing is re-decided at most every 6 steps: judge it after 8 steps of walking one way.
            if (signs.Count == 8 && signs.All(s => s == signs.Peek() && s != 0))
            {
                Assert.Equal(vx < 0, sr.flipX);
                checkedSteps++;
            }
        }
        // Without this the test would pass even if the walker never walked steadily and no facing
        // was ever compared.
        Assert.True(checkedSteps > 100, $"{checkedSteps} steps of steady walking");
    }

    [Fact]
    public void A_walker_far_from_the_hero_freezes_and_wakes_when_he_comes_within_10()
    {
        using var f = new EnemyFixture(Room);
        var e = f.Place(EnemyFixture.Definition(Kind.Walker), f.Spot());
        f.Step(30);
        f.HeroAway();
        f.Step(20);
        Assert.Equal(RigidbodyType2D.Static, e.rb!.bodyType);
        var frozenAt = e.transform.position;
        f.Step(50);
        // Exact equality is meant: a static body must not move at all in 50 steps.
        Assert.Equal(frozenAt, e.transform.position);

        // Puts the hero back above his shelf, about 3.9 from the walker's starting cell and so
        // well within 10.
        f.Hero.transform.position = f.Spot() + new Vector3(3, 2.5f, 0);
        f.Step(15);
        Assert.Equal(RigidbodyType2D.Dynamic, e.rb.bodyType);
        f.Step(40);
        Assert.True(Vector3.Distance(frozenAt, e.transform.position) > 0.1f, "did not walk again");
    }
}
