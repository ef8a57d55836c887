using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Input;
using Raylib_cs;

namespace Delvora.Desktop;

/// <summary>
/// Plays an <see cref="InputScript"/> into the engine's input at the start of each frame, after
/// the devices, so scripted input goes through the same operations as keys, mouse and fingers.
/// </summary>
sealed class ScriptPlayer : IFrameTicker
{
    /// <summary>Script pointer ids are moved up by this so they never meet the mouse's or a finger's.</summary>
    public const int PointerIdBase = 100;

    readonly Engine engine;
    readonly InputScript script;
    readonly RaylibInput devices;
    readonly Dictionary<int, Vector2> held = new();
    int next;

    public ScriptPlayer(Engine engine, InputScript script, RaylibInput devices)
    {
        this.engine = engine;
        this.script = script;
        this.devices = devices;
    }

    public void Tick()
    {
        int frame = engine.Time.frameCount + 1; // the frame about to run
        var steps = script.Steps;
        if (next >= steps.Count || steps[next].Frame > frame)
            return;
        var input = devices.State;
        // The scale the interface is laid out at (a canvas of the reference size fitted to the window).
        float scale = Delvora.Platform.UI.Canvas.FitScale(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), InputScript.ReferenceWidth, InputScript.ReferenceHeight);
        for (; next < steps.Count && steps[next].Frame <= frame; next++)
        {
            var s = steps[next];
            int id = PointerIdBase + s.Pointer;
            var at = s.At * scale;
            switch (s.Kind)
            {
                case InputScript.Kind.Press:
                    input.PressControl(s.Text, InputSource.Script);
                    break;
                case InputScript.Kind.Release:
                    input.ReleaseControl(s.Text, InputSource.Script);
                    break;
                case InputScript.Kind.PointerDown:
                    held[id] = at;
                    input.PointerDown(id, at);
                    break;
                case InputScript.Kind.PointerMove:
                    held[id] = at;
                    input.PointerMove(id, at);
                    break;
                case InputScript.Kind.PointerUp:
                    // "up" without coordinates lifts the pointer where it is.
                    input.PointerUp(id, held.Remove(id, out var where) && s.At == default ? where : at);
                    break;
                case InputScript.Kind.Type:
                    foreach (char c in s.Text)
                        input.TypeCharacter(c);
                    break;
                case InputScript.Kind.Key:
                    input.TypeKey(s.Key);
                    break;
            }
            Log.Info($"script: frame {frame}: {Describe(s)}");
        }
    }

    static string Describe(InputScript.Step s) => s.Kind switch
    {
        InputScript.Kind.Press => $"press \"{s.Text}\"",
        InputScript.Kind.Release => $"release \"{s.Text}\"",
        InputScript.Kind.Type => $"type \"{s.Text}\"",
        InputScript.Kind.Key => $"key {s.Key}",
        InputScript.Kind.PointerDown => $"pointer {s.Pointer} down at ({s.At.X}, {s.At.Y})",
        InputScript.Kind.PointerMove => $"pointer {s.Pointer} moved to ({s.At.X}, {s.At.Y})",
        _ => $"pointer {s.Pointer} up",
    };
}
