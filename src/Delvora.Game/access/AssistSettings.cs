using Delvora.Platform;

namespace Delvora.Game.Access;

/// <summary>
/// The assists, all off by default: a slower game, a longer (or no) Ghost countdown, one forgiven
/// hit per cave, and a doubled jump buffer and grace time. They are read from the preferences where
/// they act, so a change on the settings screen holds from the next use on. A run that starts with
/// any of them on is an assisted run (<see cref="IsAssisted"/>).
/// </summary>
public static class AssistSettings
{
    public static readonly int[] SpeedPercents = [100, 90, 80, 70, 60];

    public static readonly PlayerSetting Speed = new("assistSpeed", "Game speed", ["100%", "90%", "80%", "70%", "60%"]);

    /// <summary>The Ghost's countdown: ×1, ×1.5, ×2 or no Ghost at all.</summary>
    public static readonly PlayerSetting Ghost = new("assistGhost", "Ghost countdown", ["x1", "x1.5", "x2", "Off"]);

    public static readonly PlayerSetting Forgiveness = new("assistForgiveness", "Extra forgiveness", ["Off", "On"]);

    public static readonly PlayerSetting LongerJumpWindows = new("assistJumpWindows", "Longer jump timing", ["Off", "On"]);

    public static readonly PlayerSetting[] All = [Speed, Ghost, Forgiveness, LongerJumpWindows];

    static readonly float[] GhostFactors = [1f, 1.5f, 2f];

    /// <summary>How fast game time runs outside the pause: 1 at full speed, 0.6 at the slowest.</summary>
    public static float SpeedFactor(Preferences p) => SpeedPercents[Speed.Read(p)] / 100f;

    /// <summary>The factor on the Ghost's countdown, or null when the Ghost never comes.</summary>
    public static float? GhostFactor(Preferences p)
    {
        int i = Ghost.Read(p);
        return i < GhostFactors.Length ? GhostFactors[i] : null;
    }

    public static bool Forgiving(Preferences p) => Forgiveness.Read(p) == 1;

    /// <summary>The factor on the jump buffer and the grace time: 2 with the assist, else 1.</summary>
    public static int JumpWindowFactor(Preferences p) => LongerJumpWindows.Read(p) == 1 ? 2 : 1;

    /// <summary>Whether any assist is on.</summary>
    public static bool IsAssisted(Preferences p)
    {
        foreach (var s in All)
            if (s.Read(p) != s.defaultStep)
                return true;
        return false;
    }

    /// <summary>The assists as preference values (key, step), for a replay to keep.</summary>
    public static IEnumerable<string> Keys => All.Select(s => s.key);
}
