using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>The facing rule of walking and chasing enemies: their sprites face right when not flipped.</summary>
static class Facing
{
    public static void Update(Rigidbody2D rb, SpriteRenderer? sr, bool hasHit, ref int flipTimer)
    {
        float vx = rb.velocity.X;
        if (vx > 0 && !hasHit && flipTimer > 5)
        {
            if (sr != null)
                sr.flipX = false;
            flipTimer = 0;
        }
        else if (vx < 0 && !hasHit && flipTimer >= 6)
        {
            if (sr != null)
                sr.flipX = true;
            flipTimer = 0;
        }
    }
}
