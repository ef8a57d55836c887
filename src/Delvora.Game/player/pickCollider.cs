using System.Numerics;
using Delvora.Game.Audio;
using Delvora.Game.Level;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;
using Delvora.Platform.UI;

namespace Delvora.Game.Player;

/// <summary>
/// The hero's pickup reach, on his trigger tagged "coinPick": coins, gems and chest keys on touch;
/// doublers, extra lives and potions on touch with a notice; the totem key, weapons on the ground,
/// the flying boots and the compasses only with the pick button, pressed while touching them. It
/// keeps the record's item flags, runs the doublers' timers, drives the potion button, and brings
/// out the striking reaper when the totem key is taken. Its parts: the items, the potions, the
/// totem key and the weapons on the ground.
/// </summary>
public sealed partial class pickCollider : Component
{

    // ----- tuning
    public int coinPerCoin = 3;

    // ----- references
    public SaveFile? sf;
    public endGamePortal? endPortal;
    public NewPlayerMovement? plMov;
    public SpawnManager? spawn;
    public MessageManager? msg;
    public SoundManager? sound;
    public GameObject? pickButton;
    public Image? picksp;

    // ----- state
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

    // ----- the pick button

    public void activateTotemPicker() => pickPressed = true;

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
}
