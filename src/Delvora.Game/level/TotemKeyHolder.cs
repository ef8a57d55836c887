using System.Numerics;
using Delvora.Game.Player;
using Delvora.Platform;

namespace Delvora.Game.Level;

/// <summary>
/// The cave's totem key (tag "Key"; child 0 its picture), placed where the object placer chose
/// once the cave is built. The pickup collider learns the spot, where the striking reaper comes out.
/// </summary>
// After the cave is built (order 0), before the exit controller starts (order 100).
[ExecutionOrder(50)]
public sealed class TotemKeyHolder : Component
{

    public pickCollider? pick;

    /// <summary>Where the object placer put the key, asked once the cave is built; null leaves it where it stands.</summary>
    public Func<Vector3?>? spot;

    protected override void Start()
    {
        if (spot?.Invoke() is { } p)
            Place(p);
        else
            Place(transform.position);
    }

    public void Place(Vector3 position)
    {
        transform.position = position;
        if (pick != null)
            pick.keyPos = position;
    }
}
