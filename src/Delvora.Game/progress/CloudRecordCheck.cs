using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Game.Progress;

/// <summary>
/// The checks a downloaded record must pass before it is merged. The cloud copy carries no tamper
/// check of its own, so a copy that holds a count the game never makes (a negative currency, a
/// negative experience or record) or whose merged currencies would not fit 32 bits is refused
/// whole, and the local record stays as it is.
/// </summary>
public static class CloudRecordCheck
{
    /// <summary>
    /// Why the downloaded record <paramref name="smo"/> is refused, or null when it may be merged
    /// with <paramref name="smu"/> (null: no local record), whose gains count from <paramref name="from"/>.
    /// </summary>
    public static string? Refusal(SaveManager smo, SaveManager? smu, CloudBase? from)
    {
        foreach (var (name, value) in Counts(smo))
            if (value < 0)
                return $"its {name} is negative ({value})";
        if (smu == null || from is not { } b)
            return null;
        foreach (var (name, cloud, local, initial) in Currencies(smo, smu, b))
        {
            long merged = (long)cloud + local - initial;
            if (merged > int.MaxValue)
                return $"its {name} and the local ones add up to {merged}, more than a record can hold";
        }
        return null;
    }

    static IEnumerable<(string, int)> Counts(SaveManager sm) =>
    [
        ("coins", sm.coins), ("initialCoins", sm.initialCoins),
        ("gems", sm.gems), ("initialGems", sm.initialGems),
        ("lootKeys", sm.lootKeys), ("initialLootKeys", sm.initialLootKeys),
        ("potions", sm.potions), ("initialPotions", sm.initialPotions),
        ("mainLevel", sm.mainLevel), ("record", sm.record),
        ("playerLife", sm.playerLife), ("maxLife", sm.maxLife),
    ];

    static IEnumerable<(string, int, int, int)> Currencies(SaveManager smo, SaveManager smu, CloudBase from) =>
    [
        ("coins", smo.coins, smu.coins, from.coins),
        ("gems", smo.gems, smu.gems, from.gems),
        ("lootKeys", smo.lootKeys, smu.lootKeys, from.lootKeys),
        ("potions", smo.potions, smu.potions, from.potions),
    ];

    /// <summary>What each side gained since the last merge added to the cloud's count, held to 0..int.MaxValue instead of wrapping.</summary>
    public static int Sum(int cloud, int local, int localInitial) =>
        (int)Math.Clamp((long)cloud + local - localInitial, 0, int.MaxValue);
}
