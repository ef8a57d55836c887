/*
 * Runs small worlds built with PhysicsScene through many fixed steps and checks what the stepping
 * itself promises: no allocation once warm, the same results on several threads as alone, no
 * tunnelling of a fast pellet, and no motion at time scale zero. A test lays terrain and bodies,
 * calls Steps, then reads positions, callback counts or allocated bytes. Tumble is the scenario of
 * the threading test, run once alone for the reference and then in parallel.
 */
using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Physics;

public class SteppingTests
{
    sealed class Patrol : Component
    {
        public int Stayed;
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            // The direction flips every 40 steps: counts 0 to 39 give 2, 40 to 79 give -2. Y is
            // passed through so that gravity and landing still act on the walker.
            rb.velocity = new Vector2((Time.fixedStepCount / 40 % 2 == 0) ? 2f : -2f, rb.velocity.Y);
        }
        protected override void OnTriggerStay2D(Collider2D other) => Stayed++;
        protected override void OnCollisionStay2D(Collision2D collision) => Stayed++;
    }

    [Fact]
    public void Steady_stepping_with_contacts_allocates_nothing()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -10, 10);
        PhysicsScene.FillColumn(map, -10, 1, 5);
        PhysicsScene.FillColumn(map, 10, 1, 5);
        var walkers = new List<Patrol>();
        for (int i = 0; i < 8; i++)
        {
            var (go, body, _) = s.Box("walker" + i, new Vector2(-5 + i * 1.3f, 1.2f), new Vector2(0.4f, 0.4f));
            body.freezeRotation = i % 2 == 0;
            walkers.Add(go.AddComponent<Patrol>());
            s.Trigger("zone" + i, new Vector2(-5 + i * 1.3f, 1f), new Vector2(0.5f, 0.5f));
        }
        // Warm-up outside the measured windows, so that buffers growing and methods compiled on
        // first use are not charged to them.
        s.Steps(300);

        // The runtime itself may allocate on this thread now and then (tiering up methods under
        // load), so a window of steps is tried a few times; a per-step allocation of ours would
        // show in every window.
        var windows = new List<long>();
        for (int attempt = 0; attempt < 5; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Steps(200);
            // The difference is computed before Add runs and the next reading comes after it, so
            // growth of this list is not counted.
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (windows[^1] == 0)
                break;
        }

        // A scene without contacts could pass the allocation check for nothing. Eight walkers over
        // at least 500 steps make 4000 walker-steps, so the bound asks for one callback in four.
        Assert.True(walkers.Sum(w => w.Stayed) > 1000, "the scene should be full of contacts");
        Assert.True(windows[^1] == 0, "bytes allocated per window of 200 steps: " + string.Join(", ", windows));
    }

    /// <summary>Boxes sliding and tumbling on a tile floor; the final positions, to compare runs.</summary>
    static float[] Tumble()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -20, 20);
        PhysicsScene.FillColumn(map, -20, 1, 4);
        PhysicsScene.FillColumn(map, 20, 1, 4);
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < 24; i++)
        {
            var (_, body, _) = s.Box("box" + i, new Vector2(-12 + i, 1.5f + i % 3 * 0.5f), new Vector2(0.4f, 0.4f));
            // Even boxes go right and odd ones left, so neighbours meet each other as well as the
            // floor.
            body.velocity = new Vector2(i % 2 == 0 ? 3f : -3f, 0);
            body.angularVelocity = 200;
            bodies.Add(body);
        }
        s.Steps(400);
        // Three floats per body, 72 in all, copied before the using disposes the scene.
        return bodies.SelectMany(b => new[] { b.position.X, b.position.Y, b.rotation }).ToArray();
    }

    [Fact]
    public void Worlds_stepping_on_several_threads_at_once_give_the_same_results_as_alone()
    {
        // The library keeps scratch shapes in static fields; unguarded, parallel worlds corrupt each other's chain contacts.
        var alone = Tumble();
        var results = new float[8][];
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => results[i] = Tumble());
        Assert.All(results, r => Assert.Equal(alone, r));
    }

    [Fact]
    public void A_fast_small_body_does_not_pass_through_a_floor_one_tile_thick()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -3, 3);
        var ball = s.Engine.CreateObject("pellet");
        ball.transform.position = new Vector3(0.3f, 5, 0);
        var body = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().radius = 0.05f;
        body.velocity = new Vector2(0, -60); // 1.2 units per step against a floor 0.68 thick
        s.Steps(30);
        // At rest the centre is near 0.73, the floor top at 0.68 plus the radius 0.05; a pellet
        // that got through would be below the range.
        Assert.InRange(ball.transform.position.Y, PhysicsScene.Cell, PhysicsScene.Cell + 0.2f);
    }

    [Fact]
    public void Time_scale_zero_stops_the_world()
    {
        using var s = new PhysicsScene();
        var (go, _, _) = s.Box("box", Vector2.Zero, new Vector2(0.2f, 0.2f));
        s.Steps(5);
        float y = go.transform.position.Y;
        s.Engine.Time.timeScale = 0f;
        s.Steps(20);
        // The box has no floor and is already falling, so a single simulated step would change Y;
        // hence the exact comparison.
        Assert.Equal(y, go.transform.position.Y);
    }
}
