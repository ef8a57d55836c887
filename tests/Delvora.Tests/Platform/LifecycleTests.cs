/*
 * Pins down when the engine calls components and in which order. Most tests attach probes that
 * share a journal, step a host whose frames hold exactly one fixed step, and compare the journal
 * with the expected list. Waking happens at once or at the end of a build, `Start` waits for the
 * next frame, and destruction waits for the end of the current one. The remaining tests cover
 * lookup by tag, spawning from templates, and exceptions thrown in callbacks.
 */
using Delvora.Platform;

namespace Delvora.Tests.Platform;

public class LifecycleTests
{
    [Fact]
    public void A_frame_runs_its_callbacks_in_the_documented_order()
    {
        using var host = Hosts.OneStepPerFrame();
        var journal = new List<string>();
        host.Attach<Probe>("a", journal);
        // Two frames, to show that `Start` belongs to the first only while the other three
        // callbacks repeat.
        host.Step(2);
        Assert.Equal(
            ["a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate", "a:FixedUpdate", "a:Update", "a:LateUpdate"],
            journal);
    }

    [Fact]
    public void Execution_order_decides_between_types_in_every_phase_and_creation_order_breaks_ties()
    {
        using var host = Hosts.OneStepPerFrame();
        var journal = new List<string>();
        // Holds back waking until `EndBuild`. Without it each probe would wake as it was attached,
        // and the journal would show the order of attaching, "late" first.
        host.Engine.BeginBuild();
        host.Attach<LateProbe>("late", journal);
        host.Attach<Probe>("mid1", journal);
        host.Attach<EarlyProbe>("early", journal);
        host.Attach<Probe>("mid2", journal);
        host.Engine.EndBuild();
        // Each component gets `Awake` and `OnEnable` as a pair before the next one wakes; they are
        // not two passes over all components.
        Assert.Equal(["early:Awake", "early:OnEnable", "mid1:Awake", "mid1:OnEnable", "mid2:Awake", "mid2:OnEnable", "late:Awake", "late:OnEnable"], journal);
        journal.Clear();
        host.Step();
        Assert.Equal(["early", "mid1", "mid2", "late"], journal.Where(j => j.EndsWith(":Start")).Select(j => j.Split(':')[0]));
        Assert.Equal(["early", "mid1", "mid2", "late"], journal.Where(j => j.EndsWith(":Update")).Select(j => j.Split(':')[0]));
        Assert.Equal(["early", "mid1", "mid2", "late"], journal.Where(j => j.EndsWith(":FixedUpdate")).Select(j => j.Split(':')[0]));
    }

    [Fact]
    public void Start_runs_once_even_for_an_object_activated_later()
    {
        using var host = Hosts.OneStepPerFrame();
        var journal = new List<string>();
        var go = host.Engine.CreateObject("x");
        // Switched off before the probe is added, since adding to an active object would wake it
        // at once.
        go.SetActive(false);
        go.AddComponent(new Probe { Journal = journal, Label = "x" });
        host.Step(3);
        Assert.Empty(journal);

        go.SetActive(true);
        // Both have run by the time `SetActive` returns. `Start` is missing because it waits for
        // the next frame.
        Assert.Equal(["x:Awake", "x:OnEnable"], journal);
        host.Step();
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        // Off and on again after the first frame: `OnEnable` has run twice and `OnDisable` once,
        // while `Awake` and `Start` do not repeat.
        Assert.Equal(1, journal.Count(j => j == "x:Start"));
        Assert.Equal(1, journal.Count(j => j == "x:Awake"));
        Assert.Equal(2, journal.Count(j => j == "x:OnEnable"));
        Assert.Equal(1, journal.Count(j => j == "x:OnDisable"));
    }

    /// <summary>Activates another object from its own OnEnable, so activations nest.</summary>
    sealed class ActivatesOnEnable : Component
    {
        public GameObject? other;
        public List<string> Journal = new();
        protected override void OnEnable()
        {
            // Written before the other object is activated, so the journal shows the nested
            // callbacks after this one.
            Journal.Add("outer:OnEnable");
            other?.SetActive(true);
        }
    }

