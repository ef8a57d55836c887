using Delvora.Game.Audio;
using Delvora.Game.Progress;
using Delvora.Platform;

namespace Delvora.Game.Menus;

/// <summary>
/// The shop ("WeaponsStore"): hats and pets unlocked by player level and bought with coins or
/// gems, selected or taken off (at most one of each worn), three potions for coins, a free first
/// pet and a daily extra chest for a watched advert. The record's <c>Hats</c> and <c>pets</c>
/// hold 0 not owned, -1 owned, 1 owned and selected; every change is saved in the record at once.
/// Its concerns each have a part: hats, pets, the potions and the chest offer, the purse, the paging.
/// </summary>
public sealed partial class ShopManager : Component, IPetShop
{
    public const string LevelArise = "levelArise";
    public const string PotionNotifyAnim = "PotionNotifyAnim";
    public const string Select = "Select";
    public const string Selected = "Selected";
    public const string LockPrefix = "Lvl ";

    public const int FreePetPage = 0, PetPage = 1, FirstHatPage = 2, HatsPerPage = 6, FreePetSlot = 2;

    // ----- scene values
    public SaveFile? sf;
    public AddInicializer? AddManager;
    public Transform? canvas;

    /// <summary>The notice display, which tells the player when no advert can be shown.</summary>
    public MessageManager? msg;

    // ----- set by the component
    public SoundManager? sound;
    public int main, levelnum, count, levelcount;

    readonly HashSet<string> reported = [];

    protected override void Start()
    {
        if (sf == null)
        {
            Log.Error("shop: no save store in the scene; nothing can be bought");
            return;
        }
        size = canvas?.childCount ?? 0;
        showing = lastShowing = Math.Clamp(startPage, 0, Math.Max(0, size - 1));
        lastPL = Page(showing);
        sound = SoundManager.Of(Engine);
        PlacePages();
        giveLevel();
        StartCoroutine(SetCards());
        checkKeyTime();
        showPurse();
        showPage();
        Log.Info($"shop: level {levelnum}, {sf.getSavedCoins()} coins, {sf.getSavedGems()} gems, page {showing + 1} of {size}");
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

    DateTime Today => sf?.Store.Now ?? DateTime.Now;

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
