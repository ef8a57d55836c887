using System.Collections.Concurrent;
using System.Reflection;

namespace Delvora.Platform;

/// <summary>
/// Drops the references an object that outlives scenes (a pooled copy waiting for the next level)
/// still holds to objects that are gone: every field of its components, and of its children's,
/// that refers to a destroyed game object, or a transform or component of one, becomes null. Such a reference is of no
/// use to the copy, which is set up afresh where it is used next, but it keeps the scene it came
/// from in memory, whole.
/// </summary>
public static class StaleReferences
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsOf = new();
    static readonly Func<Type, FieldInfo[]> findFields = ReferenceFields;

    /// <summary>Clears the stale references under <paramref name="root"/> (inactive children included); returns how many.</summary>
    public static int Forget(GameObject root)
    {
        int cleared = 0;
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
            cleared += Forget(comps[i]);
        var t = root.transform;
        for (int i = 0; i < t.childCount; i++)
            cleared += Forget(t.GetChild(i).gameObject);
        return cleared;
    }

    static int Forget(Component c)
    {
        int cleared = 0;
        foreach (var f in fieldsOf.GetOrAdd(c.GetType(), findFields))
        {
            if (IsGone(f.GetValue(c)))
            {
                f.SetValue(c, null);
                cleared++;
            }
        }
        return cleared;
    }

    static bool IsGone(object? value) => value switch
    {
        GameObject go => go.IsDestroyed,
        Transform t => t.gameObject.IsDestroyed,
        Component co => co.IsDestroyed || co.gameObject.IsDestroyed,
        _ => false,
    };

    // The instance fields, down to Component, that can hold a game object, a transform or a component.
    static FieldInfo[] ReferenceFields(Type type)
    {
        var found = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && (f.FieldType == typeof(GameObject) || f.FieldType == typeof(Transform) || typeof(Component).IsAssignableFrom(f.FieldType)))
                    found.Add(f);
        return [.. found];
    }
}
