namespace Delvora.Platform.UI;

/// <summary>
/// A widget's event (a click, a press, a release): listeners run in the order they were added.
/// A listener that throws is logged and the others still run (tests rethrow, as the engine does).
/// Listeners added or removed while the event runs take effect from its next run.
/// </summary>
public sealed class UiEvent
{
    readonly Component owner;
    Action[] listeners = [];

    public UiEvent(Component owner) => this.owner = owner;

    public int listenerCount => listeners.Length;

    public void AddListener(Action listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(listeners, listener);
        if (i >= 0)
            listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var now = listeners;
        for (int i = 0; i < now.Length; i++)
        {
            try
            {
                now[i]();
            }
            catch (Exception e) when (!Rethrow(owner))
            {
                Report(owner, e);
            }
        }
    }

    internal static bool Rethrow(Component owner) => owner.gameObject?.Engine.RethrowExceptions ?? true;

    internal static void Report(Component owner, Exception e)
    {
        owner.Engine.CountException();
        Log.Error($"listener of {owner} failed: {e}");
    }
}

/// <summary>A widget's event that carries a value (a slider's value, a text input's text).</summary>
public sealed class UiEvent<T>
{
    readonly Component owner;
    Action<T>[] listeners = [];

    public UiEvent(Component owner) => this.owner = owner;

    public int listenerCount => listeners.Length;

    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(listeners, listener);
        if (i >= 0)
            listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var now = listeners;
        for (int i = 0; i < now.Length; i++)
        {
            try
            {
                now[i](value);
            }
            catch (Exception e) when (!UiEvent.Rethrow(owner))
            {
                UiEvent.Report(owner, e);
            }
        }
    }
}
