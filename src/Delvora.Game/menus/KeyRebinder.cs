using Delvora.Platform;
using Delvora.Platform.Input;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The settings' controls list made editable: pressing a row waits for the next key or gamepad
/// button and binds it to that action (Escape gives up), swapping with the action that had it
/// or refusing with a message (<see cref="PlayerControls.Rebind"/>); "Reset to defaults" brings
/// the standard table back. Every change is stored at once.
/// </summary>
public sealed class KeyRebinder : Component
{
    public const string Waiting = "press a key";

    /// <summary>One row of the list: its control and the texts showing its keys and its gamepad inputs.</summary>
    public sealed class Row
    {
        public string control = "";
        public Text? keys, pad;
    }

    public Row[] rows = [];
    public Text? message;

    /// <summary>The control waiting for its new input, if any.</summary>
    public string? listening { get; private set; }

    // Set while the frame the prompt opened in runs: a key pressed in it (the tap of Enter that
    // clicked the row, press and release in one slow frame) came before the prompt, not in answer.
    bool openedThisFrame;

    protected override void Start() => Show();

    /// <summary>Waits for the next key or gamepad button for <paramref name="control"/>.</summary>
    public void Listen(string control)
    {
        listening = control;
        openedThisFrame = true;
        UiEventSystem.For(Engine).capturingKeys = true;
        Say($"Press a key or button for {KeyBindingsList.ActionName(control)} (Esc: cancel)");
        Show();
    }

    public void ResetToDefaults()
    {
        StopListening();
        PlayerControls.Reset(Engine);
        Say("Controls back to the standard keys");
        Show();
    }

    protected override void Update()
    {
        if (listening == null || openedThisFrame)
            return;
        var pressed = UiEventSystem.For(Engine).Input.PressedInputs;
        if (pressed.Length == 0)
            return;
        string input = pressed[0];
        string control = listening;
        StopListening();
        if (input == InputNames.Escape && control != Controls.pause)
        {
            Say("Nothing changed");
            Show();
            return;
        }
        var result = PlayerControls.Rebind(PlayerControls.Current(Engine), control, input);
        if (result.Bound)
            PlayerControls.Keep(Engine, result.Binding);
        else
            Audio.SoundManager.Of(Engine)?.PlayAccessDenied();
        Say(result.Message);
        Show();
    }

    protected override void LateUpdate() => openedThisFrame = false;

    protected override void OnDisable() => StopListening();

    void StopListening()
    {
        if (listening == null)
            return;
        listening = null;
        if (!IsDestroyed)
            UiEventSystem.For(Engine).capturingKeys = false;
    }

    void Say(string text)
    {
        if (message != null)
            message.text = text;
    }

    void Show()
    {
        var binding = PlayerControls.Current(Engine);
        var lines = KeyBindingsList.Rows(binding);
        foreach (var row in rows)
        {
            int at = KeyBindingsList.ControlsInOrder.ToList().IndexOf(row.control);
            bool waiting = row.control == listening;
            if (row.keys != null)
            {
                row.keys.text = waiting ? Waiting : at >= 0 && at < lines.Count ? lines[at].keys : "";
                row.keys.color = waiting ? MenuSkin.Gold : MenuSkin.PaleGold;
            }
            if (row.pad != null)
                row.pad.text = waiting ? "" : at >= 0 && at < lines.Count ? lines[at].gamepad : "";
        }
    }
}
