using System.Globalization;
using System.Numerics;
using Delvora.Game.Audio;
using Delvora.Game.Enemies;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;
using Delvora.Platform.UI;

namespace Delvora.Game.Player;

/// <summary>
/// The hero's pickup reach, on his trigger tagged "coinPick": coins, gems and chest keys on touch;
/// doublers, extra lives and potions on touch with a notice; the totem key, weapons on the ground,
/// the flying boots and the compasses only with the pick button, pressed while touching them. It
/// keeps the record's item flags, runs the doublers' timers, drives the potion button, and brings
/// out the striking reaper when the totem key is taken.
/// </summary>
public sealed class pickCollider : Component
{

    // Item slots of the record's Items array.
    public const int CoinDoublerSlot = 0, GemDoublerSlot = 1, TotemCompassSlot = 2, ExitCompassSlot = 3, BootsSlot = 4, KeyDoublerSlot = 5;

    // ----- tuning
    public int coinPerCoin = 3;
    public float doublerSeconds = 30f;
    public float bootsPictureScale = 0.7f;
    public float itemPictureScale = 0.417f;
    public float keyPictureScale = 0.6f;
    public float reaperSmokeSeconds = 0.9f;
    public float reaperCrySeconds = 1.1f;

    // ----- references
    public SaveFile? sf;
    public endGamePortal? endPortal;
    public NewPlayerMovement? plMov;
    public SpawnManager? spawn;
    public LegsCollider? legsCollider;
    public MessageManager? msg;
    public ObjectTemplate? bootsObj;
    public GameObject? plBoots;
    public GameObject? exitCompass, totemCompass;
    public Slider? CoinDoubSlider, GemDoubSlider, KeyDoubSlider;
    public SoundManager? sound;
    public GameObject? potionButton, potion;
    public Text? potionText;
    public GameObject? reaper;
    public Vector3 keyPos;
    public GameObject? totem;
    public GameObject? KeyHoldSmoke;
    public AudioSource? KeyHoldReaperAudio;
    public GameObject? pickButton;
    public GameObject? bootButton, bootClickButton;
    public Image? picksp;

    // ----- state
    public bool hasKey;
    public bool pickPressed;
    public GameObject? holderForPick;

    protected override void Awake()
    {
        plMov ??= gameObject.GetComponentInParent<NewPlayerMovement>();
        legsCollider ??= plMov?.GetComponentInChildren<LegsCollider>(includeInactive: true);
    }

    protected override void Start()
    {
        pickPressed = false;
        hasKey = false;
        if (pickButton != null)
            picksp ??= pickButton.GetComponentsInChildren<Image>(includeInactive: true).LastOrDefault();
        sound = SoundManager.Of(Engine);
        RequiredLink.Check(this, sf, nameof(sf));
        RequiredLink.Check(this, endPortal, nameof(endPortal));
        spawn ??= plMov?.spawn;
        msg ??= spawn?.msg;
        InitItems();
    }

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

    // ----- buttons

    public void activateTotemPicker() => pickPressed = true;

    public void appleButtonClick()
    {
        // Without a potion (the button is hidden then, but a key may still ask) nothing happens.
        int owned = sf?.getSavedPotions() ?? 0;
        if (plMov == null || plMov.hasStar || owned <= 0)
            return;
        plMov.StartCoroutine(plMov.killAllNear());
        int left = owned - 1;
        sf?.savePotionsData(left);
        ShowPotions(left);
        potionButton?.SetActive(false);
        potion?.SetActive(false);
    }

    void ShowPotions(int count)
    {
        if (potionText != null)
            potionText.text = count.ToString(CultureInfo.InvariantCulture);
    }

    // ----- contacts

