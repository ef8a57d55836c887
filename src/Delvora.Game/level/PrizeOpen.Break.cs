using System.Numerics;
using Delvora.Game.Audio;
using Delvora.Game.Player;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Level;

/// <summary>
/// The breaking half of a breakable: struck by the hero's blade while his attack is on, by one of
/// his projectiles or by an unkillable hazard, it plays "PotBreak" and its breaking sound, throws
/// out <see cref="coinNum"/> + 3 coins from the coin pool and the item and weapon it was prepared
/// with, and switches its collider off, so it breaks once per placement. The attack flag stays on:
/// the same swing can break several breakables and still strike an enemy. When the pool takes the
/// breakable back it is whole again.
/// </summary>
public partial class PrizeOpen
{
    public const string BreakState = "PotBreak";
    public const string WholeState = "idle";
    public const string PotName = "Pot(Clone)";
    public const string ChestName = "Chest(Clone)";
    public const int ExtraCoins = 3;

    // Pushes drawn for each thing thrown out: integers in [min, max).
    public const int PushMin = -100, PushMax = 100, ItemLiftMax = 200;

    /// <summary>The solid part given to an item that comes without a body of its own (16-pixel pictures).</summary>
    public static readonly Vector2 ItemSolid = new(0.4f, 0.6f);

    public SpriteStateAnimator? anim;

    /// <summary>Broken since this placement began.</summary>
    public bool broken { get; private set; }

    protected override void Awake()
    {
        weapHolder ??= LootTemplates.WeaponHolderPath;
        anim ??= GetComponent<SpriteStateAnimator>() ?? AddAnimator();
        // A pooled copy wakes at its first placement: it starts whole, as every later one does.
        if (anim != null && anim.state == "")
            anim.Play(WholeState);
    }

    /// <summary>An animator for the sheet the breakable shows; the broken state holds its last frame.</summary>
    SpriteStateAnimator? AddAnimator()
    {
        // Without a picture (a run without drawing) there is nothing to animate.
        if (GetComponent<SpriteRenderer>()?.sprite is not { } shown)
            return null;
        SpriteAtlas? atlas;
        try
        {
            atlas = Engine.Assets.Load<SpriteAtlas>(shown.texture.name);
        }
        catch (InvalidOperationException)
        {
            // Sprites without their sheets' states (no atlas loader in this run): nothing to animate.
            return null;
        }
        return gameObject.AddComponent(new SpriteStateAnimator { atlas = atlas, restState = null });
    }

    // A projectile may be gone after its first step of contact, so the first step counts like every later one.
    protected override void OnTriggerEnter2D(Collider2D other) => Contact(other);
    protected override void OnTriggerStay2D(Collider2D other) => Contact(other);

    void Contact(Collider2D other)
    {
        if (!broken && Breaks(other))
            Break();
    }

    bool Breaks(Collider2D other) => other.tag switch
    {
        Tags.Weapon => AttackOn,
        Tags.Projectile => true,
        Tags.Hazard => true,
        _ => false,
    };

    bool AttackOn => (vertVar ??= FindWithTag(Tags.VerticalVar))?.GetComponent<VerticalVar>() is { ButtonAtackDown: true };

    /// <summary>Breaks the breakable: animation, sound, scatter, collider off.</summary>
    public void Break()
    {
        broken = true;
        anim?.Play(BreakState);
        PlaySound();
        Scatter();
        if (GetComponent<BoxCollider2D>() is { } box)
            box.enabled = false;
    }

    void PlaySound()
    {
        sound ??= SoundManager.Of(Engine);
        switch (thisName)
        {
            case PotName:
                sound?.PlaypotSound();
                break;
            case ChestName:
                sound?.PlaychestOpenSound();
                break;
            default:
                sound?.PlayBarBoxSound();
                break;
        }
    }

    void Scatter()
    {
        var p = transform.position;
        var at = new Vector3(p.X, p.Y, 0);
        for (int i = 0; i < coinNum + ExtraCoins; i++)
        {
            if (insta != null && insta.coinCount >= insta.coinAmount)
                insta.coinCount = 0;
            float fx = Random.Range(PushMin, PushMax);
            float fy = Random.Range(PushMin, PushMax);
            if (NextCoin() is { } coin)
                Throw(coin, at, new Vector2(fx, fy));
        }
        if (extra is { IsDestroyed: false } item)
        {
            float fx = Random.Range(PushMin, PushMax);
            float fy = Random.Range(PushMin, ItemLiftMax);
            if (item.GetComponent<Rigidbody2D>() == null)
                LootBody.Add(item, ItemSolid, LootBody.ItemMass);
            Throw(item, at, new Vector2(fx, fy));
        }
        if (weapon is { IsDestroyed: false } dropped)
        {
            float fx = Random.Range(PushMin, PushMax);
            float fy = Random.Range(PushMin, PushMax);
            Throw(dropped, at, new Vector2(fx, fy));
        }
    }

    /// <summary>The coin at the pool's counter, which then advances; the ring takes back the oldest coin out.</summary>
    GameObject? NextCoin()
    {
        if (insta == null || instaCoins == null || instaCoins.childCount == 0)
        {
            Log.Warn($"breakable \"{name}\" has no coin pool: it breaks without coins");
            return null;
        }
        int index = insta.coinCount;
        // A pool that built fewer coins than it counts (a template went missing) wraps at what it has.
        if (index >= instaCoins.childCount)
            index = 0;
        insta.coinCount = index + 1;
        return instaCoins.GetChild(index).gameObject;
    }

    static void Throw(GameObject thing, Vector3 at, Vector2 force)
    {
        // A coin still out when the ring comes round starts over as a fresh throw: its catch delay,
        // its tag and its speed begin anew.
        if (thing.activeSelf)
            thing.SetActive(false);
        thing.transform.position = at;
        thing.SetActive(true);
        if (thing.GetComponent<Rigidbody2D>() is { } rb)
        {
            rb.velocity = Vector2.Zero;
            rb.AddForce(force);
        }
    }

    partial void prepareWeapon(GameObject? pickup, int number)
    {
        if (pickup == null)
            return;
        if (pickup.GetComponent<weapVar>() is { } held)
            held.num = number;
        else
            Log.Warn($"the weapon pickup \"{pickup.name}\" has no weapVar: it will not hold weapon {number}");
        if (pickup.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } sr)
            sr.sprite = CatalogueSprite(number);
    }

    /// <summary>The picture of catalogue weapon <paramref name="number"/>, read from a copy of its object.</summary>
    Sprite? CatalogueSprite(int number)
    {
        if (number < 0 || number >= lists.Weapons.Length)
            return null;
        var copy = Engine.Instantiate(lists.Weapons[number], Vector3.Zero);
        if (copy == null)
            return null;
        copy.SetActive(false);
        var sprite = copy.GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.sprite;
        Destroy(copy);
        return sprite;
    }

    // The pool hides a breakable before it hands it out again: it comes back whole.
    protected override void OnDisable()
    {
        broken = false;
        anim?.Play(WholeState);
    }
}
