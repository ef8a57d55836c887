using System.Globalization;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The shop's purse: paying in coins or gems, the advert offers shown when one advert would make
/// up what is missing, and the purse's counts.
/// </summary>
public sealed partial class ShopManager
{
    // ----- scene values
    public GameObject? gemCanvas, coinCanvas;
    public ImageAnimator? gemAnim, coinAnim;

    /// <summary>The purse (optional).</summary>
    public Text? coinText, gemText, potionText;


    /// <summary>
    /// Spends <paramref name="price"/> of coins or gems when the purse covers it. Otherwise plays
    /// the denied sound, and shows the advert offer of that currency when one advert's prize would
    /// make up the shortfall.
    /// </summary>
    bool Pay(bool gems, int price)
    {
        int balance = gems ? sf!.getSavedGems() : sf!.getSavedCoins();
        if (balance >= price)
        {
            if (gems)
                sf.saveGemsData(balance - price);
            else
                sf.saveCoinsData(balance - price);
            showPurse();
            return true;
        }
        Refusal.Say(Engine, Refusal.NotEnough(gems ? "gems" : "coins", price, balance));
        long prize = gems ? AddInicializer.gemPrize : AddInicializer.coinPrize;
        if (balance + prize >= price)
        {
            var offer = gems ? gemCanvas : coinCanvas;
            offer?.SetActive(true);
            (gems ? gemAnim : coinAnim)?.Play(LevelArise);
        }
        return false;
    }

    static bool IsPrice(string text, out int price) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out price);

    /// <summary>Closes the advert offers (their close buttons, and their watch buttons once the advert is asked for).</summary>
    public void closeOffers()
    {
        gemCanvas?.SetActive(false);
        coinCanvas?.SetActive(false);
    }

    public void showPurse()
    {
        if (sf == null)
            return;
        if (coinText != null)
            coinText.text = sf.getSavedCoins().ToString(CultureInfo.InvariantCulture);
        if (gemText != null)
            gemText.text = sf.getSavedGems().ToString(CultureInfo.InvariantCulture);
        if (potionText != null)
            potionText.text = sf.getSavedPotions().ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        // Adverts change the purse while the shop is open.
        if (Time.frameCount % 15 == 0)
            showPurse();
    }
}
