/*
 * Rewrites two texts every frame from the prize name the chest holds for one slot. Describe
 * matches that name against the fixed prizes and otherwise reads it as a hero's index, looking up
 * his name and his stored piece count.
 */
using System.Globalization;
using Delvora.Game.Level;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// Names the prize of one slot of the chest under its picture: "+100 COINS", "+30 GEMS",
/// "+1 LIFE", "+1 POTION", or the hero's totem with his pieces ("FROST TOTEM" over "14/20", or
/// "JOINS YOU!" once the twentieth piece is in).
/// </summary>
public sealed class ChestPrizeCaption : Component
{
    public SceneChestOpen? chest;
    /// <summary>
    /// 1 reads the chest's name1; any other value reads name2.
    /// </summary>
    public int slot = 1;
    public Text? title, detail;
    public Lists lists = new();

    protected override void Update()
    {
        // Read anew each frame, so a prize set or doubled later shows without a call; until then
        // both texts are empty.
        string? prize = chest == null ? null : slot == 1 ? chest.name1 : chest.name2;
        var (head, sub) = Describe(prize);
        if (title != null)
            title.text = head;
        if (detail != null)
            detail.text = sub;
    }

    (string head, string sub) Describe(string? prize)
    {
        // Doubling turns "+1 LIFE" into "+2 LIVES"; the totem caption ignores it and shows the
        // saved count.
        int times = chest is { doubled: true } ? 2 : 1;
        switch (prize)
        {
            case null:
                return ("", "");
            case SceneChestOpen.CoinPrize:
                return ("+" + Number(SceneChestOpen.CoinStack * times), "COINS");
            case SceneChestOpen.GemPrize:
                return ("+" + Number(SceneChestOpen.GemStack * times), "GEMS");
            case SceneChestOpen.LifePrize:
                return ("+" + Number(times), times == 1 ? "LIFE" : "LIVES");
            case SceneChestOpen.PotionPrize:
                return ("+" + Number(times), times == 1 ? "POTION" : "POTIONS");
        }
        // Digits alone are accepted, so "7" is hero 7. Another name, or a chest without a save, is
        // shown as it stands.
        if (!int.TryParse(prize, NumberStyles.None, CultureInfo.InvariantCulture, out int hero) || chest?.sf == null)
            return (prize, "");
        string name = hero < lists.HeroNames.Length ? lists.HeroNames[hero].ToUpperInvariant() : "HERO " + Number(hero);
        var heroes = chest.sf.getSavedHeroes();
        int h = hero < heroes.Length ? heroes[hero] : 0;
        // The stored number is pieces minus 20: -6 reads "14/20", and 0 or more means he is owned.
        return (name + " TOTEM", h >= 0 ? "JOINS YOU!" : Number(h + ArmourStoreManager.TotemPieces) + "/" + Number(ArmourStoreManager.TotemPieces));
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
