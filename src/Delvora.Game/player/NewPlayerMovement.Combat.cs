using System.Numerics;
using Delvora.Game.Level;
using Delvora.Game.LevelGen;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Physics;
using Delvora.Platform.UI;

namespace Delvora.Game.Player;

/// <summary>
/// The hero controller's combat half: the weapon action (blade swing or pooled projectiles),
/// lives with a blink of invulnerability after each hit, the game-over call, the parry of enemy
/// balls and the star power that kills every enemy near the hero for a while.
/// </summary>
public partial class NewPlayerMovement
{
    public const string ProjectilesFolder = "Projectiles";
    public const int PoolSize = 5;

    /// <summary>The fixed step <see cref="projectileLife"/> is counted in, in seconds.</summary>
    public const float ProjectileLifeStep = 0.02f;
    /// <summary>How far ahead a projectile aims each step, in units: far beyond any cave.</summary>
    public const float ProjectileAim = 100f;

    // ----- tuning
    /// <summary>Invulnerability after a hit, in fixed steps.</summary>
    public int blinkSteps = 50;
    /// <summary>The body toggles red every this many fixed steps of the blink.</summary>
    public int blinkEvery = 5;
    /// <summary>Length of the screen shake on a hit, in fixed steps.</summary>
    public int hitShakeSteps = 15;
    /// <summary>How far below the hero's centre a projectile starts, in units.</summary>
    public float projectileDrop = 0.3f;
    /// <summary>A projectile's flight, in units per fixed step.</summary>
    public float projectileStep = 0.3f;
    /// <summary>A projectile's life, in fixed steps of 0.02 s.</summary>
    public float projectileLife = 30f;
    /// <summary>How many times a parry checks for a ball.</summary>
    public int parryChecks = 3;
    /// <summary>Time between the parry's checks, in seconds.</summary>
    public float parryInterval = 0.05f;
    /// <summary>Length of the star power, in ticks of <see cref="starTick"/>.</summary>
    public int starTicks = 150;
    /// <summary>One tick of the star power, in seconds.</summary>
    public float starTick = 0.1f;
    /// <summary>Reach of the star power round the hero, in units.</summary>
    public float starRadius = 2f;

    // ----- references (found at level start when the scene leaves them unset)
    public SaveFile? sf;
    public GameObject? spawnManager;
    public SpawnManager? spawn;
    public VerticalVar? vertVar;
    public endGamePortal? endGamePortal;
    public ITutorialGameOver? tutorialDoor;
    public makeAllTerrainShit? enemiePlacer;
    public pickCollider? pickCollider;
    public SpriteStateAnimator? weapAnim;
    public SpriteRenderer? spriteRenderer, leftBootSp, rightBootSp, hatSp, weaponRenderer;
    public Slider? starSlider;
    public GameObject? potionButton, potionButton1, potionCircle;

    // ----- state
    public int life;
    public float hitColorTime;
    public int coins, gems;
    public bool hasStar;
    public int weapSound = -1;
    public int buletCounter;
    public GameObject[]? bulets;
    public List<int> buletsNameList = new();
    public int buletSavedWeapon = -1;

    partial void myStartCombat()
    {
        bulets = null;
        buletCounter = 0;
        spawnManager = FindWithTag(Tags.SpawnManager);
        spawn = spawnManager?.GetComponent<SpawnManager>();
        RequiredLink.Check(this, sf, nameof(sf));
        RequiredLink.Check(this, vertVar, nameof(vertVar));
        RequiredLink.Check(this, endGamePortal, nameof(endGamePortal));
        pickCollider ??= GetComponentInChildren<pickCollider>(includeInactive: true);
        enemiePlacer ??= Engine.FindObjectOfType<makeAllTerrainShit>();
        var body = Body();
        spriteRenderer ??= body?.GetComponent<SpriteRenderer>();
        if (body != null && body.transform.childCount > 1)
            hatSp ??= body.transform.GetChild(1).gameObject.GetComponent<SpriteRenderer>();
        life = sf?.getSavedLife() ?? 0;
        hitColorTime = 0;
        hasStar = false;
        forgivenThisCave = false;
        coins = 0;
        gems = 0;
        buletsNames();
        updateweap();
    }

    int SavedWeapon => sf?.getSavedWeapon() ?? 0;

    // ----- the hero's object layout: child 0 the body, its child 0 the weapon holder, whose child is the weapon

    GameObject? Body() => transform.childCount > 0 ? transform.GetChild(0).gameObject : null;

    /// <summary>The weapon holder (the body's child 0).</summary>
    public Transform? SwordHolder()
    {
        var body = Body();
        return body != null && body.transform.childCount > 0 ? body.transform.GetChild(0) : null;
    }

    /// <summary>The weapon in the holder; one being destroyed (a swap in this frame) is passed over.</summary>
    public GameObject? WeaponObject()
    {
        var holder = SwordHolder();
        if (holder == null)
            return null;
        for (int i = 0; i < holder.childCount; i++)
            if (holder.GetChild(i).gameObject is { IsDestroying: false } weapon)
                return weapon;
        return null;
    }

