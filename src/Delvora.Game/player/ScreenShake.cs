using System.Numerics;
using Delvora.Platform;

namespace Delvora.Game.Player;

/// <summary>
/// A short shake of the camera's picture: whole art pixels, alternating sides, fading over the
/// given number of rendered frames. <see cref="strength"/> scales every shake (1 full, 0 none)
/// so the settings can turn it down. The pattern comes from the frame count since the shake
/// began, never from the shared random generator, so a shake draws nothing the game replays.
/// </summary>
public sealed class ScreenShake : Component
{
    public const float PixelsPerUnit = 16f / 0.68f;

    /// <summary>0 (off) … 1 (full).</summary>
    public float strength = 1f;

    float amplitude;
    int frames, left;

    /// <summary>The picture's displacement this frame, in world units.</summary>
    public Vector2 offset { get; private set; }

    /// <summary>Starts a shake of <paramref name="pixels"/> art pixels for <paramref name="length"/> frames; a weaker shake does not cut a stronger one short.</summary>
    public void Shake(float pixels, int length)
    {
        if (length <= 0 || (left > 0 && pixels * length < amplitude * left))
            return;
        amplitude = pixels;
        frames = length;
        left = length;
    }

    public bool IsShaking => left > 0;

    protected override void Update()
    {
        if (left <= 0)
        {
            offset = Vector2.Zero;
            return;
        }
        int i = frames - left;
        left--;
        float fade = (float)(left + 1) / frames;
        // The player's shake setting (off, or a quarter to full) scales every shake, read as it plays.
        float px = MathF.Round(amplitude * strength * Access.ComfortSettings.ShakeStrength(Engine.Preferences) * fade);
        // Right, left, up-right, down-left …: the eye reads it as a jolt, not a drift.
        float sx = i % 2 == 0 ? 1 : -1;
        float sy = i % 4 < 2 ? 1 : -1;
        offset = new Vector2(sx * px, sy * MathF.Round(px * 0.5f)) / PixelsPerUnit;
    }
}
