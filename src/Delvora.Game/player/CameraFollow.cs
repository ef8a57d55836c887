using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Player;

/// <summary>
/// Moves its camera towards the target every frame after all updates: the step grows with the
/// square of the distance, small steps below <see cref="sensitivity"/> are not made, and the
/// centre stays inside the barriers. The barriers are given for the view's edges and narrowed
/// once to limits of the centre by <see cref="LateAlignment"/>.
/// </summary>
public sealed class CameraFollow : Component
{
    public float speed;
    public float sensitivity;
    public Vector3 offset;
    public Vector2 horizontalBarriers;
    public Vector2 verticalBarriers;
    public Transform? target;
    public Camera? cam;
    /// <summary>Leans the goal ahead of the hero (optional).</summary>
    public CameraLookAhead? lookAhead;
    /// <summary>Shakes the picture without moving the follow (optional).</summary>
    public ScreenShake? shake;

    public float width, height;
    public Vector3 targetAndOffset, targetPos;

    protected override void Awake()
    {
        cam ??= GetComponent<Camera>();
    }

    protected override void LateUpdate()
    {
        if (target == null)
            return;
        // The shake of the last frame is not part of where the follow stands.
        var c = transform.position - shown;
        // The drawn pose, not the simulated one: the hero is drawn between physics steps, and a
        // follow of the stepped position would make him jitter against the view.
        targetAndOffset = DrawnPose.Of(target) + offset + Lean;
        float t = Math.Clamp(Vector3.Distance(c, targetAndOffset) * speed * Time.deltaTime, 0f, 1f);
        targetPos = c + (targetAndOffset - c) * t;
        if (Vector3.Distance(targetPos, c) < sensitivity)
            targetPos = c;
        var at = Clamp(targetPos);
        var shaken = shake == null ? at : Clamp(at + new Vector3(shake.offset, 0));
        shown = shaken - at;
        transform.position = shaken;
    }

    Vector3 shown;

    Vector3 Lean => lookAhead == null ? Vector3.Zero : new Vector3(lookAhead.offset, 0);

    /// <summary>Snaps to the target and turns the edge barriers into centre barriers; once, after the view's size is known.</summary>
    public void LateAlignment()
    {
        var p = (target?.position ?? transform.position) + offset;
        // Half the view: the world view, which grows with the window's shape, where there is a camera.
        if (cam != null)
        {
            var view = WorldView.For(cam);
            (width, height) = (view.worldWidth / 2, view.worldHeight / 2);
        }
        else
            (width, height) = (3.6f * 16f / 9f, 3.6f);
        shown = Vector3.Zero;
        lookAhead?.ResetOffset();
        horizontalBarriers = new Vector2(horizontalBarriers.X + width, horizontalBarriers.Y - width);
        verticalBarriers = new Vector2(verticalBarriers.X + height, verticalBarriers.Y - height);
        transform.position = Clamp(p);
    }

    // The upper limit is applied last, so a room narrower than the view ends on it.
    Vector3 Clamp(Vector3 p)
    {
        if (p.X < horizontalBarriers.X)
            p.X = horizontalBarriers.X;
        if (p.X > horizontalBarriers.Y)
            p.X = horizontalBarriers.Y;
        if (p.Y < verticalBarriers.X)
            p.Y = verticalBarriers.X;
        if (p.Y > verticalBarriers.Y)
            p.Y = verticalBarriers.Y;
        return p;
    }
}
