namespace Delvora.Game.Progress;

/// <summary>
/// Knuth's subtractive generator in its classic ran3 form: 55 signed 32-bit words, seeded and
/// scaled exactly as the tamper check requires, so every build produces the same draws.
/// </summary>
public sealed class SubtractiveGenerator
{
    const int MBIG = int.MaxValue;
    const int MSEED = 161803398;

    readonly int[] S = new int[56]; // indexed 1..55
    int i1;
    int i2;

    public SubtractiveGenerator(int seed)
    {
        int v = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSEED - v;
        S[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            S[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
                mk += MBIG;
            mj = S[ii];
        }
        for (int k = 0; k < 4; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                S[i] -= S[1 + (i + 30) % 55];
                if (S[i] < 0)
                    S[i] += MBIG;
            }
        }
        i1 = 0;
        i2 = 21;
    }

    /// <summary>One raw sample in 0..MBIG-1.</summary>
    public int Sample()
    {
        if (++i1 >= 56)
            i1 = 1;
        if (++i2 >= 56)
            i2 = 1;
        int r = S[i1] - S[i2];
        if (r == MBIG)
            r = MBIG - 1;
        if (r < 0)
            r += MBIG;
        S[i1] = r;
        return r;
    }

    /// <summary>An integer in 0..max-1: the sample scaled by 1/MBIG and by max, truncated.</summary>
    public int next(int max) => (int)(Sample() * (1.0 / MBIG) * max);
}
