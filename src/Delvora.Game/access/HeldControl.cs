using Delvora.Platform;

namespace Delvora.Game.Access;

/// <summary>
/// A control that is held down (run left or right, look up or down). In the "Hold" setting a
/// press and a release pass straight through; in "Toggle" a press turns the control on and the
/// next press turns it off, and releases are ignored. Controls of one group (left and right)
/// exclude one another: toggling one on turns the other off. The setting is read at each press.
/// </summary>
public sealed class HeldControl
{
    readonly Preferences preferences;
    readonly Action press, release;
    readonly List<HeldControl> group;

    HeldControl(Preferences preferences, Action press, Action release, List<HeldControl> group)
    {
        this.preferences = preferences;
        this.press = press;
        this.release = release;
        this.group = group;
        group.Add(this);
    }

    /// <summary>Whether the control is on (held, or toggled on).</summary>
    public bool On { get; private set; }

    /// <summary>One control on its own.</summary>
    public static HeldControl Single(Preferences preferences, Action press, Action release) => new(preferences, press, release, new());

    /// <summary>Controls that exclude one another when toggled, in the order given.</summary>
    public static HeldControl[] Group(Preferences preferences, params (Action press, Action release)[] controls)
    {
        var group = new List<HeldControl>();
        return controls.Select(c => new HeldControl(preferences, c.press, c.release, group)).ToArray();
    }

    public void Press()
    {
        if (!ComfortSettings.ToggleHeld(preferences))
        {
            On = true;
            press();
            return;
        }
        if (On)
        {
            Off();
            return;
        }
        foreach (var other in group)
            if (other != this && other.On)
                other.Off();
        On = true;
        press();
    }

    public void Release()
    {
        if (ComfortSettings.ToggleHeld(preferences))
            return;
        Off();
    }

    void Off()
    {
        On = false;
        release();
    }
}
