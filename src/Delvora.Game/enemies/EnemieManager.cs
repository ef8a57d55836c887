using System.Numerics;
using Delvora.Game.Audio;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// The enemy manager: what every enemy shares. Life and the blows that take it (<see cref="hit"/>,
/// <see cref="hitNoImpulse"/>, <see cref="kill"/>), the red flash, knock-back, death with its blood
/// stain, skull or death animation and gem, the kill count, the distance to the hero, stomps and
/// the delayed contact damage to the hero. On the generic enemy ("TestEnem(Clone)") it also takes
/// the definition at every activation, resets the pooled object and adds the definition's
/// movement behaviours after its own components.
/// </summary>
public sealed partial class EnemieManager : Component, IKillableEnemie
{
    public const string GenericEnemyName = EnemyTemplates.GenericEnemy + "(Clone)";
    // Children 0-5 are the template's (blood, legs, glow, exclamation, hurt mark); behaviours add theirs after.
    public const int FirstAddedChild = 6;
    public const string BloodState = "bloodAnim";
    public const string NoBloodState = "nothing";

    // ----- tuning
    public float distanceRefresh = 0.2f;
    public float reuseGravityScale = 3f;

    // ----- authored references (the template sets them)
    public My_Animator? animator;
    public SpriteRenderer? lightSr;

    // ----- per life
    public int life;
    public Color enemieBloodColor = Color.white;
    public int soundNum;
    public string? stainSprite;
    public SaveFile? sf;
    public VerticalVar? verticalVar;
    public GameObject? player;
    public Rigidbody2D? plRb;
    public NewPlayerMovement? plMov;
    public endGamePortal? endPortal;
    public SoundManager? sound;
    public GameObject? exclamation;
    public EnemieSpeksHolder? speck;
    public Enemie? enem;
    public bool hasHit;
    public SpriteRenderer? enemSp;
    public SpriteStateAnimator? bloodAnim;
    public SpriteRenderer? sr;
    public SpriteRenderer? bloodSp;
    public Transform? plTransform;
    public Rigidbody2D? rb;
    public GameObject? stain;
    public GameObject? skull;
    public bool isEnem = true;
    public bool dead;
    public bool weaponActivated;
    public bool hitCicle;
    public bool haveHited;
    public float distToPlayer = 100;

    protected override void Awake()
    {
        isEnem = name == GenericEnemyName;
        speck = GetComponent<EnemieSpeksHolder>();
        bloodSp = bloodAnim?.GetComponent<SpriteRenderer>();
        bloodAnim?.gameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        TakeReferences();
        if (isEnem)
            TakeDefinition();
        dead = false;
        // A contact-damage routine cut short by a deactivation must not keep this life from striking.
        hitCicle = false;
        haveHited = false;
        bloodAnim?.Play(NoBloodState);
        if (bloodSp != null)
            bloodSp.sprite = null;
        PrepareRemains();
        hasHit = false;
        if (enemSp != null)
            enemSp.color = Color.white;
        if (!isEnem)
            return;
        ResetBody();
        StartCoroutine(RefreshDistance());
        AddBehaviours();
    }

    void TakeReferences()
    {
        if (speck == null)
            return;
        stainSprite = speck.stain;
        verticalVar = speck.verticalVar?.GetComponent<VerticalVar>();
        player = speck.player;
        plTransform = player?.transform;
        plRb = speck.plRb;
        plMov = speck.plMov;
        endPortal = speck.endPortal?.GetComponent<endGamePortal>();
        sf = speck.sf;
        sound = speck.sound;
    }

    void TakeDefinition()
    {
        enem = speck?.enemie;
        if (enem == null)
            return;
        life = enem.maxLife + (sf?.getSavedRecordCounter() ?? 0) / 2;
        enemieBloodColor = enem.bloodColor;
        soundNum = enem.soundNum;
        if (bloodSp != null)
            bloodSp.color = enem.bloodColor;
        if (lightSr != null)
        {
            if (enem.hasGlow)
                lightSr.color = enem.glowColor;
            lightSr.gameObject.SetActive(enem.hasGlow);
        }
    }

    /// <summary>The stain and the skull this life leaves if it ends in death; a pooled copy not yet handed a definition prepares none.</summary>
    void PrepareRemains()
    {
        stain = null;
        skull = null;
        if (isEnem && enem == null)
            return;
        var at = transform.position;
        stain = Engine.Instantiate(EnemyTemplates.StainHolder, at);
        if (stain != null)
        {
            if (stain.GetComponent<SpriteRenderer>() is { } stainSr)
            {
                stainSr.sprite = LoadSprite(stainSprite);
                stainSr.color = bloodSp?.color ?? enemieBloodColor;
            }
            stain.SetActive(false);
        }
        if (isEnem && enem!.DieAnim.sprites.Length > 0)
            return;
        skull = Engine.Instantiate(EnemyTemplates.Skull, at);
        if (skull != null)
        {
            skull.transform.localScale = transform.localScale;
            skull.SetActive(false);
        }
    }

    /// <summary>Undoes what the last life's behaviours and death changed on the pooled object.</summary>
    void ResetBody()
    {
        RemoveBehaviours();
        for (int i = transform.childCount - 1; i >= FirstAddedChild; i--)
        {
            var child = transform.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
        transform.localRotation = Quaternion.Identity;
        if (rb != null)
        {
            rb.useAutoMass = true;
            rb.gravityScale = reuseGravityScale;
            rb.bodyType = RigidbodyType2D.Dynamic;
            rb.velocity = Vector2.Zero;
        }
        gameObject.layer = Layers.LiveEnemy;
        for (int i = 1; i <= 2 && i < transform.childCount; i++)
            transform.GetChild(i).localRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Removes the movement behaviours: every component after this manager. They are switched off
    /// at once (their removal takes effect at the end of the frame), the legs are unwired and the
    /// chaser's exclamation mark is put away.
    /// </summary>
    void RemoveBehaviours()
    {
        var comps = gameObject.Components;
        int first = -1;
        for (int i = 0; i < comps.Count; i++)
            if (ReferenceEquals(comps[i], this))
                first = i + 1;
        for (int i = comps.Count - 1; first > 0 && i >= first; i--)
        {
            comps[i].enabled = false;
            Destroy(comps[i]);
        }
        for (int i = 1; i <= 2 && i < transform.childCount; i++)
            transform.GetChild(i).gameObject.GetComponent<EnemieLegs>()?.myStart(null, null);
        exclamation?.SetActive(false);
    }

    void AddBehaviours()
    {
        if (enem == null)
            return;
        foreach (var entry in enem.components)
            EnemieBehaviours.Add(gameObject, entry);
    }

    IEnumerator<Wait> RefreshDistance()
    {
        while (true)
        {
            if (plTransform != null)
                distToPlayer = Vector3.Distance(plTransform.position, transform.position);
            yield return Wait.Seconds(distanceRefresh);
        }
    }

    Sprite? LoadSprite(string? reference)
    {
        if (reference == null)
            return null;
        try
        {
            return Engine.Assets.Load<Sprite>(reference);
        }
        catch (InvalidOperationException)
        {
            return null; // no sprite loader (a headless run without drawing)
        }
    }
}