    [Fact]
    public void Activations_nested_in_OnEnable_keep_their_order_and_toggling_makes_nothing()
    {
        using var host = Hosts.OneStepPerFrame();
        var journal = new List<string>();
        var inner = host.Engine.CreateObject("inner");
        inner.AddComponent(new Probe { Journal = journal, Label = "inner" });
        inner.AddComponent(new LateProbe { Journal = journal, Label = "innerLate" });
        var outer = host.Engine.CreateObject("outer");
        outer.AddComponent(new ActivatesOnEnable { other = inner, Journal = journal });
        outer.AddComponent(new Probe { Journal = journal, Label = "outerProbe" });
        // Lets everything wake and start once, so what follows measures and records repeated
        // toggling only.
        host.Step();
        inner.SetActive(false);
        outer.SetActive(false);
        journal.Clear();

        outer.SetActive(true);
        // The inner object finishes both its callbacks inside the outer one's first, and only then
        // does the outer object's next component get its turn. The late probe keeps its place
        // within its own object but does not wait for `outerProbe`.
        Assert.Equal(["outer:OnEnable", "inner:OnEnable", "innerLate:OnEnable", "outerProbe:OnEnable"], journal);

        // Turning objects on and off (a pooled effect, a dust puff) makes nothing once they have run.
        foreach (var p in inner.GetComponents<Probe>())
            p.enabled = false;
        // The probes build a string for each note, which would count as allocation.
        // `ActivatesOnEnable` stays on, so nested activation is still measured; it adds a constant
        // string.
        outer.GetComponent<Probe>()!.enabled = false;
        var windows = new List<long>();
        // Up to five windows, because early ones may still pay for growth, such as that of the
        // journal's list. One window without allocation is enough to pass.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++)
            {
                inner.SetActive(false);
                outer.SetActive(false);
                outer.SetActive(true);
            }
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // `Clear` keeps the list's capacity, so the next window can add its 50 entries without
            // growing it.
            journal.Clear();
            if (windows[^1] == 0)
                break;
        }
        Assert.True(windows[^1] == 0, "bytes per 50 toggles: " + string.Join(", ", windows));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_keeps_their_own_flag()
    {
        using var host = Hosts.OneStepPerFrame();
        var journal = new List<string>();
        var parent = host.Engine.CreateObject("parent");
        var child = host.Engine.CreateObject("child", parent.transform);
        child.AddComponent(new Probe { Journal = journal, Label = "child" });
        host.Step();
        journal.Clear();

        parent.SetActive(false);
        // The child's own flag stays true; only its state in the hierarchy follows the parent.
        // That is how it comes back by itself when the parent does.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        host.Step();
        Assert.Equal(["child:OnDisable"], journal);

        parent.SetActive(true);
        host.Step();
        // Coming back brings `OnEnable` and the frame callbacks, but no second `Awake` or `Start`.
        Assert.Equal(["child:OnDisable", "child:OnEnable", "child:FixedUpdate", "child:Update", "child:LateUpdate"], journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var host = Hosts.OneStepPerFrame();
        var journal = new List<string>();
        var killer = host.Engine.CreateObject("killer");
        var victim = host.Attach<Probe>("victim", journal);
        // The destroy call comes in the middle of a frame, from another object's `Update`.
        killer.AddComponent(new ActionOnUpdate(() => Component.Destroy(victim.gameObject)));
        host.Step();
        // The victim still ran its late update in the frame that destroyed it.
        Assert.Equal(["victim:Awake", "victim:OnEnable", "victim:Start", "victim:FixedUpdate", "victim:Update", "victim:LateUpdate", "victim:OnDisable", "victim:OnDestroy"], journal);
        Assert.True(victim.gameObject.IsDestroyed);
        Assert.Null(host.Engine.Find("victim"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_never_wakes_inactive_ones()
    {
        using var host = Hosts.OneStepPerFrame();
        var journal = new List<string>();
        var parent = host.Engine.CreateObject("p");
        var child = host.Engine.CreateObject("c", parent.transform);
        child.AddComponent(new Probe { Journal = journal, Label = "c" });
        var sleeper = host.Engine.CreateObject("s", parent.transform);
        // Order matters: the object sleeps before it gets its probe, so the probe never wakes.
        sleeper.SetActive(false);
        sleeper.AddComponent(new Probe { Journal = journal, Label = "s" });
        host.Engine.Destroy(parent);
        host.Step();
        Assert.True(child.IsDestroyed);
        Assert.True(sleeper.IsDestroyed);
        // A component that never woke gets no farewell either: neither `OnDisable` nor `OnDestroy`
        // may appear for it.
        Assert.DoesNotContain(journal, j => j.StartsWith("s:"));
        Assert.Contains("c:OnDestroy", journal);
    }

    [Fact]
    public void Find_by_tag_sees_only_active_objects_in_creation_order()
    {
        using var host = Hosts.OneStepPerFrame();
        var e = host.Engine;
        var a = e.CreateObject("a");
        a.tag = "Coins";
        var b = e.CreateObject("b");
        b.tag = "Coins";
        var c = e.CreateObject("c");
        c.tag = "Gem";
        Assert.Same(a, e.FindWithTag("Coins"));
        // Once `a` is inactive, the search passes over it to the next in creation order, and the
        // list form leaves it out too.
        a.SetActive(false);
        Assert.Same(b, e.FindWithTag("Coins"));
        Assert.Equal([b], e.FindGameObjectsWithTag("Coins"));
        Assert.Null(e.FindWithTag("Key"));
    }

    [Fact]
    public void Spawned_copies_are_named_after_their_template_with_clone()
    {
        using var host = Hosts.OneStepPerFrame();
        var e = host.Engine;
        var journal = new List<string>();
        // Registered with a backslash and spawned with a slash below: both spellings must lead to
        // the same template.
        e.Templates.Register("Pickups\\Key", go =>
        {
            go.tag = "Key";
            var child = e.CreateObject("glow", go.transform);
            child.AddComponent(new Probe { Journal = journal, Label = "glow" });
            // Added last, yet expected to wake first, which shows that waking waits for the whole
            // template and then follows execution order.
            go.AddComponent(new EarlyProbe { Journal = journal, Label = "key" });
        });
        var copy = e.Instantiate("Pickups/Key", new System.Numerics.Vector3(1, 2, 0));
        Assert.NotNull(copy);
        Assert.Equal("Key(Clone)", copy.name);
        // The child was given no place of its own, so it must stand exactly where the copy was
        // put.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), copy.transform.GetChild(0).position);
        // The template's components wake together after it is built, the earlier type first.
        Assert.Equal(["key:Awake", "key:OnEnable", "glow:Awake", "glow:OnEnable"], journal);
        // An unknown name gives null instead of an exception.
        Assert.Null(e.Instantiate("Pickups/Missing", default));
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on_when_not_rethrowing()
    {
        using var host = Hosts.OneStepPerFrame();
        // With this off, the engine counts the exception and carries on; the test would otherwise
        // end at `Step`.
        host.Engine.RethrowExceptions = false;
        var journal = new List<string>();
        var bad = host.Engine.CreateObject("bad");
        bad.AddComponent(new ActionOnUpdate(() => throw new InvalidOperationException("boom")));
        // A late type, so its `Update` comes after the one that throws. Its entry in the journal
        // proves that the rest of the phase still ran.
        host.Attach<LateProbe>("after", journal);
        host.Step();
        Assert.Contains("after:Update", journal);
        Assert.Equal(1, host.Engine.ExceptionCount);
    }
}

/// <summary>
/// Runs a test's own code in the update phase, for things that have to happen in the middle of a
/// frame, such as destroying an object or throwing.
/// </summary>
public sealed class ActionOnUpdate(Action action) : Component
{
    protected override void Update() => action();
}
