using Delvora.Platform;

namespace Delvora.Game.Menus;

/// <summary>
/// The shop's potions for coins and its daily extra chest for a watched advert.
/// </summary>
public sealed partial class ShopManager
{
    /// <summary>The notice when the daily chest is pressed and no advert can be shown.</summary>
    public const string NoAdvert = "No advert available now";

    public int potionsPerPurchase = 3;

    // ----- scene values
    public PotionNotify? potionsNotify;
    public GameObject? KeyLock, KeyAvail, keyButton;

    public void checkKeyTime()
    {
        if (sf != null && sf.getSavedTime() == Today.Day)
            UseUpKeyOffer();
    }

    /// <summary>The potions button, with its coin price.</summary>
    public void clickMidButton(int price)
    {
        if (sf == null || !Pay(gems: false, price))
            return;
        sf.savePotionsData(sf.getSavedPotions() + potionsPerPurchase);
        sound?.PlayAccessGranted();
        if (potionsNotify != null)
        {
            potionsNotify.gameObject.SetActive(false);
            potionsNotify.gameObject.SetActive(true);
            potionsNotify.Play(PotionNotifyAnim);
        }
    }

    /// <summary>
    /// The daily extra chest: an advert opens the chest scene. The day is used up by the press,
    /// unless no advert can be shown now: then the player is told so and the chest stays offered.
    /// </summary>
    public void ExtraKeysClick()
    {
        if (AddManager == null || !AddManager.advertReady())
        {
            sound?.PlayAccessDenied();
            if (msg != null)
                msg.Notify(NoAdvert);
            else
                Log.Info($"shop: \"{NoAdvert}\" (the scene has no notice display)");
            return;
        }
        sound?.PlayAccessGranted();
        AddManager?.displayRewardAdKeys();
        UseUpKeyOffer();
        sf?.saveCurrentTime(Today.Day);
    }

    void UseUpKeyOffer()
    {
        KeyLock?.SetActive(true);
        KeyAvail?.SetActive(true);
        keyButton?.SetActive(false);
    }
}
