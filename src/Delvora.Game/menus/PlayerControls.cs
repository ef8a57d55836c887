using System.Text.Json;
using Delvora.Platform;
using Delvora.Platform.Input;

namespace Delvora.Game.Menus;

/// <summary>What became of a request to bind a key or gamepad button to an action.</summary>
public sealed record RebindResult(bool Bound, string Message, ControlBinding Binding);

/// <summary>
/// The player's own key and gamepad bindings: the standard table (<see cref="Controls.Default"/>)
/// changed one input at a time, kept in the preferences under <see cref="PrefKeys.ControlBindings"/> and set
/// as the engine's <see cref="ControlBinding"/> service, which the backend polls.
/// <para>A new input takes the action's first slot of its kind (for Pause the second: Escape always
/// pauses). An input another action uses is swapped: that action gets the replaced input. Binding
/// Escape elsewhere, or taking an action's only input of its kind away without one to give back,
/// is refused with a message.</para>
/// </summary>
public static class PlayerControls
{

    /// <summary>The input Pause keeps whatever the player binds.</summary>
    public const string PauseKey = InputNames.Escape;

    /// <summary>Reads the saved bindings and makes them the engine's table.</summary>
    public static ControlBinding Apply(Engine engine)
    {
        var binding = Load(engine.Preferences.GetString(PrefKeys.ControlBindings, ""));
        engine.SetService(binding);
        return binding;
    }

    /// <summary>The engine's table now (the standard one until <see cref="Apply"/> or a rebind set it).</summary>
    public static ControlBinding Current(Engine engine) => engine.GetService<ControlBinding>() ?? Controls.Default();

    /// <summary>Makes <paramref name="binding"/> the engine's table and stores it.</summary>
    public static void Keep(Engine engine, ControlBinding binding)
    {
        engine.SetService(binding);
        engine.Preferences.SetString(PrefKeys.ControlBindings, Save(binding));
        engine.Preferences.Save();
    }

    /// <summary>Back to the standard table (the README's), stored so it holds after a restart.</summary>
    public static ControlBinding Reset(Engine engine)
    {
        var binding = Controls.Default();
        engine.Preferences.DeleteKey(PrefKeys.ControlBindings);
        engine.Preferences.Save();
        engine.SetService(binding);
        return binding;
    }

    sealed record Saved(string[] keys, string[] gamepad);

    public static string Save(ControlBinding binding)
    {
        var map = new Dictionary<string, Saved>();
        foreach (var e in binding.Entries)
            map[e.Control] = new Saved(e.Keys.ToArray(), e.Gamepad.ToArray());
        return JsonSerializer.Serialize(map);
    }

    /// <summary>
    /// The standard table with the saved inputs laid over it. Controls missing from the text keep
    /// their standard inputs; unknown controls and input names are left out (logged); a damaged
    /// text gives the standard table with a log line. Pause always keeps Escape.
    /// </summary>
    public static ControlBinding Load(string text)
    {
        var binding = Controls.Default();
        if (string.IsNullOrWhiteSpace(text))
            return binding;
        Dictionary<string, Saved>? map;
        try
        {
            map = JsonSerializer.Deserialize<Dictionary<string, Saved>>(text);
        }
        catch (JsonException e)
        {
            Log.Warn($"controls: the saved bindings cannot be read ({e.Message}); the standard keys are used");
            return binding;
        }
        foreach (var (control, saved) in map ?? [])
        {
            var standard = binding.Find(control);
            if (standard == null || saved == null)
            {
                Log.Warn($"controls: saved bindings name an unknown control \"{control}\"; left out");
                continue;
            }
            var keys = saved.keys ?? [.. standard.Keys];
            var pad = saved.gamepad ?? [.. standard.Gamepad];
            if (control == Controls.pause)
                keys = [PauseKey, .. keys.Where(k => k != PauseKey)];
            binding.Bind(control, keys, pad);
        }
        return binding;
    }

    /// <summary>Binds <paramref name="input"/> (a key or gamepad name) to <paramref name="control"/>; the result holds the new table (a fresh copy) or the old one.</summary>
    public static RebindResult Rebind(ControlBinding binding, string control, string input)
    {
        Func<string, string> actionName = KeyBindingsList.ActionName;
        bool isKey = InputNames.IsKey(input);
        if (!isKey && !InputNames.IsGamepad(input))
            return new RebindResult(false, $"{input} cannot be bound", binding);
        var entry = binding.Find(control);
        if (entry == null)
            return new RebindResult(false, $"no action \"{control}\"", binding);
        string shown = KeyBindingsList.InputName(input);
        if (input == PauseKey && control != Controls.pause)
            return new RebindResult(false, $"{shown} is kept for {actionName(Controls.pause)}", binding);

        if (input == PauseKey)
            return new RebindResult(false, $"{shown} already does {actionName(control)}", binding);

        var lists = binding.Entries.ToDictionary(e => e.Control, e => (isKey ? e.Keys : e.Gamepad).ToList());
        var own = lists[control];
        if (control == Controls.pause && isKey)
        {
            own.Remove(PauseKey);
            own.Insert(0, PauseKey);
        }
        // Pause keeps Escape in front; a new key goes beside it.
        int slot = control == Controls.pause && isKey ? 1 : 0;
        string? old = slot < own.Count ? own[slot] : null;
        if (old == input)
            return new RebindResult(false, $"{shown} already does {actionName(control)}", binding);

        string message = $"{actionName(control)}: {shown}";
        int already = own.IndexOf(input);
        if (already >= 0)
        {
            own.RemoveAt(already);
        }
        else
        {
            foreach (var (other, list) in lists)
            {
                int at = list.IndexOf(input);
                if (other == control || at < 0)
                    continue;
                if (old == null)
                {
                    if (list.Count == 1)
                        return new RebindResult(false, $"{shown} is the only {(isKey ? "key" : "button")} of {actionName(other)}", binding);
                    list.RemoveAt(at);
                }
                else
                {
                    list[at] = old;
                    message += $"; {actionName(other)}: {KeyBindingsList.InputName(old)}";
                }
            }
        }
        if (old != null && already < 0)
            own[slot] = input;
        else
            own.Insert(Math.Min(slot, own.Count), input);
        // A swap may leave an input twice in one list (it was there already); keep each once.
        foreach (var list in lists.Values)
        {
            var distinct = list.Distinct().ToList();
            list.Clear();
            list.AddRange(distinct);
        }

        var result = new ControlBinding();
        foreach (var e in binding.Entries)
            result.Bind(e.Control, isKey ? lists[e.Control] : e.Keys, isKey ? e.Gamepad : lists[e.Control]);
        return new RebindResult(true, message, result);
    }
}
