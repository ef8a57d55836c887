using System.Globalization;
using System.Numerics;
using Delvora.Game.Audio;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The shop ("WeaponsStore"): hats and pets unlocked by player level and bought with coins or
/// gems, selected or taken off (at most one of each worn), three potions for coins, a free first
/// pet and a daily extra chest for a watched advert. The record's <c>Hats</c> and <c>pets</c>
/// hold 0 not owned, -1 owned, 1 owned and selected; every change is saved in the record at once.
/// The pages (children of <see cref="canvas"/>) are paged with held, accelerating arrows.
/// </summary>
public sealed class ShopManager : Component, IPetShop
{
    public const string Tag = "Store";
    public const string LevelArise = "levelArise";
    public const string PotionNotifyAnim = "PotionNotifyAnim";
    public const string Select = "Select";
    public const string Selected = "Selected";
    public const string LockPrefix = "Lvl ";

    /// <summary>The notice when the daily chest is pressed and no advert can be shown.</summary>
    public const string NoAdvert = "No advert available now";

    /// <summary>The free pet's label; the blanks keep room for the advert icon beside it.</summary>
    public const string WatchAd = "WATCH AD         ";

    public const int FreePetPage = 0, PetPage = 1, FirstHatPage = 2, HatsPerPage = 6, FreePetSlot = 2;

    // ----- prices and levels
    public int hatBasePrice = 1500, hatPriceStep = 500, hatLevelStep = 3;
    public int petLevelStep = 5;
    public int potionsPerPurchase = 3;

    // ----- scene values
    public int startPage = 1;
    public SaveFile? sf;
    public AddInicializer? AddManager;
    public PotionNotify? potionsNotify;
    public Transform? canvas;
    public GameObject? gemCanvas, coinCanvas;
    public ImageAnimator? gemAnim, coinAnim;
    public GameObject? KeyLock, KeyAvail, keyButton;

    /// <summary>The notice display, which tells the player when no advert can be shown.</summary>
    public MessageManager? msg;
    public Text?[] pets_text = [];
    public GameObject?[] pets_buy_buttons = [], pets_select_buttons = [];
    public int pet_price = 150;

    /// <summary>The free pet's advert price (the offer, with its text) and advert icon.</summary>
    public GameObject? freePetPrice;
    public Text? freePetPriceText;
    public GameObject? freePetAdIcon;

    /// <summary>The purse, the page's name and the page dots (optional).</summary>
    public Text? coinText, gemText, potionText, pageTitle;
    public Image?[] pageDots = [];

    // ----- the slide, in world units (the carousel draws them at pixelsPerUnit)
    public float pageStep = 5, pageY = -0.3f, pageAway = 25;
    public int slideSteps = 5;
    public float pixelsPerUnit = 25;

    // ----- set by the component
    public int showing, lastShowing, size;
    public Transform? lastPL;
    public SoundManager? sound;
    public int main, levelnum, count, levelcount;
    public int moveRunning = 1;

    /// <summary>The paging arrows, held to page on ever faster.</summary>
    public readonly HeldRepeat arrows;

    readonly HashSet<string> reported = [];

    public ShopManager() => arrows = new HeldRepeat(goRight, goLeft);

    protected override void Start()
    {
        sf ??= FindWithTag(SaveFile.Tag)?.GetComponent<SaveFile>();
        if (sf == null)
        {
            Log.Error("shop: no save store in the scene; nothing can be bought");
            return;
        }
        size = canvas?.childCount ?? 0;
        showing = lastShowing = Math.Clamp(startPage, 0, Math.Max(0, size - 1));
        lastPL = Page(showing);
        sound = FindWithTag(SoundObject.Tag)?.GetComponent<SoundManager>();
        PlacePages();
        giveLevel();
        StartCoroutine(SetCards());
        checkKeyTime();
        showPurse();
        showPage();
        Log.Info($"shop: level {levelnum}, {sf.getSavedCoins()} coins, {sf.getSavedGems()} gems, page {showing} of {size}");
    }

    IEnumerator<Wait> SetCards()
    {
        SetPetsButtons();
        SetPetButton();
        SetButtons();
        yield return Wait.NextFrame;
    }

    /// <summary>The player level of the saved experience (the main menu's rule).</summary>
    public int giveLevel()
    {
        var l = PlayerLevel.Of(sf?.getSavedMainLevel() ?? 0);
        (levelnum, count, levelcount, main) = (l.levelnum, l.count, l.levelcount, l.main);
        return levelnum;
    }

