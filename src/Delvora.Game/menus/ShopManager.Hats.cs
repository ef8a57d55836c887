using System.Globalization;

namespace Delvora.Game.Menus;

/// <summary>
/// The shop's hats: hat h opens at player level 3 h for 1500 + 500 h coins or gems (as its card
/// shows), and a bought hat is worn or taken off, at most one at a time.
/// </summary>
public sealed partial class ShopManager
{
    // ----- prices and levels
    public int hatBasePrice = 1500, hatPriceStep = 500, hatLevelStep = 3;

    public int hatLevel(int h) => hatLevelStep * h;
    public int hatPrice(int h) => hatBasePrice + hatPriceStep * h;

    public void SetButtons()
    {
        if (sf == null)
            return;
        var hats = sf.getSavedHats();
        for (int h = 0; h < hats.Length; h++)
        {
            var card = Hat(h);
            if (card == null)
                continue;
            if (hatLevel(h) > levelnum)
            {
                changePriceText(card, "");
                card.lockOverlay?.SetActive(true);
                if (card.lockText != null)
                    card.lockText.text = LockPrefix + hatLevel(h).ToString(CultureInfo.InvariantCulture);
                continue;
            }
            switch (hats[h])
            {
                case 0:
                    changePriceText(card, hatPrice(h).ToString(CultureInfo.InvariantCulture));
                    break;
                case 1:
                    changePriceText(card, Selected);
                    break;
                case -1:
                    changePriceText(card, Select);
                    break;
            }
        }
    }

    /// <summary>Sets a hat card's price text; a text that is not a price hides the currency icons and the lock.</summary>
    public void changePriceText(HatCard card, string text)
    {
        if (card.priceText != null)
            card.priceText.text = text;
        card.wornMark?.SetActive(text == Selected);
        if (IsPrice(text, out _))
            return;
        card.gemIcon?.SetActive(false);
        card.coinIcon?.SetActive(false);
        card.lockOverlay?.SetActive(false);
    }

    /// <summary>The card of hat <paramref name="num"/>.</summary>
    public void Click(int num)
    {
        if (sf == null)
            return;
        var hats = sf.getSavedHats();
        if (num < 0 || num >= hats.Length)
            return;
        var card = Hat(num);
        switch (hats[num])
        {
            case 1:
                hats[num] = -1;
                sf.saveHatsData(hats);
                if (card != null)
                    changePriceText(card, Select);
                sound?.PlaybuttonSound();
                break;
            case -1:
                WearHat(hats, num);
                break;
            case 0:
                if (card?.priceText == null || !IsPrice(card.priceText.text, out int price))
                    return;
                bool gems = card.gemIcon != null && card.gemIcon.activeSelf;
                if (!Pay(gems, price))
                    return;
                WearHat(hats, num);
                break;
        }
    }

    void WearHat(int[] hats, int num)
    {
        hats[num] = 1;
        if (Hat(num) is { } card)
            changePriceText(card, Selected);
        for (int h = 0; h < hats.Length; h++)
        {
            if (h == num || hats[h] != 1)
                continue;
            hats[h] = -1;
            if (Hat(h) is { } other)
                changePriceText(other, Select);
        }
        sf!.saveHatsData(hats);
        sound?.PlayAccessGranted();
    }
}
