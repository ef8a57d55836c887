namespace Delvora.Platform.Audio;

/// <summary>
/// Named mixer levels in decibels ("MusicVol", "SfxVol", "UiVol"). Sources routed to a group
/// are scaled by its level; levels are clamped to [<see cref="FloorDb"/>, <see cref="CeilingDb"/>].
/// </summary>
public sealed class AudioMixer
{
    public const float FloorDb = -80f;
    public const float CeilingDb = 20f;

    readonly Dictionary<string, float> levels = new(StringComparer.Ordinal);

    public bool SetFloat(string name, float decibels)
    {
        if (float.IsNaN(decibels))
            decibels = FloorDb;
        levels[name] = Math.Clamp(decibels, FloorDb, CeilingDb);
        return true;
    }

    public bool GetFloat(string name, out float decibels)
    {
        if (levels.TryGetValue(name, out decibels))
            return true;
        decibels = 0f;
        return false;
    }

    /// <summary>The linear gain of a group (1 when the group has no level set).</summary>
    public float Gain(string? group)
    {
        if (group == null || !levels.TryGetValue(group, out float db))
            return 1f;
        return db <= FloorDb ? 0f : MathF.Pow(10f, db / 20f);
    }
}
