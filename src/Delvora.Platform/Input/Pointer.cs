using System.Numerics;

namespace Delvora.Platform.Input;

/// <summary>A pointer that is down: a finger on the screen or the held mouse button.</summary>
public readonly record struct Pointer(int Id, Vector2 Position, Vector2 PressPosition);
