namespace Delvora.Game.Progress;

/// <summary>The scramble behind the tamper text: a seeded shuffle that also shifts the moved code units.</summary>
public static class Scramble
{
    /// <summary>
    /// Shuffles the text's 16-bit code units from the end, adding a draw in 0..bound-1 to each unit
    /// moved to the back (modulo 65536). Texts of length 0 or 1 come back unchanged.
    /// </summary>
    public static string encode(string str, int pass, int bound)
    {
        if (str.Length < 2)
            return str;
        var rng = new SubtractiveGenerator(pass);
        return string.Create(str.Length, (str, rng, bound), static (c, state) =>
        {
            state.str.AsSpan().CopyTo(c);
            for (int m = c.Length; m >= 2; m--)
            {
                int k = state.rng.next(m);
                int a = state.rng.next(state.bound);
                char t = c[k];
                c[k] = c[m - 1];
                c[m - 1] = (char)((t + a) & 0xFFFF);
            }
        });
    }
}
