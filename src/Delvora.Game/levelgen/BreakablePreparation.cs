using Delvora.Platform;

namespace Delvora.Game.LevelGen;

/// <summary>What a breakable hides this placement: an item index and a weapon number, −1 for none.</summary>
public readonly record struct BreakablePrize(int extra, int weapon);

/// <summary>
/// The chance rolls a breakable makes each time it is activated: whether it hides an item from the
/// catalogue (low indices likelier) and whether it hides a weapon (pulled toward the run's depth).
/// These draws fall into the level's seeded sequence, because breakables are activated while the
/// cave is being built.
/// </summary>
public static class BreakablePreparation
{
    public const int WeaponDepthCap = 14;

    public static BreakablePrize Prepare(SharedRandom random, float extraProbability, float weapProb,
        int extraCount, int weaponCount, int recordCounter, int savedWeapon)
    {
        int extra = -1;
        if (random.Range(0f, 100f) < extraProbability)
        {
            float p = random.value, q = random.value;
            int index = (int)MathF.Floor(MathF.Abs(p - q) * extraCount);
            extra = extraCount == 0 ? -1 : Math.Min(index, extraCount - 1);
        }
        if (random.Range(0f, 100f) >= weapProb)
            return new BreakablePrize(extra, -1);
        float c = random.Range((float)(recordCounter / 2), weaponCount);
        if (c < savedWeapon)
            c = savedWeapon;
        float t = random.Range(0.8f, 1f);
        int weapon = (int)MathF.Floor(c + (Math.Min(recordCounter, WeaponDepthCap) - c) * t);
        weapon = weaponCount == 0 ? -1 : Math.Clamp(weapon, 0, weaponCount - 1);
        return new BreakablePrize(extra, weapon);
    }
}

/// <summary>A breakable kind of the pools: its template name and its chances.</summary>
public sealed record BreakableKind(string name, float extraProbability = 5, float weapProb = 5, int coinNum = 5)
{
    /// <summary>The kinds the pools hold, in pool order.</summary>
    public static readonly IReadOnlyList<BreakableKind> Default =
    [
        new("Pot"),
        new("Chest", extraProbability: 25, weapProb: 20, coinNum: 9),
        new("Box"),
        new("Barrel", coinNum: 6),
    ];
}
