/*
 * Reflects over a component type for its execution order and the frame callbacks it overrides,
 * then caches the answer by type, so attaching another component of that type costs only a lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Delvora.Platform;

/// <summary>What a component type overrides and where it runs, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public int Order { get; }
    public bool HasUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasLateUpdate { get; }

    ComponentTypeInfo(Type t)
    {
        Order = t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        HasUpdate = Overrides(t, "Update");
        HasFixedUpdate = Overrides(t, "FixedUpdate");
        HasLateUpdate = Overrides(t, "LateUpdate");
    }

    public static ComponentTypeInfo For(Type t) => cache.GetOrAdd(t, static t => new ComponentTypeInfo(t));

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The lookup returns the most derived parameterless method, so an override inherited from
        // an intermediate base counts; Component's own empty body does not.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
