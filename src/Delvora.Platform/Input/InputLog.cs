using System.Numerics;

namespace Delvora.Platform.Input;

/// <summary>Receives one frame's input events in the order they were fed (<see cref="InputState.ForEachEventInOrder"/>).</summary>
public interface IInputEventVisitor
{
    void Pointer(PointerEvent e);
    void Control(ControlEvent e);
    void Text(TextEvent e);
}

public enum RecordedInputKind : byte
{
    PointerDown,
    PointerMove,
    PointerUp,
    ControlPress,
    ControlRelease,
    Character,
    EditKey,
    /// <summary>Every pointer and control let go at once (the window lost focus).</summary>
    ReleaseAll,
    /// <summary>The window's drawable size changed to (<see cref="RecordedInput.X"/>, <see cref="RecordedInput.Y"/>).</summary>
    ScreenSize,
    /// <summary>The app was paused (<see cref="RecordedInput.Id"/> 1: the window lost focus or was minimised) or resumed (0).</summary>
    AppPause,
}

/// <summary>
/// One input event as a replay keeps it: a pointer (id, position in screen pixels), a control
/// (its name), a typed character or editing key, a release of everything, or a new screen size.
/// </summary>
public readonly record struct RecordedInput(RecordedInputKind Kind, int Id = 0, float X = 0, float Y = 0, string? Control = null,
    char Character = '\0', TextKey Key = TextKey.Backspace)
{
    /// <summary>Feeds the event to <paramref name="input"/> as the backend would have, so the next frame sees it again.</summary>
    public void FeedTo(Engine engine, InputState input, Drawing.Screen? screen)
    {
        switch (Kind)
        {
            case RecordedInputKind.PointerDown:
                input.PointerDown(Id, new Vector2(X, Y));
                break;
            case RecordedInputKind.PointerMove:
                input.PointerMove(Id, new Vector2(X, Y));
                break;
            case RecordedInputKind.PointerUp:
                input.PointerUp(Id, new Vector2(X, Y));
                break;
            case RecordedInputKind.ControlPress:
                input.SetControl(Control!, true, InputSource.Script);
                break;
            case RecordedInputKind.ControlRelease:
                input.SetControl(Control!, false, InputSource.Script);
                break;
            case RecordedInputKind.Character:
                input.TypeCharacter(Character);
                break;
            case RecordedInputKind.EditKey:
                input.TypeKey(Key);
                break;
            case RecordedInputKind.ReleaseAll:
                input.ReleaseAll();
                break;
            case RecordedInputKind.ScreenSize:
                input.SetScreenSize((int)X, (int)Y);
                screen?.SetSize((int)X, (int)Y);
                break;
            case RecordedInputKind.AppPause:
                engine.SendApplicationPause(Id != 0);
                break;
        }
    }
}

/// <summary>
/// Turns each frame's input into <see cref="RecordedInput"/>s as it begins. Controls are kept by
/// their combined held state (a press is the first source taking hold, a release the last letting
/// go), which is all the game sees; played back from one source they give the same frames.
/// </summary>
public sealed class InputRecorder : IInputEventVisitor
{
    readonly List<RecordedInput> frame = new(16);
    readonly Drawing.Screen? screen;
    bool releasedAll;
    int lastWidth = -1, lastHeight = -1;

    public InputRecorder(Drawing.Screen? screen = null) => this.screen = screen;

    /// <summary>Collects the events of the frame <paramref name="input"/> has just begun; the list is reused by the next call.</summary>
    public IReadOnlyList<RecordedInput> Collect(InputState input)
    {
        frame.Clear();
        releasedAll = false;
        int w = screen?.width ?? input.screenWidth, h = screen?.height ?? input.screenHeight;
        if (w != lastWidth || h != lastHeight)
        {
            frame.Add(new RecordedInput(RecordedInputKind.ScreenSize, X: w, Y: h));
            (lastWidth, lastHeight) = (w, h);
        }
        input.ForEachEventInOrder(this);
        return frame;
    }

    void IInputEventVisitor.Pointer(PointerEvent e)
    {
        var kind = e.Phase switch
        {
            PointerPhase.Down => RecordedInputKind.PointerDown,
            PointerPhase.Move => RecordedInputKind.PointerMove,
            PointerPhase.Up => RecordedInputKind.PointerUp,
            _ => RecordedInputKind.ReleaseAll,
        };
        if (kind == RecordedInputKind.ReleaseAll)
            ReleaseAll();
        else
            frame.Add(new RecordedInput(kind, e.Id, e.Position.X, e.Position.Y));
    }

    void IInputEventVisitor.Control(ControlEvent e)
    {
        if (e.Canceled)
            ReleaseAll();
        else
            frame.Add(new RecordedInput(e.Pressed ? RecordedInputKind.ControlPress : RecordedInputKind.ControlRelease, Control: e.Control));
    }

    void IInputEventVisitor.Text(TextEvent e) =>
        frame.Add(e.Key is TextKey key
            ? new RecordedInput(RecordedInputKind.EditKey, Key: key)
            : new RecordedInput(RecordedInputKind.Character, Character: e.Character));

    void ReleaseAll()
    {
        if (releasedAll)
            return;
        releasedAll = true;
        frame.Add(new RecordedInput(RecordedInputKind.ReleaseAll));
    }
}
