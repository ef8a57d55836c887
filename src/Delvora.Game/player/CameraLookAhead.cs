using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Player;

/// <summary>
/// Shows the player where the hero is going: an offset, added to the follow camera's goal, that
/// leans ahead in the running direction and downwards in a fast fall. The offset eases towards
/// its goal (exponentially, per second of game time), so it slides in and out instead of jumping,
/// and never leaves <see cref="aheadDistance"/> sideways or <see cref="downDistance"/> downwards.
/// It reads the body only; nothing of the simulation depends on it.
/// </summary>
public sealed class CameraLookAhead : Component
{
    public Rigidbody2D? body;
    /// <summary>Look-ahead at full running speed, units.</summary>
    public float aheadDistance = 1.6f;
    /// <summary>Horizontal speed that gives the full look-ahead (the hero's running speed).</summary>
    public float runSpeed = 5f;
    /// <summary>Look-down in the fastest falls, units.</summary>
    public float downDistance = 1.8f;
    /// <summary>Falls slower than this (jumps, short drops) keep the view level.</summary>
    public float fastFall = 4f;
    /// <summary>Fall speed of the full look-down.</summary>
    public float fullFall = 10f;
    /// <summary>Share of the remaining way covered per second: ~1.6 s to settle sideways.</summary>
    public float easeRate = 2.5f;

    /// <summary>The offset now applied to the camera's goal.</summary>
    public Vector2 offset { get; private set; }

    /// <summary>Where the offset is heading this frame.</summary>
    public Vector2 Goal()
    {
        if (body == null)
            return Vector2.Zero;
        var v = body.velocity;
        float ahead = Math.Clamp(v.X / runSpeed, -1f, 1f) * aheadDistance;
        float fall = -v.Y;
        float down = fall <= fastFall ? 0f : Math.Clamp((fall - fastFall) / (fullFall - fastFall), 0f, 1f) * downDistance;
        return new Vector2(ahead, -down);
    }

    protected override void Update()
    {
        float k = 1f - MathF.Exp(-easeRate * Time.deltaTime);
        var next = offset + (Goal() - offset) * k;
        offset = new Vector2(Math.Clamp(next.X, -aheadDistance, aheadDistance), Math.Clamp(next.Y, -downDistance, 0f));
    }

    /// <summary>Back to no offset at once (a new level, a teleport).</summary>
    public void ResetOffset() => offset = Vector2.Zero;
}
