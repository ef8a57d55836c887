using System.Collections.Concurrent;
using Delvora.Platform;

namespace Delvora.Game.Enemies;

/// <summary>
/// Adds the behaviour component a definition names: the class of that name in this namespace
/// (<c>Walker</c>, <c>Chaser</c>, …, <c>BallShoot</c>). A name without such a component is
/// reported once and adds nothing, so the enemy still lives, just without that behaviour.
/// </summary>
public static class EnemieBehaviours
{
    // Lookups by name are fixed for the life of the process; the table only remembers them.
    static readonly ConcurrentDictionary<Enemie.component, Type?> types = new();

    public static Type? TypeOf(Enemie.component entry) => types.GetOrAdd(entry, Find);

    public static Component? Add(GameObject enemy, Enemie.component entry)
    {
        if (TypeOf(entry) is not { } type)
            return null;
        return enemy.AddComponent((Component)Activator.CreateInstance(type)!);
    }

    static Type? Find(Enemie.component entry)
    {
        string name = typeof(EnemieBehaviours).Namespace + "." + entry;
        var type = typeof(EnemieBehaviours).Assembly.GetType(name);
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
        {
            Log.Warn($"enemy behaviour \"{entry}\" has no component {name}; enemies whose definition lists it go without it");
            return null;
        }
        return type;
    }
}
