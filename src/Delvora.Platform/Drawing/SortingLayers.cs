namespace Delvora.Platform.Drawing;

/// <summary>The world's sorting layers, back to front; a renderer on a layer not listed here draws on "Default".</summary>
public static class SortingLayers
{
    public static readonly IReadOnlyList<string> Names =
        ["Default", "Background", "Terrain", "Objects", "Characters", "Effects", "Foreground"];

    /// <summary>The layer's position back to front, or -1 for a name that is not a layer.</summary>
    public static int IndexOf(string? name)
    {
        for (int i = 0; i < Names.Count; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
                return i;
        return -1;
    }
}
