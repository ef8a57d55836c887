using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Player;

/// <summary>Turns an arrow near the top of the view towards its target (the exit or the totem).</summary>
public sealed class CompassGuide : Component
{
    /// <summary>How far above the camera the arrow's reference point stands, in world units.</summary>
    public const float ReferenceHeight = 2.21f;

    public Transform? cameraTransform;
    public Transform? myTransform;
    public Transform? target;
    public float xDeviation;

    protected override void Start()
    {
        cameraTransform ??= Camera.Main(Engine)?.transform;
        myTransform ??= transform;
    }

    protected override void FixedUpdate()
    {
        if (cameraTransform == null || myTransform == null || target == null)
            return;
        myTransform.localEulerZ = ArrowAngle(cameraTransform.position, target.position, xDeviation);
    }

    /// <summary>The arrow's z rotation in degrees; the picture points up and to the right, hence the 45.</summary>
    public static float ArrowAngle(Vector3 cameraPos, Vector3 targetPos, float xDeviation)
    {
        var r = new Vector2(cameraPos.X + xDeviation, cameraPos.Y + ReferenceHeight);
        var d = new Vector2(targetPos.X - r.X, targetPos.Y - r.Y);
        float a = 0;
        float len = d.Length();
        if (len >= 1e-15f)
            a = MathF.Acos(Math.Clamp(d.X / len, -1f, 1f)) * 180f / MathF.PI;
        if (r.Y > targetPos.Y)
            a = 360f - a;
        return a - 45f;
    }
}
