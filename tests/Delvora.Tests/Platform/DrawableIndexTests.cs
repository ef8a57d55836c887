/*
 * Tests `Drawables.Near` by comparing it with a slow, plain reference: `Walk` goes over every
 * component and `InReach` decides which ones the box touches. `Indexed` puts the index's answer
 * through the same filter, and `AssertSame` demands equal sequences. The tests move, reparent,
 * destroy and rescale objects between queries, since the index has to follow changes made after
 * its first answer. Others measure allocated bytes, look for references kept after destruction,
 * and query from inside a renderer while interpolated poses are in place.
 */
using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;
using Delvora.Platform.Physics;
using Delvora.Platform.TileMaps;

namespace Delvora.Tests.Platform;

/// <summary>
/// The engine's index of drawables by place: whatever happens to the scene, a query gives every
/// drawable a walk over all objects would find in reach of the box, in the walk's order, and
/// leaves out most of what is far away.
/// </summary>
public class DrawableIndexTests
{
    /// <summary>
    /// The three differ in size and in the settings that follow it, so their reach differs, and
    /// only the last has a border. Tests choose by position in this array.
    /// </summary>
    static readonly Sprite[] Sprites =
    [
        new(new Texture(16, 16, new byte[16 * 16 * 4]), new PixelRect(0, 0, 16, 16), new Vector2(8, 8), 16f),
        new(new Texture(64, 32, new byte[64 * 32 * 4]), new PixelRect(0, 0, 64, 32), new Vector2(0, 0), 16f),
        new(new Texture(8, 40, new byte[8 * 40 * 4]), new PixelRect(0, 0, 8, 40), new Vector2(4, 40), 8f, border: new SliceBorder(2, 2, 2, 2)),
    ];

