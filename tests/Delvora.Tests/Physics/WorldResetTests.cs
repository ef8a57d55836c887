/*
 * Checks when the simulation world is replaced and when it must be kept. Drop gives a bit-exact
 * landing position, used to compare a reset world with a new one. The scene tests load a scene,
 * step it, switch to an empty one and look at which world is in use: it is replaced and becomes
 * collectable if no body remains, and kept if a body outlives the scene.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Physics;

public class WorldResetTests
{
    /// <summary>Drops a box on a floor and returns where it is after a while, to the last bit.</summary>
    static Vector3 Drop(PhysicsScene s)
    {
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -5, 5);
        var (go, _, _) = s.Box("box", new Vector2(0.13f, 3f), new Vector2(0.5f, 0.5f));
        s.Steps(80);
        // Read before the objects are destroyed below.
        var at = go.transform.position;
        s.Engine.Destroy(map.gameObject);
        s.Engine.Destroy(go);
        // The step lets the destruction take effect, so the world is empty when Drop returns and
        // can be reset or used again.
        s.Steps(1);
        return at;
    }

    [Fact]
    public void A_world_is_reset_only_when_empty_and_then_simulates_as_a_new_one()
    {
        using var fresh = new PhysicsScene();
        var expected = Drop(fresh);

        using var used = new PhysicsScene();
        var physics = Physics2D.For(used.Engine);
        physics.IgnoreLayerCollision(3, 4);
        // Repeated use gives the world a past, which a reset must wipe out for the last Drop to
        // match exactly.
        for (int i = 0; i < 5; i++)
            Drop(used);
        var (box, _, _) = used.Box("left over", new Vector2(9, 9), new Vector2(0.5f, 0.5f));
        used.Steps(1);
        // One live body is enough to refuse the reset; the same call succeeds once that body is
        // destroyed and a step has run.
        Assert.False(physics.ResetWorld());
        used.Engine.Destroy(box);
        used.Steps(1);
        Assert.True(physics.ResetWorld());
        Assert.Equal(expected, Drop(used));
        Assert.Equal(new Vector2(0, -9.81f), physics.gravity);
    }

    [Fact]
    public void A_scene_left_behind_is_not_kept_alive_by_what_the_simulation_last_solved()
    {
        using var s = new PhysicsScene();
        var (left, oldWorld) = PlayACaveThenLeaveIt(s);
        // Two collections with the finalizers between them: something held by a finalizable object
        // can be freed only after that finalizer has run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(oldWorld.IsAlive);
        Assert.All(left, w => Assert.False(w.IsAlive));
    }

    // Apart, so no reference of this frame outlives it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (List<WeakReference> Boxes, WeakReference World) PlayACaveThenLeaveIt(PhysicsScene s)
    {
        var scenes = s.Engine.Scenes;
        var left = new List<WeakReference>();
        // The callback runs at Load, not here. It stays registered with the engine and captures
        // the list, which is harmless to the test because the list holds the boxes only weakly.
        scenes.Register("cave", e =>
        {
            var map = s.Terrain();
            PhysicsScene.FillRow(map, 0, -5, 5);
            for (int i = 0; i < 6; i++)
                left.Add(new WeakReference(s.Box("box" + i, new Vector2(-4 + i * 1.5f, 2f), new Vector2(0.5f, 0.5f)).go));
        });
        scenes.Register("empty", _ => { });
        s.Host.Load("cave");
        var world = new WeakReference(s.Physics.World);
        s.Steps(60); // the boxes land and touch: islands, contacts and the broad phase hold them
        scenes.LoadScene("empty");
        s.Steps(2);
        Assert.NotSame(world.Target, s.Physics.World);
        return (left, world);
    }

    [Fact]
    public void A_scene_whose_bodies_outlive_it_keeps_the_world_it_has()
    {
        using var s = new PhysicsScene();
        var scenes = s.Engine.Scenes;
        scenes.Register("with keeper", e =>
        {
            var (box, _, _) = s.Box("kept", new Vector2(0, 2f), new Vector2(0.5f, 0.5f));
            e.DontDestroyOnLoad(box);
        });
        scenes.Register("empty", _ => { });
        s.Host.Load("with keeper");
        s.Steps(5);
        var world = s.Physics.World;
        scenes.LoadScene("empty");
        s.Steps(2);
        Assert.Same(world, s.Physics.World);
        // The kept box is the one body left, and it is what prevents the world from being
        // replaced.
        Assert.Equal(1, s.Physics.bodyCount);
    }
}
