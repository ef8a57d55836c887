using Delvora.Game.Audio;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Level;

/// <summary>What a door does with the hero who walks through it, shared by the level's exit and the tutorial's door.</summary>
static class HeroAtDoor
{
    /// <summary>The hero stops where he stands and no longer answers the controls while the door opens.</summary>
    public static void Hold(Rigidbody2D? body, NewPlayerMovement? movement, SpriteStateAnimator? door)
    {
        if (body != null)
            body.bodyType = RigidbodyType2D.Static;
        door?.Play("doorOpen");
        if (movement != null)
            movement.enabled = false;
    }

    /// <summary>The sounds that must not go on once a level starts or ends: the door's own and the looping slides.</summary>
    public static void StopLoops(SoundManager? sound)
    {
        sound?.StopdoorOpenSound();
        sound?.stopRockSlideSound();
        sound?.stopWallSlideSound();
    }

    /// <summary>
    /// The door opens for <paramref name="doorSeconds"/>; then the hero's sprites (body, weapon,
    /// hat, boots) lose <paramref name="fadeStep"/> of their opacity at the end of each of
    /// <paramref name="fadeFrames"/> frames, and <paramref name="then"/> runs.
    /// </summary>
    public static IEnumerator<Wait> FadeOut(float doorSeconds, int fadeFrames, float fadeStep, SpriteRenderer?[] hero, Action then)
    {
        yield return Wait.Seconds(doorSeconds);
        for (int i = 0; i < fadeFrames; i++)
        {
            yield return Wait.EndOfFrame;
            foreach (var sr in hero)
                if (sr != null)
                    sr.color = Color.white.WithAlpha(sr.color.a - fadeStep);
        }
        then();
    }
}
