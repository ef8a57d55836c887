using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Enemies;

/// <summary>
/// The blood splash over a struck enemy: once its splash has played, the picture goes, so a wounded
/// enemy does not carry the splash's last drops about with it.
/// </summary>
public sealed class BloodSplash : Component
{
    public SpriteStateAnimator? anim;
    public SpriteRenderer? sr;

    protected override void LateUpdate()
    {
        if (anim != null && sr != null && sr.sprite != null && anim.state == EnemieManager.BloodState && anim.isFinished)
            sr.sprite = null;
    }
}
