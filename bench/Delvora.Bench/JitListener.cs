using System.Diagnostics.Tracing;

namespace Delvora.Bench;

/// <summary>Records the methods the runtime compiles while it listens (the names of its "method jitting started" events), with the thread that asked.</summary>
sealed class JitListener : EventListener
{
    public readonly List<(int Thread, string Method)> Methods = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10); // the JIT keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "MethodJittingStarted_V1" || e.PayloadNames == null)
            return;
        string Field(string name) => e.PayloadNames.IndexOf(name) is int i and >= 0 ? e.Payload![i]?.ToString() ?? "" : "";
        lock (Methods)
            Methods.Add(((int)e.OSThreadId, $"{Field("MethodNamespace")}::{Field("MethodName")}"));
    }
}