    public void updateweap()
    {
        var weapon = WeaponObject();
        weaponRenderer = weapon?.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        weapAnim = weapon?.GetComponentInChildren<SpriteStateAnimator>(includeInactive: true);
        if (weapAnim == null && weaponRenderer?.sprite is { } shown)
        {
            // A weapon picture without an animator gets one for the sheet it shows, whose states are the swings.
            weapAnim = weaponRenderer.gameObject.AddComponent<SpriteStateAnimator>();
            weapAnim.atlas = Engine.Assets.Load<SpriteAtlas>(shown.texture.name);
        }
    }

    /// <summary>Builds the saved weapon afresh (the continue after a game over).</summary>
    public void remakeWeap()
    {
        var weapon = WeaponObject();
        if (weapon != null)
            Destroy(weapon);
        spawn?.setWeapon(SavedWeapon);
        updateweap();
    }

    // ----- attack

    /// <summary>Fires or swings, then plays the weapon's sound. <see cref="VerticalVar"/> calls it.</summary>
    public void PressButtonAtack()
    {
        updateweap();
        if (isBulet())
            ProjectileFire();
        else
            BladeSwing();
        sound?.PlayWeapSound(weapSound);
    }

    void BladeSwing()
    {
        bulets = null;
        float r = Random.Range(0f, 100f);
        weapAnim?.Play(r <= 50 ? "globalAtack0" : "globalAtack1");
    }

    public bool isBulet() => buletsNameList.Contains(SavedWeapon);

    /// <summary>Lists the weapon numbers that have a projectile: every template under "Projectiles" named "N" or "N-…".</summary>
    public void buletsNames()
    {
        buletsNameList.Clear();
        foreach (var t in Engine.Templates.InFolder(ProjectilesFolder))
            if (ProjectileNumber(t.Name) is int n)
                buletsNameList.Add(n);
    }

    public static int? ProjectileNumber(string name)
    {
        int dash = name.IndexOf('-');
        return int.TryParse(dash < 0 ? name : name[..dash], out int n) ? n : null;
    }

    ObjectTemplate? ProjectileTemplate(int weapon)
    {
        string exact = ProjectilesFolder + "/" + weapon;
        if (Engine.Templates.Contains(exact))
            return Engine.Templates.Get(exact);
        // A template named "N-something" serves weapon N as well.
        foreach (var t in Engine.Templates.InFolder(ProjectilesFolder))
            if (ProjectileNumber(t.Name) == weapon)
                return t;
        Log.Warn($"weapon {weapon} has no projectile under \"{ProjectilesFolder}\"");
        return null;
    }

    public void instaBulets()
    {
        buletSavedWeapon = SavedWeapon;
        bulets = new GameObject[PoolSize];
        var template = ProjectileTemplate(buletSavedWeapon);
        if (template == null)
            return;
        for (int i = 0; i < PoolSize; i++)
        {
            var b = Engine.Instantiate(template, Vector3.Zero);
            b.tag = Tags.Projectile;
            b.layer = Layers.Projectile;
            b.SetActive(false);
            bulets[i] = b;
        }
    }

    void ProjectileFire()
    {
        if (bulets == null || buletSavedWeapon != SavedWeapon)
            instaBulets();
        weapAnim?.Play(SavedWeapon == 2 ? "globalAtack0" : "globalAtack2");
        var b = bulets![buletCounter];
        if (b != null && !b.IsDestroyed)
        {
            var p = transform.position;
            b.transform.position = new Vector3(p.X, p.Y - projectileDrop, 0);
            var s = b.transform.localScale;
            b.transform.localScale = new Vector3(MathF.Abs(s.X) * direction, s.Y, s.Z);
            b.SetActive(true);
            StartCoroutine(moveBulet(b));
        }
        buletCounter = buletCounter >= PoolSize - 1 ? 0 : buletCounter + 1;
    }