    public void checkKeyTime()
    {
        if (sf != null && sf.getSavedTime() == Today.Day)
            UseUpKeyOffer();
    }

    DateTime Today => sf?.Store.Now ?? DateTime.Now;

    // ----- hats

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

    // ----- pets

    public int petLevel(int pet) => petLevelStep * pet;
    public int petPrice(int pet) => pet * pet_price;

    public void SetPetsButtons()
    {
        if (sf == null)
            return;
        var pets = sf.getSavedPets();
        for (int i = 0; i < pets.Length; i++)
        {
            if (i > 0 && petLevel(i) > levelnum)
            {
                SetPetLabel(i, "");
                var card = PetCardOf(i);
                card?.lockOverlay?.SetActive(true);
                if (card?.lockText != null)
                    card.lockText.text = LockPrefix + petLevel(i).ToString(CultureInfo.InvariantCulture);
                ShowPetButtons(i, select: false, buy: false);
                continue;
            }
            PetCardOf(i)?.lockOverlay?.SetActive(false);
            switch (pets[i])
            {
                case -1:
                    SetPetLabel(i, Select);
                    ShowPetButtons(i, select: true, buy: false);
                    break;
                case 1:
                    SetPetLabel(i, Selected);
                    ShowPetButtons(i, select: true, buy: false);
                    break;
                case 0 when i > 0:
                    SetPetLabel(i, petPrice(i).ToString(CultureInfo.InvariantCulture));
                    ShowPetButtons(i, select: true, buy: true);
                    break;
            }
        }
    }

    /// <summary>The free pet's card: its advert offer while pet 0 is not owned.</summary>
    public void SetPetButton()
    {
        if (sf == null)
            return;
        var pets = sf.getSavedPets();
        bool owned = pets.Length > 0 && pets[0] != 0;
        freePetPrice?.SetActive(!owned);
        freePetAdIcon?.SetActive(!owned);
        if (!owned && freePetPriceText != null)
            freePetPriceText.text = WatchAd;
    }

    /// <summary>The card of pet <paramref name="pet"/> (1 and up).</summary>
    public void clickPetButton(int pet)
    {
        if (sf == null)
            return;
        var pets = sf.getSavedPets();
        if (pet < 0 || pet >= pets.Length)
            return;
        switch (pets[pet])
        {
            case 1:
                TakeOffPet(pets, pet);
                break;
            case -1:
                enablePet(pets, pet);
                sound?.PlayAccessGranted();
                break;
            case 0:
                // A locked pet has no buttons; a call from elsewhere buys nothing either.
                if (pet > 0 && petLevel(pet) > levelnum)
                    return;
                if (!Pay(gems: true, petPrice(pet)))
                    return;
                enablePet(pets, pet);
                sound?.PlayAccessGranted();
                break;
        }
    }

    /// <summary>The free pet's card.</summary>
    public void clickFreePetButton()
    {
        if (sf == null)
            return;
        var pets = sf.getSavedPets();
        if (pets.Length == 0)
            return;
        switch (pets[0])
        {
            case 0:
                sound?.PlayAccessGranted();
                AddManager?.displayRewardAdPet();
                SetPetButton();
                break;
            case 1:
                TakeOffPet(pets, 0);
                break;
            default:
                enablePet(pets, 0);
                sound?.PlayAccessGranted();
                break;
        }
    }

    void TakeOffPet(int[] pets, int pet)
    {
        pets[pet] = -1;
        sf!.savePetsData(pets);
        SetPetLabel(pet, Select);
        ShowPetButtons(pet, select: true, buy: false);
        sound?.PlaybuttonSound();
    }

    /// <summary>Makes <paramref name="pet"/> the one accompanying pet (also the free-pet advert's reward).</summary>
    public void enablePet(int[] pets, int pet)
    {
        if (pet < 0 || pet >= pets.Length)
            return;
        pets[pet] = 1;
        SetPetLabel(pet, Selected);
        ShowPetButtons(pet, select: true, buy: false);
        for (int i = 0; i < pets.Length; i++)
        {
            if (i == pet || pets[i] != 1)
                continue;
            pets[i] = -1;
            SetPetLabel(i, Select);
            ShowPetButtons(i, select: true, buy: false);
        }
        sf?.savePetsData(pets);
        // The free pet arrives from the advert after its card was drawn: its offer goes now.
        if (pet == 0)
            SetPetButton();
    }

    void SetPetLabel(int pet, string text)
    {
        var label = pet < pets_text.Length ? pets_text[pet] : null;
        if (label == null)
            return;
        label.text = text;
        label.color = MenuSkin.White;
    }

