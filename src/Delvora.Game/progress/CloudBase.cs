using System.Globalization;
using Delvora.Platform;
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Game.Progress;

/// <summary>
/// The counts of coins, gems, loot keys and potions from which a merge counts the local record's
/// gains. That is the record's <c>initial…</c> values, except between a merge and the confirmed
/// upload of the merged record: the merge sets the <c>initial…</c> values to the merged totals,
/// but until that upload is stored the cloud copy still holds only its own counts, so those are
/// kept in the preference "cloudBase" beside the record's initial values they stand for. A record
/// whose initial values have moved since (an upload was confirmed, the record was reset) no
/// longer matches and is merged from its own initial values.
/// </summary>
public readonly record struct CloudBase(int coins, int gems, int lootKeys, int potions)
{

    public static CloudBase Initial(SaveManager sm) => new(sm.initialCoins, sm.initialGems, sm.initialLootKeys, sm.initialPotions);

    public static CloudBase Counts(SaveManager sm) => new(sm.coins, sm.gems, sm.lootKeys, sm.potions);

    /// <summary>The base of <paramref name="smu"/>'s gains: the cloud's counts kept at the last merge when they stand for its initial values, else those values.</summary>
    public static CloudBase Of(SaveManager smu, Preferences? preferences)
    {
        var initial = Initial(smu);
        string kept = preferences?.GetString(PrefKeys.CloudBase, "") ?? "";
        if (kept.Length == 0)
            return initial;
        string[] halves = kept.Split('|');
        if (halves.Length != 2 || Parse(halves[0]) is not { } standsFor || Parse(halves[1]) is not { } cloud)
        {
            Log.Warn($"preference \"{PrefKeys.CloudBase}\" ignored: \"{kept}\" is not two sets of four counts");
            return initial;
        }
        return standsFor == initial ? cloud : initial;
    }

    /// <summary>After a merge: keeps the cloud's counts for the merged record until its upload is confirmed (nothing to keep when they agree).</summary>
    public static void Remember(Preferences? preferences, SaveManager merged, SaveManager smo)
    {
        if (preferences == null)
            return;
        var initial = Initial(merged);
        var cloud = Counts(smo);
        if (initial == cloud)
            preferences.DeleteKey(PrefKeys.CloudBase);
        else
            preferences.SetString(PrefKeys.CloudBase, $"{initial.Format()}|{cloud.Format()}");
        preferences.Save();
    }

    /// <summary>The record's initial values are what the cloud holds again.</summary>
    public static void Forget(Preferences? preferences)
    {
        if (preferences == null || !preferences.HasKey(PrefKeys.CloudBase))
            return;
        preferences.DeleteKey(PrefKeys.CloudBase);
        preferences.Save();
    }

    string Format() => string.Join(',', new[] { coins, gems, lootKeys, potions }.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    static CloudBase? Parse(string text)
    {
        string[] parts = text.Split(',');
        if (parts.Length != 4)
            return null;
        var v = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i]))
                return null;
        return new CloudBase(v[0], v[1], v[2], v[3]);
    }
}
