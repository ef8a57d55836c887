/*
 * Gives the engine tests components that write their callbacks to a journal, and hosts to run them
 * in; tests attach probes that share one list, step the host and compare the journal with the
 * expected order.
 */
using Delvora.Platform;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.Platform;

/// <summary>Records its callbacks as "name:Callback" into a shared journal.</summary>
public class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "probe";

    void Note(string what) => Journal.Add($"{Label}:{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>
/// Lower numbers run first: -10 comes before a plain `Probe`, 10 after it.
/// </summary>
[ExecutionOrder(-10)]
public class EarlyProbe : Probe { }

[ExecutionOrder(10)]
public class LateProbe : Probe { }

static class Hosts
{
    /// <summary>A host whose frames are exactly one fixed step long, so each frame runs one step.</summary>
    public static HeadlessHost OneStepPerFrame() => new(frameSeconds: 0.02f);

    /// <summary>
    /// Journal and label are set before `AddComponent`, because `Awake` can run inside that call
    /// and would otherwise write to the probe's own list.
    /// </summary>
    public static T Attach<T>(this HeadlessHost host, string name, List<string> journal, string? label = null) where T : Probe, new()
    {
        var go = host.Engine.CreateObject(name);
        var p = new T { Journal = journal, Label = label ?? name };
        go.AddComponent(p);
        return p;
    }
}
