using System.Globalization;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The shop's pets: pet i opens at player level 5 i for 150 i gems; the free pet (pet 0) comes
/// with a watched advert. A pet that is owned goes with the hero or stays home, one at a time.
/// </summary>
public sealed partial class ShopManager
{
    /// <summary>The free pet's label; the blanks keep room for the advert icon beside it.</summary>
    public const string WatchAd = "WATCH AD         ";

    // ----- prices and levels
    public int petLevelStep = 5;
    public int pet_price = 150;

    // ----- scene values
    public Text?[] pets_text = [];
    public GameObject?[] pets_buy_buttons = [], pets_select_buttons = [];

    /// <summary>The free pet's advert price (the offer, with its text) and advert icon.</summary>
    public GameObject? freePetPrice;
    public Text? freePetPriceText;
    public GameObject? freePetAdIcon;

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
}
