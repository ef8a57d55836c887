/*
 * Checks StaleReferences.Forget, which walks the objects under a root, sets component fields that
 * point at destroyed things to null and returns how many it cleared. Each test wires Holder
 * components to other objects, destroys a target, steps the host so that the destroy takes effect,
 * and then calls Forget on the pool.
 */
using Delvora.Platform;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Platform;

public class StaleReferencesTests
{
    /// <summary>
    /// The four nullable fields cover different reference types, including the base Component; the
    /// list and the number are there to show what is left alone.
    /// </summary>
    sealed class Holder : Component
    {
        public GameObject? target;
        public Transform? place;
        public Holder? other;
        public Component? any;
        public readonly List<GameObject> list = [];
        public int count = 7;
    }

    [Fact]
    public void References_to_what_was_destroyed_become_null_under_the_root_and_live_ones_stay()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var pool = e.CreateObject("pool");
        var copy = e.CreateObject("copy", pool.transform);
        // Being inactive must not hide the copy from the walk.
        copy.SetActive(false); // a copy waiting in its pool
        var holder = copy.AddComponent<Holder>();
        var scene = e.CreateObject("scene object");
        var sceneHolder = scene.AddComponent<Holder>();
        var survivor = e.CreateObject("survivor");
        holder.target = scene;
        holder.place = scene.transform;
        holder.other = sceneHolder;
        holder.any = survivor.transform.gameObject.AddComponent<Holder>();
        holder.list.Add(scene);
        var own = pool.AddComponent<Holder>();
        own.target = scene;
        own.place = survivor.transform;

        Component.Destroy(scene);
        host.Step();
        int cleared = StaleReferences.Forget(pool);

        // Three come from the copy's holder (target, place, other) and one from the pool's own
        // holder (target). The references to the survivor are not counted.
        Assert.Equal(4, cleared);
        Assert.Null(holder.target);
        Assert.Null(holder.place);
        Assert.Null(holder.other);
        Assert.NotNull(holder.any); // on a live object
        Assert.Single(holder.list); // only single references are looked at
        Assert.Equal(7, holder.count);
        Assert.Null(own.target);
        Assert.Same(survivor.transform, own.place);
        // A second pass finds nothing, since cleared fields are no longer stale.
        Assert.Equal(0, StaleReferences.Forget(pool));
    }

    [Fact]
    public void A_destroyed_component_on_a_live_object_is_stale_too()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var pool = e.CreateObject("pool");
        var holder = pool.AddComponent<Holder>();
        var live = e.CreateObject("live");
        holder.other = live.AddComponent<Holder>();
        // Only the component goes; its object lives on, so staleness has to be judged by the
        // component itself.
        Component.Destroy(holder.other);
        host.Step();
        Assert.Equal(1, StaleReferences.Forget(pool));
        Assert.Null(holder.other);
        Assert.False(live.IsDestroyed);
    }
}