    // The first step of a contact counts like every later one.
    protected override void OnTriggerEnter2D(Collider2D other) => ContactStep(other);
    protected override void OnTriggerStay2D(Collider2D other) => ContactStep(other);

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.tag is Tags.Key or Tags.WeaponPickup or Tags.PickObj)
        {
            pickPressed = false;
            pickButton?.SetActive(false);
        }
    }

    void ContactStep(Collider2D other)
    {
        var obj = other.gameObject;
        if (!obj.activeInHierarchy || obj.IsDestroying)
            return;
        string tag = other.tag;
        if (tag == Tags.Coins)
        {
            sound?.PlaycoinPickSound();
            obj.SetActive(false);
            if (plMov != null)
            {
                plMov.coins += coinPerCoin + Item(CoinDoublerSlot);
                spawn?.coinGemUpdate(plMov.coins, plMov.gems);
            }
        }
        else if (obj.name == "Key(Clone)")
        {
            Destroy(obj);
            sound?.PlayPickUpSound();
            if (endPortal != null)
                endPortal.totalKeys += Item(KeyDoublerSlot) + 1;
        }
        else if (tag == Tags.PickObj && !pickPressed)
        {
            holderForPick = obj;
            if (!HandlePick(obj.name))
                ShowPickButton(SpriteOf(obj), obj.name == "flyBoots(Clone)" ? bootsPictureScale : itemPictureScale);
        }
        else if (tag == Tags.PickObj && pickPressed)
        {
            pickPressed = false;
            if (holderForPick != null)
            {
                HandlePickButton(holderForPick.name);
                Destroy(holderForPick);
            }
        }
        else if (tag == Tags.Gem)
        {
            sound?.PlaygemPickSound();
            obj.SetActive(false);
            if (plMov != null)
            {
                plMov.gems += Item(GemDoublerSlot) + 1;
                spawn?.coinGemUpdate(plMov.coins, plMov.gems);
            }
        }
        else if (tag == Tags.Key && !hasKey && !pickPressed)
        {
            var picture = obj.transform.childCount > 0 ? obj.transform.GetChild(0).gameObject : obj;
            ShowPickButton(SpriteOf(picture), keyPictureScale);
        }
        else if (tag == Tags.WeaponPickup && !pickPressed)
        {
            ShowPickButton(SpriteOf(obj), itemPictureScale);
        }
        else if (tag == Tags.Key && !hasKey && pickPressed)
        {
            TakeTotem(obj);
        }
        else if (tag == Tags.WeaponPickup && pickPressed)
        {
            msg?.Notify("You picked a new weapon");
            pickPressed = false;
            pickWeapon(obj);
        }
    }

    void TakeTotem(GameObject key)
    {
        msg?.Notify("RUN");
        totem?.SetActive(true);
        if (endPortal != null)
        {
            endPortal.hasKey = true;
            endPortal.currentTotem += 1;
            if (endPortal.totemText != null)
                endPortal.totemText.text = endPortal.currentTotem.ToString(CultureInfo.InvariantCulture);
        }
        pickPressed = false;
        pickButton?.SetActive(false);
        if (key.transform.childCount > 0)
            key.transform.GetChild(0).gameObject.SetActive(false);
        hasKey = true;
        StartCoroutine(activateReaper());
    }

    static Sprite? SpriteOf(GameObject obj) => obj.GetComponentInChildren<SpriteRenderer>()?.sprite;

    void ShowPickButton(Sprite? sprite, float scale)
    {
        if (picksp != null)
        {
            picksp.sprite = sprite == null ? null : Engine.Assets.Load<SpriteSheet>(sprite.texture.name)?.Frame(sprite.name);
            picksp.transform.localScale = new Vector3(scale, scale, 1);
        }
        pickButton?.SetActive(true);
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

    /// <summary>Swaps the hero's weapon with the one on the ground, which then holds his old one.</summary>
    public void pickWeapon(GameObject ground)
    {
        var groundWeapon = ground.GetComponent<weapVar>();
        if (groundWeapon == null || sf == null || plMov == null)
        {
            Log.Warn($"\"{ground.name}\" lies as a weapon but holds none");
            return;
        }
        var heroWeapon = plMov.WeaponObject();
        var groundRenderer = ground.GetComponentInChildren<SpriteRenderer>();
        // The weapon's picture sits on a child of the weapon object, as on the ground copy.
        var heroRenderer = heroWeapon?.GetComponentInChildren<SpriteRenderer>();
        if (groundRenderer != null && heroRenderer != null)
            groundRenderer.sprite = heroRenderer.sprite;
        int taken = groundWeapon.num;
        groundWeapon.num = sf.getSavedWeapon();
        if (heroWeapon != null)
            Destroy(heroWeapon);
        sf.saveWeaponData(taken);
        spawn?.setWeapon(taken);
        plMov.updateweap();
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

    // ----- the striking reaper

    IEnumerator<Wait> activateReaper()
    {
        KeyHoldSmoke?.SetActive(true);
        var reaperScript = reaper?.GetComponent<ReaperScript>();
        var cry = reaperScript?.playRandStartSound();
        if (KeyHoldReaperAudio != null)
            KeyHoldReaperAudio.clip = cry;
        yield return Wait.Seconds(reaperSmokeSeconds);
        if (cry != null)
            KeyHoldReaperAudio?.Play();
        yield return Wait.Seconds(reaperCrySeconds);
        if (reaper != null)
        {
            reaper.transform.position = new Vector3(keyPos.X, keyPos.Y + 1, 0);
            reaper.SetActive(true);
        }
        KeyHoldSmoke?.SetActive(false);
    }
}
