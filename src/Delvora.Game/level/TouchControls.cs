using Delvora.Platform;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Game.Level;

/// <summary>The player's choice for the on-screen controls of the play screen.</summary>
public enum TouchControlsMode
{
    /// <summary>Shown while the player plays by touch (or presses them with the mouse), hidden after a key or gamepad press.</summary>
    Automatic = 0,
    Always = 1,
    Never = 2,
}

/// <summary>
/// Shows or hides the play screen's on-screen controls (the object it sits on and everything
/// under it) by the preference "TouchControls". Hidden controls are drawn fully transparent but
/// still take presses, so a mouse press where a control sits brings them back; the keyboard
/// focus never visits them, whose keys work them directly.
/// </summary>
public sealed class TouchControls : Component
{

    /// <summary>Objects under the controls that stay drawn whatever the mode (the pause button: the mouse's only way to pause).</summary>
    public GameObject[] alwaysShown = [];

    Graphic[] graphics = [];
    Button[] buttons = [];

    public bool shown { get; private set; }

    public static TouchControlsMode ModeOf(Preferences preferences)
    {
        int v = preferences.GetInt(PrefKeys.TouchControls, 0);
        return Enum.IsDefined((TouchControlsMode)v) ? (TouchControlsMode)v : TouchControlsMode.Automatic;
    }

    /// <summary>
    /// Whether the controls show after a frame of input: in automatic mode a touch, or a mouse
    /// press on a control, shows them; a key or gamepad press hides them; anything else keeps them as they were.
    /// </summary>
    public static bool Visible(TouchControlsMode mode, bool wasShown, bool touched, bool mouseOnControl, bool keyOrPad) => mode switch
    {
        TouchControlsMode.Always => true,
        TouchControlsMode.Never => false,
        _ => touched || mouseOnControl || (!keyOrPad && wasShown),
    };

    protected override void Start()
    {
        graphics = gameObject.GetComponentsInChildren<Graphic>(includeInactive: true).ToArray();
        buttons = gameObject.GetComponentsInChildren<Button>(includeInactive: true).ToArray();
        foreach (var b in buttons)
            b.navigable = false;
        Apply(Visible(ModeOf(Engine.Preferences), false, false, false, false));
    }

    protected override void Update()
    {
        var ui = UiEventSystem.For(Engine);
        var input = ui.Input;
        bool touched = false, mouseOnControl = false;
        foreach (var e in input.PointerEvents)
        {
            if (e.Phase != PointerPhase.Down)
                continue;
            if (e.Id != InputState.MouseId)
                touched = true;
            else if (OnControl(ui.HitSelectable(e.Position)))
                mouseOnControl = true;
        }
        Apply(Visible(ModeOf(Engine.Preferences), shown, touched, mouseOnControl, input.keyOrPadPressed));
    }

    bool OnControl(Selectable? s) => s is Button b && Array.IndexOf(buttons, b) >= 0;

    void Apply(bool show)
    {
        shown = show;
        foreach (var g in graphics)
        {
            if (g.IsDestroyed)
                continue;
            g.fade = show || Kept(g.gameObject) ? 1f : 0f;
        }
    }

    bool Kept(GameObject go)
    {
        foreach (var keep in alwaysShown)
            for (var t = go.transform; t != null; t = t.parent)
                if (t.gameObject == keep)
                    return true;
        return false;
    }
}
