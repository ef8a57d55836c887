using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.LevelGen;

/// <summary>
/// Perspective tiles: a background layer that moves along with the camera by a share of the
/// camera's travel, so it slides behind the play more slowly than the rock in front and reads as
/// farther away. Before the first update it takes the main camera; 0.1 s later (<see cref="lateInit"/>)
/// it notes where it stands (<see cref="inicial"/>) and starts.
/// <para>
/// The rule "position ← inicial + (camera − position) × scale × distance" applied step after step
/// swings from side to side around the place where position = inicial + (camera − position) × k
/// (k = scale × distance), which moves k / (1 + k) as far as the camera does; at k = 1, the
/// default, it never settles and the layer would jump between two places every step. So the
/// layer is moved straight by that share of the camera's travel since the start, and from where
/// it stood then, so it does not jump when it starts. It is placed after the follow camera moves
/// in every frame, so the layer keeps pace with the view at any frame rate; then multiplied by
/// <see cref="resetZ"/> (the default keeps z at 0).
/// </para>
/// </summary>
[ExecutionOrder(200)]
public sealed class TilePrespective : Component
{
    public Transform? camera;
    public float distance = 1f;
    public Vector3 resetZ = new(1, 1, 0);
    public Vector3 inicial;
    public bool start;
    /// <summary>Where the camera stood when the start position was taken.</summary>
    public Vector3 cameraAtStart;

    /// <summary>Seconds after the first update that the start position is taken.</summary>
    public const float LateInitDelay = 0.1f;

    protected override void Start()
    {
        camera ??= Camera.Main(Engine)?.transform;
        Invoke(lateInit, LateInitDelay);
    }

    public void lateInit()
    {
        inicial = transform.position;
        cameraAtStart = camera?.position ?? Vector3.Zero;
        start = true;
    }

    protected override void LateUpdate()
    {
        if (!start || camera == null)
            return;
        transform.position = Place(inicial, camera.position - cameraAtStart, transform.localScale * distance, resetZ);
    }

    /// <summary>Where a layer that started at <paramref name="start"/> stands once the camera has travelled <paramref name="travel"/>, with k per axis.</summary>
    public static Vector3 Place(Vector3 start, Vector3 travel, Vector3 k, Vector3 resetZ) =>
        new Vector3(start.X + Share(k.X) * travel.X, start.Y + Share(k.Y) * travel.Y, start.Z + Share(k.Z) * travel.Z) * resetZ;

    // An axis whose k makes 1 + k vanish has no settled place; it stays where it started.
    static float Share(float k) => MathF.Abs(1f + k) < 1e-6f ? 0f : k / (1f + k);
}
