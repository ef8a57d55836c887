/*
 * Turns on the runtime's GC events once their source is announced, then tallies each allocation
 * tick by type name until disposal.
 */
using System.Diagnostics.Tracing;
namespace Delvora.Bench;

/// <summary>Counts the runtime's allocation samples (about one every 100 KB) by the type allocated.</summary>
sealed class AllocListener : EventListener
{
    public readonly Dictionary<string, int> Types = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // the GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // A prefix match, since the runtime appends a version, as in GCAllocationTick_V4.
        if (e.EventName != null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) && e.PayloadNames != null)
        {
            int i = e.PayloadNames.IndexOf("TypeName");
            string t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            // Callbacks can come from several threads at once; unlocked, two increments could
            // merge into one.
            lock (Types)
                Types[t] = Types.GetValueOrDefault(t) + 1;
        }
    }
}
