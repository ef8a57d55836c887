namespace Delvora.Platform.Drawing;

/// <summary>
/// The world's sorting layers, back to front. The engine knows only "Default"; a game hands in
/// its own table with <see cref="Use"/> before it builds anything that draws. A renderer on a
/// layer not in the table draws on "Default".
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    static string[] names = [Default];

    public static IReadOnlyList<string> Names => names;

    /// <summary>
    /// Makes <paramref name="table"/> (back to front) the sorting layers. "Default" goes first when
    /// the table leaves it out. Renderers keep the position their layer had when it was named, so
    /// this is called once, at start.
    /// </summary>
    public static void Use(IReadOnlyList<string> table)
    {
        var list = table.Distinct(StringComparer.Ordinal).ToList();
        if (!list.Contains(Default, StringComparer.Ordinal))
            list.Insert(0, Default);
        names = [.. list];
    }

    /// <summary>The layer's position back to front, or -1 for a name that is not a layer.</summary>
    public static int IndexOf(string? name)
    {
        var table = names;
        for (int i = 0; i < table.Length; i++)
            if (string.Equals(table[i], name, StringComparison.Ordinal))
                return i;
        return -1;
    }
}
