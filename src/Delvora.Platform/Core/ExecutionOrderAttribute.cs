namespace Delvora.Platform;

/// <summary>
/// Puts a component type earlier (lower) or later (higher) than others in every callback phase.
/// Components without it run at order 0; equal orders run in the order they were created.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
