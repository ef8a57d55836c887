using Delvora.Game.Player;
using Delvora.Platform;

namespace Delvora.Game.Replay;

/// <summary>
/// A 64-bit FNV-1a hash of what a run's outcome hangs on: the hero's position, velocity, lives,
/// coins and gems, the shared generator's seed and draw count, and where every live enemy is.
/// Two runs that agree on it every 50 fixed steps played the same game.
/// </summary>
public static class StateHash
{
    const ulong Offset = 14695981039346656037, Prime = 1099511628211;

    public static ulong Of(Engine engine)
    {
        ulong h = Offset;
        var hero = engine.FindObjectOfType<NewPlayerMovement>();
        if (hero != null && hero.gameObject.activeInHierarchy)
        {
            var p = hero.transform.position;
            Add(ref h, p.X);
            Add(ref h, p.Y);
            if (hero.rb != null)
            {
                Add(ref h, hero.rb.velocity.X);
                Add(ref h, hero.rb.velocity.Y);
            }
            Add(ref h, hero.life);
            Add(ref h, hero.coins);
            Add(ref h, hero.gems);
        }
        Add(ref h, engine.Random.Seed);
        Add(ref h, engine.Random.Draws);
        foreach (var o in engine.Objects)
        {
            if (!o.activeInHierarchy || o.GetComponent<IKillableEnemie>() == null)
                continue;
            var p = o.transform.position;
            Add(ref h, p.X);
            Add(ref h, p.Y);
        }
        return h;
    }

    static void Add(ref ulong h, float v) => Add(ref h, BitConverter.SingleToInt32Bits(v));

    static void Add(ref ulong h, long v)
    {
        for (int i = 0; i < 8; i++, v >>= 8)
        {
            h ^= (byte)v;
            h *= Prime;
        }
    }
}
