using BenchmarkDotNet.Attributes;
using Delvora.Platform;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;
using Delvora.Platform.TileMaps;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NVec = System.Numerics.Vector2;
using NVec3 = System.Numerics.Vector3;

namespace Delvora.Bench;

/// <summary>
/// One fixed step of a level-sized scene: a 40 × 30-cell cave (merged tile outlines), 60 dynamic
/// bodies patrolling left and right and 30 triggers, through the engine's physics (sync, step,
/// write-back, contact callbacks), against a bare Aether world holding the same shapes and
/// bodies and given the same velocities. The baseline sweeps (continuous collision) in the same
/// steps the engine does, by the same rule: only in a step where some body moves more than 0.4 of
/// its smallest size. A second bare world keeps Aether's default of sweeping in every step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    const int Width = 40, Height = 30, BodyCount = 60, TriggerCount = 30;
    const float Cell = 0.68f, Dt = 0.02f;

    /// <summary>The smallest side of every body (boxes 0.4 wide, circles 0.4 across).</summary>
    const float BodySize = 0.4f;

    HeadlessHost host = null!;
    Physics2D physics = null!;
    readonly List<Rigidbody2D> ours = new();
    BareWorld bare = null!, bareAlwaysSwept = null!;
    int oursStep;

    /// <summary>The same scene straight in Aether: chain loops, bodies, sensors.</summary>
    sealed class BareWorld
    {
        public readonly World World = new(new Vector2(0, -9.81f));
        public readonly List<Body> Bodies = new();
        public int Steps, SweptSteps;

        /// <summary>False: sweep in every step (Aether's default); true: only when a body moves fast, as the engine does.</summary>
        public bool SweepWhenFast;
        bool sweeping = true;

        public void Step()
        {
            Steps++;
            bool fast = false;
            for (int i = 0; i < Bodies.Count; i++)
            {
                var b = Bodies[i];
                b.LinearVelocity = new Vector2(Patrol(i, Steps), b.LinearVelocity.Y);
                fast |= b.Awake && b.LinearVelocity.Length() * Dt > 0.4f * BodySize;
            }
            bool sweep = !SweepWhenFast || fast;
            if (sweep != sweeping)
            {
                sweeping = sweep;
                foreach (var b in World.BodyList)
                    b.IgnoreCCD = !sweep;
            }
            if (sweep)
                SweptSteps++;
            World.Step(Dt);
        }
    }

    sealed class TriggerCounter : Component
    {
        public int Entered, Stayed, Left;
        protected override void OnTriggerEnter2D(Collider2D other) => Entered++;
        protected override void OnTriggerStay2D(Collider2D other) => Stayed++;
        protected override void OnTriggerExit2D(Collider2D other) => Left++;
    }

    [GlobalSetup]
    public void Setup()
    {
        BenchLog.WarningsOnly();
        var solid = Cave(Width, Height, seed: 7);
        var open = new List<(int x, int y)>();
        for (int y = 1; y < Height - 1; y++)
            for (int x = 1; x < Width - 1; x++)
                if (!solid[x, y])
                    open.Add((x, y));
        var rng = new Random(11);
        var spots = open.OrderBy(_ => rng.Next()).Take(BodyCount + TriggerCount).ToList();

        // ----- the engine's scene
        host = new HeadlessHost(frameSeconds: Dt);
        var engine = host.Engine;
        physics = Physics2D.For(engine);
        var terrain = engine.CreateObject("Terrain");
        terrain.tag = "TileMap";
        var map = terrain.AddComponent<Tilemap>();
        map.cellSize = new NVec3(Cell, Cell, 0);
        var ground = new Tile { name = "dirt", solid = true };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (solid[x, y])
                    map.SetTile(new CellPos(x, y), ground);
        terrain.AddComponent<TilemapCollider2D>();
        for (int i = 0; i < BodyCount; i++)
        {
            var (x, y) = spots[i];
            var go = engine.CreateObject("body" + i);
            go.transform.position = new NVec3(Centre(x), Centre(y), 0);
            var rb = go.AddComponent<Rigidbody2D>();
            if (i % 2 == 0)
                go.AddComponent<BoxCollider2D>().size = new NVec(0.4f, 0.4f);
            else
                go.AddComponent<CircleCollider2D>().radius = 0.2f;
            ours.Add(rb);
        }
        for (int i = 0; i < TriggerCount; i++)
        {
            var (x, y) = spots[BodyCount + i];
            var go = engine.CreateObject("trigger" + i);
            go.transform.position = new NVec3(Centre(x), Centre(y), 0);
            var box = go.AddComponent<BoxCollider2D>();
            box.size = new NVec(Cell, Cell);
            box.isTrigger = true;
            go.AddComponent<TriggerCounter>();
        }

        bare = Bare(map, spots, sweepWhenFast: true);
        bareAlwaysSwept = Bare(map, spots, sweepWhenFast: false);

        // Run both past their start-up (first contacts, list growth) before measuring.
        for (int i = 0; i < 500; i++)
        {
            OursStep();
            bare.Step();
            bareAlwaysSwept.Step();
        }
    }

    /// <summary>The scene in a bare world, sweeping in every step or, as the engine does, only in steps where a body moves fast.</summary>
    static BareWorld Bare(Tilemap map, List<(int x, int y)> spots, bool sweepWhenFast)
    {
        var w = new BareWorld { SweepWhenFast = sweepWhenFast };
        var walls = w.World.CreateBody(Vector2.Zero, 0, BodyType.Static);
        foreach (var loop in TileOutlines.Trace(map))
        {
            var verts = new Vertices(loop.Select(p => new Vector2(p.x * Cell, p.y * Cell)));
            walls.CreateFixture(new nkast.Aether.Physics2D.Collision.Shapes.ChainShape(verts, true));
        }
        for (int i = 0; i < BodyCount; i++)
        {
            var (x, y) = spots[i];
            var b = w.World.CreateBody(new Vector2(Centre(x), Centre(y)), 0, BodyType.Dynamic);
            var f = i % 2 == 0 ? b.CreateRectangle(0.4f, 0.4f, 1f, Vector2.Zero) : b.CreateCircle(0.2f, 1f);
            f.Friction = 0.4f;
            b.Mass = 1f;
            b.AngularDamping = 0.05f;
            w.Bodies.Add(b);
        }
        for (int i = 0; i < TriggerCount; i++)
        {
            var (x, y) = spots[BodyCount + i];
            var t = w.World.CreateBody(new Vector2(Centre(x), Centre(y)), 0, BodyType.Static);
            t.CreateRectangle(Cell, Cell, 1f, Vector2.Zero).IsSensor = true;
        }
        return w;
    }

    static float Centre(int cell) => (cell + 0.5f) * Cell;

    /// <summary>A cave: random fill smoothed by a cellular rule, framed by solid cells.</summary>
    static bool[,] Cave(int w, int h, int seed)
    {
        var rng = new Random(seed);
        var solid = new bool[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                solid[x, y] = x == 0 || y == 0 || x == w - 1 || y == h - 1 || rng.NextDouble() < 0.45;
        for (int pass = 0; pass < 4; pass++)
        {
            var next = new bool[w, h];
            for (int x = 0; x < w; x++)
                for (int y = 0; y < h; y++)
                {
                    int n = 0;
                    for (int dx = -1; dx <= 1; dx++)
                        for (int dy = -1; dy <= 1; dy++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h || solid[nx, ny])
                                n++;
                        }
                    next[x, y] = x == 0 || y == 0 || x == w - 1 || y == h - 1 || n >= 5;
                }
            solid = next;
        }
        return solid;
    }

    /// <summary>Patrol velocity of body <paramref name="i"/> at step <paramref name="step"/>: ±2 across, turning every second.</summary>
    static float Patrol(int i, int step) => ((step + i * 7) / 50 % 2 == 0 ? 2f : -2f);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void EngineStep() => OursStep();

    /// <summary>The bare world sweeping in the same steps as the engine: the baseline.</summary>
    [Benchmark(Baseline = true)]
    public void BareAetherStep() => bare.Step();

    /// <summary>The bare world as Aether sets it up, sweeping in every step.</summary>
    [Benchmark]
    public void BareAetherStepAlwaysSwept() => bareAlwaysSwept.Step();

    void OursStep()
    {
        oursStep++;
        for (int i = 0; i < ours.Count; i++)
        {
            var rb = ours[i];
            rb.velocity = new NVec(Patrol(i, oursStep), rb.velocity.Y);
        }
        physics.Step(Dt);
        physics.DispatchContacts();
    }
}