    void ShowPetButtons(int pet, bool select, bool buy)
    {
        if (pet < pets_select_buttons.Length)
            pets_select_buttons[pet]?.SetActive(select);
        if (pet < pets_buy_buttons.Length)
            pets_buy_buttons[pet]?.SetActive(buy);
    }

    // ----- potions and the extra chest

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

    // ----- paying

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

    // ----- paging

    public void pressRight() => arrows.PressRight();

    public void pressLeft() => arrows.PressLeft();

    public void unPressRight() => arrows.ReleaseRight();

    public void unPressLeft() => arrows.ReleaseLeft();

    protected override void FixedUpdate() => arrows.FixedStep();

    public void goRight()
    {
        if (showing >= size - 1)
            return;
        lastShowing = showing;
        showing++;
        Slide(+1);
    }

    public void goLeft()
    {
        if (showing <= 0)
            return;
        lastShowing = showing;
        showing--;
        Slide(-1);
    }

    void Slide(int direction)
    {
        sound?.PlaybuttonSound();
        var pl = Page(showing);
        if (pl != null && lastPL != null)
            StartCoroutine(move(pl, lastPL, direction));
        lastPL = pl;
        showPage();
    }

    /// <summary>Slides the new page in and the previous one out over six fixed steps; a newer slide stops it.</summary>
    IEnumerator<Wait> move(Transform pl, Transform lastp, int direction)
    {
        moveRunning = -moveRunning;
        int token = moveRunning;
        for (int f = slideSteps; f >= 0 && token == moveRunning; f--)
        {
            PlacePage(pl, f * pageStep * direction);
            PlacePage(lastp, (f - slideSteps) * pageStep * direction);
            yield return Wait.FixedStep;
        }
        PlacePage(lastp, -pageAway * direction);
    }

    /// <summary>The shown page in the middle, the others waiting off the screen on their side.</summary>
    void PlacePages()
    {
        for (int p = 0; p < size; p++)
            PlacePage(Page(p), p < showing ? -pageAway : p > showing ? pageAway : 0);
    }

    // A page waiting off the screen is hidden too: on a very wide window it would show, and its
    // cards must not be reachable where they are not drawn.
    void PlacePage(Transform? page, float x)
    {
        var rect = page?.gameObject.GetComponent<RectTransform>();
        if (rect == null)
            return;
        rect.anchoredPosition = new Vector2(x, pageY) * pixelsPerUnit;
        rect.gameObject.SetActive(MathF.Abs(x) < pageAway - 0.01f);
    }

    /// <summary>Where a page stands, in world units.</summary>
    public Vector2 PagePosition(int page)
    {
        var rect = Page(page)?.gameObject.GetComponent<RectTransform>();
        return rect == null ? Vector2.Zero : rect.anchoredPosition / pixelsPerUnit;
    }

    void showPage()
    {
        if (pageTitle != null)
        {
            int hatPages = Math.Max(1, size - FirstHatPage);
            pageTitle.text = showing switch
            {
                FreePetPage => "FREE PET",
                PetPage => "PETS",
                _ => "HATS " + (showing - FirstHatPage + 1).ToString(CultureInfo.InvariantCulture) + "/"
                    + hatPages.ToString(CultureInfo.InvariantCulture),
            };
        }
        for (int p = 0; p < pageDots.Length; p++)
            if (pageDots[p] != null)
                pageDots[p]!.color = p == showing ? MenuSkin.Gold : MenuSkin.Grey;
    }

    // ----- cards

    public Transform? Page(int page) =>
        canvas != null && page >= 0 && page < canvas.childCount ? canvas.GetChild(page) : null;

    /// <summary>Hat h's card: page 2 + h / 6, slot h mod 6.</summary>
    public HatCard? Hat(int h) => Card<HatCard>(FirstHatPage + h / HatsPerPage, h % HatsPerPage, "hat " + h);

    /// <summary>Pet 0's card is slot 2 of page 0; pet i's is slot i - 1 of page 1.</summary>
    public PetCard? PetCardOf(int pet) =>
        pet == 0 ? Card<PetCard>(FreePetPage, FreePetSlot, "the free pet") : Card<PetCard>(PetPage, pet - 1, "pet " + pet);

    T? Card<T>(int page, int slot, string what) where T : Component
    {
        var p = Page(page);
        var card = p != null && slot < p.childCount ? p.GetChild(slot).gameObject.GetComponent<T>() : null;
        if (card == null && reported.Add(what))
            Log.Warn($"shop: no card for {what} (page {page}, slot {slot}); it cannot be shown or bought");
        return card;
    }
}
