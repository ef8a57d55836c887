using System.Numerics;

namespace Delvora.Platform.Input;

public enum PointerPhase
{
    Down,
    Move,
    Up,

    /// <summary>The pointer was taken away (the window lost focus): a release that never clicks.</summary>
    Cancel,
}

/// <summary>
/// A finger or the mouse going down, moving or coming up, at a position in screen pixels
/// (origin at the top-left corner, y growing downwards).
/// </summary>
public readonly record struct PointerEvent(int Id, PointerPhase Phase, Vector2 Position);
