using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// A cobweb: whatever moves through it (spiders excepted) takes a heavy linear drag while it is
/// inside, so the hero wades through it and floats down slowly.
/// </summary>
public sealed class WebScript : Component
{

    public float drag = 25;

    // A body touches the web with several colliders (the hero's body, feet and pickup reach): it
    // keeps the drag until the last of them is out, and then gets back the drag it came in with.
    readonly Dictionary<Rigidbody2D, (int colliders, float drag)> inside = new();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Spider) || other.attachedRigidbody is not { } rb)
            return;
        if (inside.TryGetValue(rb, out var entry))
        {
            inside[rb] = (entry.colliders + 1, entry.drag);
            return;
        }
        inside[rb] = (1, rb.drag);
        rb.drag = drag;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(Tags.Spider) || other.attachedRigidbody is not { } rb || !inside.TryGetValue(rb, out var entry))
            return;
        if (entry.colliders > 1)
        {
            inside[rb] = (entry.colliders - 1, entry.drag);
            return;
        }
        inside.Remove(rb);
        rb.drag = entry.drag;
    }
}
