using Delvora.Platform.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Delvora.Tests.Physics;

/// <summary>
/// The engine's sweep against the library's own: two worlds built alike from a seed, one swept by
/// the library (its bodies' sweep switched on), the other stepped with it off and then swept by
/// <see cref="ContinuousSweep"/>. Every body must agree to the bit after every step.
/// </summary>
public class ContinuousSweepTests
{
    const float Dt = 1f / 50f;

    sealed class Scene
    {
        public readonly World World = new(new Vector2(0, -9.81f));
        public readonly List<Body> Bodies = new();
        public readonly List<Body> Kinematic = new();
    }

    // Trigger shapes are marked by their tag; their contacts are switched off before solving, as
    // the engine does, so the callback also runs inside the sweep's contact updates.
    static void PreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is "trigger" || contact.FixtureB.Tag is "trigger")
            contact.Enabled = false;
    }

    /// <summary>
    /// A closed cave of chain loops with thin one-unit ledges, a static polygon, two kinematic
    /// platforms and dynamic boxes, circles and polygons thrown fast (several units a step), some
    /// of them bullets, with triggers among them.
    /// </summary>
    static Scene Build(int seed, bool librarySweep)
    {
        var rng = new Random(seed);
        var s = new Scene();
        s.World.ContactManager.PreSolve = PreSolve;
        var ground = s.World.CreateBody(Vector2.Zero, 0, BodyType.Static);
        ground.CreateFixture(new ChainShape(new Vertices([new(-20, -2), new(20, -2), new(20, 30), new(-20, 30)]), createLoop: true));
        for (int i = 0; i < 5; i++)
        {
            float x = -15 + i * 7 + (float)rng.NextDouble(), y = 3 + i * 4 + (float)rng.NextDouble() * 2;
            ground.CreateFixture(new ChainShape(new Vertices([new(x, y), new(x + 4, y), new(x + 4, y + 0.3f), new(x, y + 0.3f)]), createLoop: true));
        }
        ground.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(1.5f, 0.4f, new Vector2(0, 12), 0.3f), 1));
        s.Bodies.Add(ground);
        for (int i = 0; i < 2; i++)
        {
            var k = s.World.CreateBody(new Vector2(-8 + 16 * i, 8), 0, BodyType.Kinematic);
            k.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(2f, 0.2f), 1));
            k.LinearVelocity = new Vector2(i == 0 ? 6 : -6, 0);
            s.Bodies.Add(k);
            s.Kinematic.Add(k);
        }
        for (int i = 0; i < 24; i++)
        {
            var b = s.World.CreateBody(new Vector2(-18 + 1.5f * i, 20 + (float)rng.NextDouble() * 8), (float)rng.NextDouble(), BodyType.Dynamic);
            Shape shape = (i % 3) switch
            {
                0 => new PolygonShape(PolygonTools.CreateRectangle(0.2f + (float)rng.NextDouble() * 0.3f, 0.2f), 1),
                1 => new CircleShape(0.15f + (float)rng.NextDouble() * 0.2f, 1),
                _ => new PolygonShape(new Vertices([new(-0.3f, -0.2f), new(0.3f, -0.25f), new(0.35f, 0.1f), new(0, 0.3f), new(-0.3f, 0.15f)]), 1),
            };
            var f = b.CreateFixture(shape);
            f.Friction = 0.4f;
            f.Restitution = i % 4 == 0 ? 0.5f : 0f;
            if (i % 5 == 0)
            {
                var t = b.CreateFixture(new CircleShape(0.4f, 0));
                t.Tag = "trigger";
            }
            b.IsBullet = i % 6 == 0;
            b.FixedRotation = i % 7 == 0;
            b.LinearVelocity = new Vector2((float)(rng.NextDouble() * 40 - 20), -(float)(rng.NextDouble() * 60 + 20));
            b.AngularVelocity = (float)(rng.NextDouble() * 10 - 5);
            s.Bodies.Add(b);
        }
        foreach (var b in s.Bodies)
            b.IgnoreCCD = !librarySweep;
        return s;
    }

    static void Step(Scene s, int step, ContinuousSweep? sweep)
    {
        if (step % 40 == 0)
            foreach (var k in s.Kinematic)
                k.LinearVelocity = -k.LinearVelocity;
        // Throw one body back up now and then, so fast falls go on for the whole run.
        if (step % 25 == 0)
        {
            var b = s.Bodies[3 + step / 25 % (s.Bodies.Count - 3)];
            b.LinearVelocity = new Vector2(b.LinearVelocity.X, 45f);
        }
        s.World.Step(Dt);
        sweep?.Run(Dt);
    }

    static IEnumerable<float> State(Scene s)
    {
        foreach (var b in s.Bodies)
        {
            yield return b.Position.X;
            yield return b.Position.Y;
            yield return b.Rotation;
            yield return b.LinearVelocity.X;
            yield return b.LinearVelocity.Y;
            yield return b.AngularVelocity;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_sweep_gives_the_library_sweeps_results_bit_for_bit(int seed)
    {
        Scene library, ours, none;
        ContinuousSweep sweep;
        // One world at a time in the library (it keeps scratch state in static fields).
        lock (AetherGate.Lock)
        {
            library = Build(seed, librarySweep: true);
            ours = Build(seed, librarySweep: false);
            none = Build(seed, librarySweep: false);
            sweep = new ContinuousSweep(ours.World);
            for (int step = 0; step < 400; step++)
            {
                Step(library, step, null);
                Step(ours, step, sweep);
                Step(none, step, null);
                var expected = State(library).Select(BitConverter.SingleToInt32Bits).ToArray();
                var actual = State(ours).Select(BitConverter.SingleToInt32Bits).ToArray();
                Assert.True(expected.SequenceEqual(actual), $"seed {seed}: the worlds part at step {step}");
            }
        }
        // The scene must need the sweep: without it the same bodies end elsewhere.
        Assert.False(State(library).SequenceEqual(State(none)), "the scene never swept anything");
    }

    [Fact]
    public void Sweeping_a_busy_world_allocates_nothing()
    {
        lock (AetherGate.Lock)
        {
            var s = Build(11, librarySweep: false);
            var sweep = new ContinuousSweep(s.World);
            for (int step = 0; step < 100; step++)
                Step(s, step, sweep);
            // The runtime itself may allocate on this thread now and then (tiering up methods), so
            // a window of steps is tried a few times; an allocation of the sweep's would show in every one.
            var windows = new List<long>();
            int calls = TimeOfImpact.TOICalls;
            for (int attempt = 0, step = 100; attempt < 5; attempt++)
            {
                long swept = 0;
                for (int end = step + 100; step < end; step++)
                {
                    Step(s, step, null);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    sweep.Run(Dt);
                    swept += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                windows.Add(swept);
                if (swept == 0)
                    break;
            }
            Assert.True(TimeOfImpact.TOICalls - calls > 1000, "the sweep should have tested many pairs");
            Assert.True(windows[^1] == 0, "bytes allocated by the sweep per window of 100 steps: " + string.Join(", ", windows));
        }
    }
}
