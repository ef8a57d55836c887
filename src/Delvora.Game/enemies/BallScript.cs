using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// A ball thrown by a ball-shooting enemy. It flies until its first touch of anything solid but
/// water, and then vanishes. The ball is a trigger, so it never shoves what it meets; the hero,
/// who reacts to its tag "ball" on his own (taking it away and perhaps parrying it), is left to
/// that, so the two do not race for the same touch.
/// </summary>
public sealed class BallScript : Component
{

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);

    protected override void OnTriggerStay2D(Collider2D other) => Touch(other);

    void Touch(Collider2D other)
    {
        if (other.isTrigger || other.CompareTag(Tags.Water) || other.CompareTag(Tags.Player))
            return;
        gameObject.SetActive(false);
    }
}
