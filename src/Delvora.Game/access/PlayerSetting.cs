using Delvora.Platform;

namespace Delvora.Game.Access;

/// <summary>
/// One stepped setting of the settings screen: a preferences key holding the index of the chosen
/// step. A value the steps do not have (a hand-edited file) reads as the default, so a damaged
/// setting never turns an assist on or makes the interface unusable.
/// </summary>
public sealed record PlayerSetting(string key, string label, string[] steps, int defaultStep = 0)
{
    public int Read(Preferences preferences)
    {
        int i = preferences.GetInt(key, defaultStep);
        return i >= 0 && i < steps.Length ? i : defaultStep;
    }

    /// <summary>Stores step <paramref name="step"/> (brought into range).</summary>
    public void Write(Preferences preferences, int step) => preferences.SetInt(key, Math.Clamp(step, 0, steps.Length - 1));

    /// <summary>The next step after the stored one, wrapping round, stored; returns it.</summary>
    public int Cycle(Preferences preferences, int by = 1)
    {
        int next = ((Read(preferences) + by) % steps.Length + steps.Length) % steps.Length;
        Write(preferences, next);
        return next;
    }

    public string Shown(Preferences preferences) => steps[Read(preferences)];
}
