using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>Plays an animation state when a collider of a given tag enters the object's trigger (a web shaking as the hero pushes in).</summary>
public sealed class PlayAnimOnTrigger : Component
{
    public string _tag = Tags.Player;
    public SpriteStateAnimator? anim;
    public string animName = "";

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(_tag))
            anim?.Play(animName);
    }
}