    /// <summary>True when a walk over every drawable would keep this one for the box: its reach touches it.</summary>
    internal static bool InReach(Component c, Vector2 min, Vector2 max)
    {
        // Repeats the drawing rules by hand, apart from the index, so a mistake in the index
        // cannot hide in both sides of the comparison. A new kind of drawable needs its own case
        // here, or the default drops it from both lists unseen.
        switch (c)
        {
            case SpriteRenderer sr:
                // With no sprite there is nothing to draw, so the renderer belongs in no answer.
                if (sr.sprite == null)
                    return false;
                var placement = Placement.Of(sr.transform);
                float reach = sr.Reach(placement);
                // This has to come before `Touches`: an infinite scale can lead to NaN, every
                // comparison with NaN is false, and the sprite would then count as out of reach
                // everywhere instead of in reach everywhere.
                if (!float.IsFinite(reach) || !float.IsFinite(placement.position.X) || !float.IsFinite(placement.position.Y))
                    return true;
                return Touches(placement.position, reach, min, max);
            case PointLight2D light:
                var p = light.transform.position;
                return Touches(new Vector2(p.X, p.Y), light.radius, min, max);
            // These two count for every box, wherever their transform is.
            case GradientQuad or Tilemap:
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Treats the drawable as a square reaching `reach` to each side of `at`, edges included. At X
    /// 10 with reach 2, a box starting at X 12 is touched (12 &gt;= 12), one starting at 12.1 is
    /// not.
    /// </summary>
    static bool Touches(Vector2 at, float reach, Vector2 min, Vector2 max) =>
        at.X + reach >= min.X && at.X - reach <= max.X && at.Y + reach >= min.Y && at.Y - reach <= max.Y;

    /// <summary>What a walk over every object and component keeps, in the walk's order.</summary>
    internal static List<Component> Walk(Engine e, Vector2 min, Vector2 max) =>
        e.Objects.SelectMany(o => o.Components).Where(c => InReach(c, min, max)).ToList();

    /// <summary>
    /// `Near` may return more than the box needs, so the surplus is filtered out before comparing.
    /// A missing drawable or a wrong order still shows; how much surplus there is has to be tested
    /// separately, by the length of the raw answer.
    /// </summary>
    internal static List<Component> Indexed(Engine e, Vector2 min, Vector2 max) =>
        e.Drawables.Near(min, max).ToArray().Where(c => InReach(c, min, max)).ToList();

    /// <summary>
    /// `SequenceEqual` compares order as well as content. `when` tells which step of a long test
    /// failed.
    /// </summary>
    static void AssertSame(Engine e, Vector2 min, Vector2 max, string when)
    {
        var walk = Walk(e, min, max);
        var index = Indexed(e, min, max);
        Assert.True(walk.SequenceEqual(index),
            $"{when}: the walk keeps [{string.Join(", ", walk.Select(Describe))}], the index [{string.Join(", ", index.Select(Describe))}]");
    }

    static string Describe(Component c) => $"{c.GetType().Name} of {c.gameObject.name}";

    static SpriteRenderer AddSprite(Engine e, string name, Vector2 at, Transform? parent = null, int sprite = 0)
    {
        var go = e.CreateObject(name, parent);
        // Set after parenting and through the world position, so `at` is a place in the scene even
        // under a moved parent.
        go.transform.position = new Vector3(at, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites[sprite];
        return sr;
    }

    [Fact]
    public void A_query_gives_what_is_near_and_leaves_out_what_is_far()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        // 100 columns by 10 rows, 1000 sprites in all.
        for (int x = 0; x < 200; x += 2)
            for (int y = 0; y < 40; y += 4)
                AddSprite(e, $"block {x},{y}", new Vector2(x, y));
        var min = new Vector2(20, 10);
        var max = new Vector2(32, 17);
        var near = e.Drawables.Near(min, max).ToArray();
        // The lower bound is what the walk needs, the upper one a fifth of the scene. Columns 20
        // to 32 and rows 12 and 16 already put 14 sprite positions inside the box, so an empty
        // answer cannot pass.
        Assert.InRange(near.Length, Walk(e, min, max).Count, 200);
        AssertSame(e, min, max, "at the start");
        Assert.Equal((1000, 0), e.Drawables.Counts);
    }

    [Fact]
    public void Moving_a_parent_carries_its_children_into_and_out_of_the_box()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var root = e.CreateObject("cart");
        var rider = AddSprite(e, "rider", new Vector2(0.5f, 1), root.transform);
        // The lamp hangs two levels below the cart, so a change to the cart has to travel through
        // the rider to reach it.
        var lamp = e.CreateObject("lamp", rider.transform).AddComponent<PointLight2D>();
        var min = new Vector2(50, -5);
        var max = new Vector2(60, 5);
        // This query comes before the move on purpose: the index has already answered once and
        // must notice that the cart's children moved, though only the cart was touched.
        Assert.Empty(Indexed(e, min, max));
        root.transform.position = new Vector3(55, 0, 0);
        Assert.Equal(new Component[] { rider, lamp }, Indexed(e, min, max));
        // The rider's offset of (0.5, 1) becomes (-10, 20), which puts it at (45, 20) with a reach
        // that has grown too. Position and reach both have to be refreshed.
        root.transform.localScale = new Vector3(-20, 20, 1);
        AssertSame(e, min, max, "grown and mirrored");
        root.transform.localEulerZ = 90;
        AssertSame(e, min, max, "turned");
        root.transform.position = new Vector3(-300, 0, 0);
        Assert.Empty(Indexed(e, min, max));
        // Scaled by 20, the rider's offset is 10 along one axis and 20 along the other, so this
        // box around the cart at -300 holds it whichever way it was turned.
        AssertSame(e, new Vector2(-320, -40), new Vector2(-280, 40), "far off");
    }

    [Fact]
    public void Moving_about_the_scene_and_asking_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        for (int x = 0; x < 120; x += 3)
            for (int y = 0; y < 30; y += 3)
                AddSprite(e, $"block {x},{y}", new Vector2(x, y));
        var hero = AddSprite(e, "hero", new Vector2(1, 1), sprite: 1);
        var light = e.CreateObject("glow", hero.transform).AddComponent<PointLight2D>();
        var box = new Vector2(13, 7);
        int seen = 0;
        // Moves the hero in steps of 0.7 while the sine sways it up and down by 1, so it keeps
        // changing place in both directions. The light's radius runs from 1 to just under 4 and
        // starts over, so reach changes along with position.
        void Run(float y)
        {
            for (float x = 0; x < 120; x += 0.7f)
            {
                hero.transform.position = new Vector3(x, y + MathF.Sin(x), 0);
                light.radius = 1 + x % 3;
                var at = new Vector2(hero.transform.position.X, hero.transform.position.Y);
                seen += e.Drawables.Near(at - box * 0.5f, at + box * 0.5f).Length;
            }
        }
        // An unmeasured run first, so that one-time costs such as compiling the methods and
        // growing buffers are not counted.
        Run(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Among the blocks again, then through the empty air just above them, where the hero has not been.
        Run(14);
        Run(33);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a hollow pass: queries that found nothing could also allocate nothing.
        Assert.True(seen > 0);
    }

    [Fact]
    public void After_a_scene_change_the_new_scene_is_found_and_moving_through_it_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        void Scene(float left)
        {
            for (int x = 0; x < 90; x += 3)
                for (int y = 0; y < 30; y += 3)
                    AddSprite(e, $"block {left + x},{y}", new Vector2(left + x, y));
        }
        Scene(0);
        var view = new Vector2(13, 7);
        AssertSame(e, new Vector2(10, 10), new Vector2(10, 10) + view, "the first scene");
        // Walks a copy of the list, so the loop does not depend on what destroying does to
        // `Objects`.
        foreach (var o in e.Objects.ToList())
            Component.Destroy(o);
        // Destruction takes effect at the end of a frame, so without this step the first scene
        // would still be there when the second is built.
        host.Step();
        Scene(500);
        var hero = AddSprite(e, "hero", new Vector2(501, 1));
        AssertSame(e, new Vector2(510, 10), new Vector2(510, 10) + view, "the second scene");
        // 30 by 10 blocks and the hero make 301. A larger first number would mean that drawables
        // of the first scene are still counted.
        Assert.Equal((301, 0), e.Drawables.Counts);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Through the empty air just above the new scene's blocks.
        for (float x = 500; x < 590; x += 0.7f)
        {
            hero.transform.position = new Vector3(x, 33, 0);
            e.Drawables.Near(new Vector2(x, 30), new Vector2(x, 30) + view);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The loop ends with the hero near X 589.6 at Y 33, inside this box, while the top row of
        // blocks is at Y 27. The index must have followed it to its last place.
        AssertSame(e, new Vector2(580, 28), new Vector2(580, 28) + view, "the hero above the blocks");
    }

    [Fact]
    public void A_drawable_destroyed_after_a_long_answer_is_not_kept_alive_by_the_index()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var gone = FillThenDestroy(e);
        host.Step();
        // After the answer of forty, one with a single sprite. An index that reused a buffer and
        // left the old entries behind the new one would keep the destroyed sprites alive.
        AddSprite(e, "alone", new Vector2(0, 0));
        Assert.Single(e.Drawables.Near(new Vector2(-1, -1), new Vector2(1, 1)).ToArray());
        // The second collection frees what the first could only hand to finalizers, so objects
        // still alive afterwards are held by a real reference.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, w => Assert.False(w.IsAlive));
    }

