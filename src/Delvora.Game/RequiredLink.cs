using Delvora.Platform;

namespace Delvora.Game;

/// <summary>
/// The links a scene builder sets on a component. A missing one is a wiring mistake: the
/// component names it in one log line when it wakes, and carries on as it does without it,
/// rather than looking the object up by its tag and hiding the mistake.
/// </summary>
public static class RequiredLink
{
    /// <summary>True when <paramref name="link"/> is set; otherwise logs the line naming it.</summary>
    public static bool Check(Component owner, object? link, string name)
    {
        if (link != null)
            return true;
        Log.Error(Missing(owner, name));
        return false;
    }

    /// <summary>The line a component writes when its builder left <paramref name="name"/> unset.</summary>
    public static string Missing(Component owner, string name) =>
        $"{owner.GetType().Name} on \"{owner.gameObject.name}\": its builder did not set {name}";
}
