namespace Delvora.Platform;

/// <summary>
/// The one seedable generator every game rule draws from. Integer ranges exclude the upper
/// bound, real ranges include both ends. <see cref="Draws"/> counts the numbers handed out so
/// tests can check that a rule drew exactly as often as it should.
/// </summary>
public sealed class SharedRandom
{
    // xorshift128+ state: small, fast, and identical on every platform for a given seed.
    ulong s0, s1;

    public SharedRandom(int seed = 0) => InitState(seed);

    /// <summary>How many numbers were drawn since construction or the last <see cref="InitState"/>.</summary>
    public long Draws { get; private set; }

    /// <summary>The seed last given to <see cref="InitState"/>.</summary>
    public int Seed { get; private set; }

    /// <summary>Reseeds the generator; the same seed always gives the same sequence.</summary>
    public void InitState(int seed)
    {
        Seed = seed;
        ulong z = unchecked((ulong)(long)seed);
        s0 = SplitMix(ref z);
        s1 = SplitMix(ref z);
        if (s0 == 0 && s1 == 0)
            s1 = 1;
        Draws = 0;
    }

    /// <summary>The generator's whole state, so a replay can start from the numbers its recording drew next.</summary>
    public RandomState Capture() => new(Seed, s0, s1, Draws);

    /// <summary>Puts the generator back to a <see cref="Capture">captured</see> state.</summary>
    public void Restore(RandomState state)
    {
        Seed = state.seed;
        s0 = state.s0;
        s1 = state.s1 == 0 && state.s0 == 0 ? 1 : state.s1;
        Draws = state.draws;
    }

    /// <summary>A real in [0, 1], both ends included.</summary>
    public float value
    {
        get
        {
            ulong bits = Next() >> 40; // 24 bits
            return bits / (float)((1 << 24) - 1);
        }
    }

    /// <summary>A real in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>An integer in [min, max), the upper bound excluded; returns min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        ulong r = Next();
        if (max <= min)
            return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(r % span));
    }

    ulong Next()
    {
        Draws++;
        ulong x = s0;
        ulong y = s1;
        s0 = y;
        x ^= x << 23;
        s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return s1 + y;
    }

    static ulong SplitMix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        ulong r = z;
        r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
        r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
        return r ^ (r >> 31);
    }
}

/// <summary>The shared generator's state (see <see cref="SharedRandom.Capture"/>).</summary>
public readonly record struct RandomState(int seed, ulong s0, ulong s1, long draws);