    /// <summary>Flies a projectile straight ahead, <see cref="projectileStep"/> units a physics step, for 0.6 s of game time.</summary>
    IEnumerator<Wait> moveBulet(GameObject b)
    {
        float offset = direction * ProjectileAim;
        float counter = projectileLife;
        while (true)
        {
            var p = b.transform.position;
            var next = MoveTowards(new Vector2(p.X, p.Y), new Vector2(p.X + offset, p.Y), projectileStep);
            b.transform.position = new Vector3(next, 0);
            counter -= Time.fixedDeltaTime / ProjectileLifeStep;
            if (counter <= 0)
            {
                b.SetActive(false);
                yield break;
            }
            yield return Wait.FixedStep;
        }
    }

    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len == 0 ? to : from + d / len * maxStep;
    }

    // ----- damage

    public void hit() => hit(1);

    /// <summary>Whether this cave's one forgiven hit has been used.</summary>
    public bool forgivenThisCave;

    /// <summary>With the forgiveness assist, the first hit of a cave that would take the last life is forgiven.</summary>
    bool ForgivesHit(int damage) =>
        damage > 0 && life > 0 && life - damage <= 0 && !forgivenThisCave && Access.AssistSettings.Forgiving(Engine.Preferences);

    public void hit(int damage)
    {
        if (hitColorTime > 0 || hasStar)
            return;
        if (ForgivesHit(damage))
        {
            // The forgiveness assist: the blow that would end the run costs nothing, once a cave;
            // the hero still blinks and is safe for the blink.
            forgivenThisCave = true;
            Log.Info("a hit was forgiven");
            damage = 0;
        }
        life -= damage;
        if (spawn != null)
        {
            spawn.life -= damage;
            spawn.updateLife();
        }
        vertVar?.Shake(0, hitShakeSteps);
        vertVar?.HeroHurt();
        sound?.PlayheroHurt();
        StartCoroutine(UpdateHit());
        if (life > 0)
            return;
        Log.Info("Just lost");
        if (Engine.Scenes.ActiveSceneName == SceneNames.Jogo)
        {
            Log.Info("Up");
            if (endGamePortal != null)
                endGamePortal.GameOver();
            else
                Log.Warn("the hero lost his last life but the level has no exit controller");
        }
        else
        {
            Log.Info("Calling game over");
            var door = tutorialDoor ?? endGamePortal?.GetComponent<ITutorialGameOver>();
            if (door != null)
                door.GameOver();
            else
                Log.Warn("the hero lost his last life but the scene has no tutorial door");
        }
    }

    /// <summary>The blink: <see cref="blinkSteps"/> physics steps of invulnerability, the body toggling red every <see cref="blinkEvery"/>.</summary>
    public IEnumerator<Wait> UpdateHit()
    {
        hitColorTime = blinkSteps;
        // With reduced flashes the hero is outlined, steadily, for as long as he cannot be hurt.
        bool outline = Access.ComfortSettings.ReducedFlashes(Engine.Preferences);
        if (outline && spriteRenderer != null)
            spriteRenderer.outlineColor = Access.ComfortSettings.HurtOutline;
        // The blow itself flashes him red, held through the hit-stop (no steps run while it holds);
        // the first step after it begins the blink's own pattern, white for its first five steps.
        bool flash = !outline && spriteRenderer != null;
        if (flash)
            spriteRenderer!.color = Color.red;
        while (hitColorTime > 0)
        {
            yield return Wait.FixedStep;
            if (flash)
            {
                flash = false;
                spriteRenderer!.color = Color.white;
            }
            hitColorTime -= 1;
            if (!outline && spriteRenderer != null && hitColorTime % blinkEvery == 0)
                spriteRenderer.color = spriteRenderer.color == Color.white ? Color.red : Color.white;
        }
        if (spriteRenderer != null)
        {
            spriteRenderer.color = Color.white;
            spriteRenderer.outlineColor = Color.clear;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.gameObject.CompareTag(Tags.Hazard))
            hit();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Each of the hero's colliders reports the ball; the first report takes it away.
        if (!other.CompareTag(Tags.Ball) || !other.gameObject.activeInHierarchy)
            return;
        other.gameObject.SetActive(false);
        StartCoroutine(Parry());
    }

    /// <summary>A ball is parried by an attack that is on at contact or 0.05 or 0.1 s later; otherwise it hits 0.15 s after contact.</summary>
    IEnumerator<Wait> Parry()
    {
        int count = parryChecks;
        while (true)
        {
            count -= 1;
            if (vertVar != null && vertVar.ButtonAtackDown)
                yield break;
            yield return Wait.Seconds(parryInterval);
            if (count <= 0)
                break;
        }
        hit();
    }

    // ----- star power

    /// <summary>
    /// Star power: for <see cref="starTicks"/> ticks of <see cref="starTick"/> s the hero cannot be
    /// hurt and every enemy placed before it began that comes within <see cref="starRadius"/> dies.
    /// </summary>
    public IEnumerator<Wait> killAllNear()
    {
        hasStar = true;
        potionCircle?.SetActive(true);
        var enemies = enemiePlacer?.enemieTransform;
        int noted = enemies?.Count ?? 0;
        int count = starTicks;
        if (starSlider != null)
        {
            starSlider.gameObject.SetActive(true);
            starSlider.maxValue = starTicks;
            starSlider.value = count;
        }
        float r2 = starRadius * starRadius;
        // Ticks keep to a fixed beat from the start, so waits that end a frame late do not add up.
        float beat = Time.time;
        while (count > 0)
        {
            count -= 1;
            if (starSlider != null)
                starSlider.value = count;
            var p = transform.position;
            for (int i = 0; i < noted && i < enemies!.Count; i++)
            {
                var e = enemies[i];
                if (e == null || e.gameObject.IsDestroyed)
                    continue;
                var d = new Vector2(e.position.X - p.X, e.position.Y - p.Y);
                if (d.LengthSquared() < r2)
                    e.gameObject.GetComponent<IKillableEnemie>()?.kill();
            }
            beat += starTick;
            yield return Wait.Seconds(beat - Time.time);
        }
        starSlider?.gameObject.SetActive(false);
        potionCircle?.SetActive(false);
        hasStar = false;
        if ((sf?.getSavedPotions() ?? 0) >= 1)
        {
            potionButton?.SetActive(true);
            potionButton1?.SetActive(true);
        }
    }
}
