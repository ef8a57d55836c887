namespace Delvora.Platform.Physics;

/// <summary>
/// Aether keeps some scratch shapes in plain static fields (the edge used when a chain touches
/// another shape, and the chain's own edge for ray casts), so two worlds stepped on two threads
/// at once corrupt each other's contacts. The game runs one world on one thread; tests, tools and
/// benchmarks may run several, so every call that reaches those fields takes this lock.
/// </summary>
internal static class AetherGate
{
    public static readonly object Lock = new();
}
