namespace Delvora.Game.Menus;

/// <summary>
/// The player level of an experience total (the record's <c>mainLevel</c>): level 0 spans the
/// first 70 points, and each further level is 1.1 times as wide as the one before, the width
/// rounded to a whole number (halves to even) from a product taken in single precision.
/// </summary>
/// <param name="levelnum">The level.</param>
/// <param name="count">The experience at which this level ends.</param>
/// <param name="levelcount">The width of this level in experience.</param>
/// <param name="main">The experience the level was computed from.</param>
public readonly record struct PlayerLevel(int levelnum, int count, int levelcount, int main)
{
    public const int FirstWidth = 70;
    public const float Growth = 1.1f;

    /// <summary>How far into this level the player is, out of <see cref="levelcount"/>.</summary>
    public int progress => levelcount - count + main;

    /// <summary>The rank: one per five levels.</summary>
    public int dispLevel => levelnum / 5;

    public static PlayerLevel Of(int experience)
    {
        if (experience <= FirstWidth)
            return new PlayerLevel(0, FirstWidth, FirstWidth, experience);
        // The sum is kept wide, so even the largest total ends the loop instead of wrapping round.
        long step = FirstWidth, sum = FirstWidth;
        int level = 0;
        do
        {
            float product = step * Growth;
            step = (long)MathF.Round(product, MidpointRounding.ToEven);
            sum += step;
            level++;
        }
        while (sum < experience);
        return new PlayerLevel(level, (int)Math.Min(sum, int.MaxValue), (int)Math.Min(step, int.MaxValue), experience);
    }
}
