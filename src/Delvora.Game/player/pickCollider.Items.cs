using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Player;

/// <summary>
/// The hero's items: the record's item flags (doublers, compasses, boots), the items taken on
/// touch and those taken with the pick button, the doublers' timers and the flying boots.
/// </summary>
public sealed partial class pickCollider
{
    // Item slots of the record's Items array.
    public const int CoinDoublerSlot = 0, GemDoublerSlot = 1, TotemCompassSlot = 2, ExitCompassSlot = 3, BootsSlot = 4, KeyDoublerSlot = 5;

    // ----- tuning
    public float doublerSeconds = 30f;
    public float bootsPictureScale = 0.7f;
    public float itemPictureScale = 0.417f;

    // ----- references
    public LegsCollider? legsCollider;
    public ObjectTemplate? bootsObj;
    public GameObject? plBoots;
    public GameObject? exitCompass, totemCompass;
    public Slider? CoinDoubSlider, GemDoubSlider, KeyDoubSlider;
    public GameObject? bootButton, bootClickButton;

    int[] Items => sf?.getSavedItems() ?? [];

    int Item(int slot)
    {
        var items = Items;
        return slot < items.Length ? items[slot] : 0;
    }

    void SetItem(int slot, int value)
    {
        var items = Items;
        if (slot >= items.Length)
        {
            Log.Warn($"the record has no item slot {slot}");
            return;
        }
        items[slot] = value;
        sf?.saveItemsData(items);
    }

    void InitItems()
    {
        if (Item(BootsSlot) == 1)
            grabBoots();
        if (Item(ExitCompassSlot) == 1)
            exitCompass?.SetActive(true);
        if (Item(TotemCompassSlot) == 1)
            totemCompass?.SetActive(true);
        int potions = sf?.getSavedPotions() ?? 0;
        if (potions > 0)
        {
            ShowPotions(potions);
            potionButton?.SetActive(true);
            potion?.SetActive(true);
        }
        // Doubler timers are not started here: a doubler still on from the cave before stays in
        // force without a timer.
    }

    // A doubler whose timer the hero's deactivation stopped (a game over he comes back from) gets
    // a fresh timer; one that had no timer running keeps none.
    void ResumeInterruptedDoublers()
    {
        ResumeDoubler(CoinDoublerSlot, CoinDoubSlider);
        ResumeDoubler(GemDoublerSlot, GemDoubSlider);
        ResumeDoubler(KeyDoublerSlot, KeyDoubSlider);
    }

    void ResumeDoubler(int slot, Slider? slider)
    {
        if (interruptedTimers[slot] && Item(slot) == 1 && runningTimers[slot] == 0)
            StartCoroutine(itemTimer(slot, doublerSeconds, slider));
    }

    readonly int[] runningTimers = new int[KeyDoublerSlot + 1];
    readonly bool[] interruptedTimers = new bool[KeyDoublerSlot + 1];
    bool started;

    protected override void OnEnable()
    {
        // Routines die with a deactivation; the counts of running timers restart with it.
        Array.Clear(runningTimers);
        if (started)
            ResumeInterruptedDoublers();
        Array.Clear(interruptedTimers);
        started = true;
    }

    protected override void OnDisable()
    {
        for (int slot = 0; slot < runningTimers.Length; slot++)
            interruptedTimers[slot] = runningTimers[slot] > 0;
    }

    // ----- items

    /// <summary>Takes an item that is taken on touch; false (nothing taken) for any other name.</summary>
    bool HandlePick(string itemName)
    {
        switch (itemName)
        {
            case "CoinDoubler(Clone)":
                msg?.Notify("You found a Coin Doubler");
                SetItem(CoinDoublerSlot, 1);
                StartCoroutine(itemTimer(CoinDoublerSlot, doublerSeconds, CoinDoubSlider));
                break;
            case "GemDoubler(Clone)":
                msg?.Notify("You found a Gem Doubler");
                SetItem(GemDoublerSlot, 1);
                StartCoroutine(itemTimer(GemDoublerSlot, doublerSeconds, GemDoubSlider));
                break;
            case "ExtraLife(Clone)":
                msg?.Notify("You found an Extra Life");
                if (spawn != null)
                {
                    spawn.life += 1;
                    spawn.updateLife();
                }
                if (plMov != null)
                    plMov.life += 1;
                break;
            case "KeyDoubler(Clone)":
                msg?.Notify("You found a Key Doubler");
                SetItem(KeyDoublerSlot, 1);
                StartCoroutine(itemTimer(KeyDoublerSlot, doublerSeconds, KeyDoubSlider));
                break;
            case "Potion(Clone)":
                msg?.Notify("You found a Potion");
                int potions = (sf?.getSavedPotions() ?? 0) + 1;
                sf?.savePotionsData(potions);
                potion?.SetActive(true);
                potionButton?.SetActive(true);
                ShowPotions(potions);
                break;
            default:
                return false;
        }
        if (holderForPick != null)
            Destroy(holderForPick);
        sound?.PlayPickUpSound();
        return true;
    }

    /// <summary>Takes an item that needs the pick button; an unknown name is taken by nothing and gives no sound.</summary>
    void HandlePickButton(string itemName)
    {
        switch (itemName)
        {
            case "flyBoots(Clone)":
                msg?.Notify("You found Flying Boots");
                SetItem(BootsSlot, 1);
                grabBoots();
                break;
            case "ExitCompass(Clone)":
                msg?.Notify("You found a Compass to the Exit");
                SetItem(ExitCompassSlot, 1);
                exitCompass?.SetActive(true);
                break;
            case "TotemCompass(Clone)":
                msg?.Notify("You found a Compass to the Totem");
                SetItem(TotemCompassSlot, 1);
                totemCompass?.SetActive(true);
                break;
            default:
                return;
        }
        sound?.PlayPickUpSound();
    }

    /// <summary>Keeps a doubler on for <paramref name="time"/> seconds of game time, its slider showing what is left.</summary>
    IEnumerator<Wait> itemTimer(int item, float time, Slider? slider)
    {
        runningTimers[item]++;
        slider?.gameObject.SetActive(true);
        float elapsed = 0;
        while (elapsed < time)
        {
            if (slider != null)
                slider.value = 1 - elapsed / time;
            elapsed += Time.fixedDeltaTime;
            yield return Wait.FixedStep;
        }
        runningTimers[item]--;
        slider?.gameObject.SetActive(false);
        SetItem(item, 0);
    }

    // ----- boots

    public void grabBoots()
    {
        plBoots?.SetActive(true);
        bootButton?.SetActive(true);
        bootClickButton?.SetActive(true);
        if (legsCollider != null)
            legsCollider.hasBoots = true;
    }

    public void dropBoots(bool drop)
    {
        if (drop && bootsObj != null)
            Instantiate(bootsObj, transform.position);
        plBoots?.SetActive(false);
        bootButton?.SetActive(false);
        bootClickButton?.SetActive(false);
        if (legsCollider != null)
            legsCollider.hasBoots = false;
        SetItem(BootsSlot, 0);
    }
}