    // Apart, so no reference of this frame outlives it: forty sprites answered at once, then destroyed.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static List<WeakReference> FillThenDestroy(Engine e)
    {
        // X runs from 0 to 3.9, inside the queried box, so all forty must be in one answer. Only
        // weak references leave this method.
        var made = Enumerable.Range(0, 40).Select(i => AddSprite(e, "s" + i, new Vector2(i * 0.1f, 0))).ToList();
        Assert.Equal(40, e.Drawables.Near(new Vector2(-1, -1), new Vector2(5, 1)).Length);
        foreach (var sr in made)
            Component.Destroy(sr.gameObject);
        return made.Select(sr => new WeakReference(sr)).ToList();
    }

    /// <summary>
    /// Each seed replays the same sequence of changes, so a failing step can be reproduced by
    /// running that seed again.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Whatever_happens_to_the_scene_a_query_finds_what_a_walk_over_every_object_finds(int seed)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var rng = new Random(seed);
        // X from -20 to 100 and Y from -10 to 30, so negative coordinates are covered as well.
        Vector2 Somewhere() => new(rng.NextSingle() * 120 - 20, rng.NextSingle() * 40 - 10);
        for (int i = 0; i < 60; i++)
            AddSprite(e, $"s{i}", Somewhere(), sprite: i % Sprites.Length);
        for (int i = 0; i < 8; i++)
            e.CreateObject($"light{i}").AddComponent<PointLight2D>().transform.position = new Vector3(Somewhere(), 0);
        e.CreateObject("sky").AddComponent<GradientQuad>();
        GameObject Any() => e.Objects[rng.Next(e.Objects.Count)];
        // The first query starts the index following changes.
        AssertSame(e, new Vector2(0, 0), new Vector2(13, 7), "at the start");
        for (int step = 0; step < 400; step++)
        {
            var go = Any();
            var t = go.transform;
            string what;
            // Draws 0 to 12; the 12 falls to the default case. Adding a case means raising this
            // bound, and it changes what every seed plays.
            switch (rng.Next(13))
            {
                case 0: what = "moved"; t.localPosition = new Vector3(Somewhere(), 0); break;
                case 1: what = "nudged"; t.position += new Vector3(rng.NextSingle() * 3, rng.NextSingle() * 3, 0); break;
                case 2: what = "turned"; t.localEulerZ = rng.Next(8) * 45; break;
                case 3:
                    // Now and then beyond all measure: such a drawing is never left out.
                    what = "scaled";
                    float k = rng.Next(12) == 0 ? float.PositiveInfinity : rng.NextSingle() * 6 - 3;
                    t.localScale = new Vector3(k, rng.NextSingle() * 6 - 3, 1);
                    break;
                case 4:
                    // One time in four the object goes to the top level.
                    var under = rng.Next(4) == 0 ? null : Any().transform;
                    what = "re-parented";
                    // `Any` can pick the object itself or something below it as the new parent. A
                    // refusal is accepted, and the comparison below still runs to show that the
                    // index was not upset by the attempt.
                    try { t.SetParent(under, worldPositionStays: rng.Next(2) == 0); }
                    catch (InvalidOperationException) { what = "kept its parent"; }
                    break;
                case 5:
                    what = "shown another sprite";
                    // One time in five the sprite is taken away, which must drop the renderer from
                    // later answers until it gets another.
                    if (go.GetComponent<SpriteRenderer>() is { } sr5)
                        sr5.sprite = rng.Next(5) == 0 ? null : Sprites[rng.Next(Sprites.Length)];
                    break;
                case 6:
                    what = "drawn as an area";
                    if (go.GetComponent<SpriteRenderer>() is { } sr6)
                    {
                        sr6.drawMode = (SpriteDrawMode)rng.Next(3);
                        sr6.size = new Vector2(rng.NextSingle() * 30, rng.NextSingle() * 6);
                    }
                    break;
                case 7:
                    what = "lit wider";
                    if (go.GetComponent<PointLight2D>() is { } light)
                        light.radius = rng.NextSingle() * 12;
                    break;
                case 8: what = "given a sprite"; go.AddComponent<SpriteRenderer>().sprite = Sprites[rng.Next(Sprites.Length)]; break;
                case 9:
                    what = "lost a component";
                    if (go.Components.Count > 0)
                        Component.Destroy(go.Components[rng.Next(go.Components.Count)]);
                    break;
                case 10: what = "destroyed"; Component.Destroy(go); break;
                case 11: what = "given a child"; AddSprite(e, $"child{step}", Somewhere(), t, rng.Next(Sprites.Length)); break;
                default: what = "switched"; go.SetActive(!go.activeSelf); break;
            }
            // Steps a frame only about one time in three, so queries also run while destroyed
            // objects are still waiting for the end of the frame.
            if (rng.Next(3) == 0)
                host.Step();
            var at = Somewhere();
            var size = new Vector2(4 + rng.NextSingle() * 20, 3 + rng.NextSingle() * 10);
            AssertSame(e, at, at + size, $"step {step}, after \"{go.name}\" {what}");
        }
    }

    [Fact]
    public void A_moving_body_is_found_where_it_is_drawn_between_two_steps()
    {
        // Frames of 1/90 s are shorter than the 0.02 s physics step, so some frames run no step
        // and the drawn place lies between two physics poses.
        using var host = new HeadlessHost(frameSeconds: 1f / 90f);
        var e = host.Engine;
        Physics2D.For(e).interpolate = true;
        e.BeginBuild();
        var go = e.CreateObject("Arrow");
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = 0;
        body.velocity = new Vector2(40f, 0);
        var look = AddSprite(e, "Arrow head", new Vector2(0.3f, 0), go.transform);
        e.EndBuild();
        var seen = new DrawnLook(look);
        // Set before stepping, so that all 60 frames are checked while they are drawn.
        e.Renderer = seen;
        host.Step(60);
        Assert.Equal(60, seen.Frames);
        Assert.True(seen.Mismatches.Count == 0, string.Join("; ", seen.Mismatches));
        // 60 frames are 2/3 s, and at 40 units a second that is about 26.7, plus the offset of
        // 0.3. The range leaves room for interpolation and proves that the arrow flew at all.
        Assert.InRange(look.transform.position.X, 20f, 30f);
    }

    /// <summary>At each drawing, asks the index for a small box around the sprite's drawn place (where the body's drawn pose has put it).</summary>
    sealed class DrawnLook(SpriteRenderer look) : IRenderer
    {
        public int Frames;
        public readonly List<string> Mismatches = new();

        /// <summary>
        /// Collects mismatches instead of asserting, so the test can report all the bad frames
        /// together once the run is over.
        /// </summary>
        public void Render(Engine engine)
        {
            Frames++;
            var p = look.transform.position;
            var min = new Vector2(p.X - 0.1f, p.Y - 0.1f);
            var max = new Vector2(p.X + 0.1f, p.Y + 0.1f);
            if (!engine.Drawables.Near(min, max).ToArray().Contains(look))
                Mismatches.Add($"frame {Frames}: not found at {p.X:0.00}");
            // Just beyond its reach the sprite must not be needed: the walk agrees with the index there too.
            var ahead = new Vector2(p.X + 3, p.Y);
            if (!Walk(engine, ahead, ahead + Vector2.One).SequenceEqual(Indexed(engine, ahead, ahead + Vector2.One)))
                Mismatches.Add($"frame {Frames}: ahead of it the index and the walk differ");
        }
    }
}
