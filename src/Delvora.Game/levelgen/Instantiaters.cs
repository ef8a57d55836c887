using Delvora.Platform;

namespace Delvora.Game.LevelGen;

/// <summary>
/// The pool holder: one object kept across scene loads holding inactive copies of what a level needs
/// in numbers, taken in ring order. Children: 0 the sound object, 1 "Enemies", 2 "coinHolder",
/// 3 "gemHolder", 4 "breakHolder" (one "NAMEHolder" child per breakable kind).
/// </summary>
public sealed class Instantiaters : Component
{
    public const string TemplatePath = "Instantiaters";

    public int enemieAmount = 40;
    public int breakAmount = 20;
    public int coinAmount = 60;
    public int gemAmount = 10;
    public string? sound;
    public string enemie = "TestEnem";
    public string[] breakables = BreakableKind.Default.Select(k => "Breakables/" + k.name).ToArray();
    public string coin = "Coin";
    public string gem = "Gem";

    public int enemieCounter;
    public int[] breakCount = [];
    public int coinCount;
    public int gemCount;

    /// <summary>Removes itself when another holder exists; otherwise builds the pools and survives scene loads.</summary>
    public void myAwake()
    {
        if (FindGameObjectsWithTag(Tags.Instantiaters).Count > 1)
        {
            Destroy(gameObject);
            return;
        }
        breakCount = new int[breakables.Length];
        InstantiatePools();
        Engine.DontDestroyOnLoad(gameObject);
        Engine.Scenes.SceneLoading += LeaveScene;
        Engine.Scenes.SceneLoaded += HideHolders;
        subscribed = true;
    }

    bool subscribed;

    // The holder outlives every scene, but what a level placed from it belongs to that level: a
    // scene left before (or without) reaching the main menu, such as a cave that sent a nameless
    // player to the name scene in its first frame, would leave its chests, pots and enemies drawn
    // in the next scene. Each new scene starts with the holders hidden; a level's object placer
    // shows them again when it places its objects (before the level's first update).
    void HideHolders(string scene)
    {
        if (IsDestroyed)
            return;
        for (int i = 1; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.SetActive(false);
    }

    // As soon as the old scene is gone the copies go back to the pool whole: hidden, so their
    // bodies leave the physics world with that scene (the next one gets a fresh world), and
    // without their references to what the scene held, which would keep it all in memory.
    void LeaveScene(string scene)
    {
        HideHolders(scene);
        if (!IsDestroyed)
            StaleReferences.Forget(gameObject);
    }

    protected override void OnDestroy()
    {
        if (!subscribed)
            return;
        Engine.Scenes.SceneLoading -= LeaveScene;
        Engine.Scenes.SceneLoaded -= HideHolders;
    }

    public void InstantiatePools()
    {
        var soundCopy = sound != null ? Engine.Instantiate(sound, transform.position, 0, transform) : null;
        if (soundCopy == null)
            Engine.CreateObject("Sound", transform);
        Fill("Enemies", enemie, enemieAmount, transform);
        Fill("coinHolder", coin, coinAmount, transform);
        Fill("gemHolder", gem, gemAmount, transform);
        var breakHolder = Engine.CreateObject("breakHolder", transform);
        foreach (string kind in breakables)
        {
            string name = kind.Replace('\\', '/').Split('/')[^1];
            Fill(name + "Holder", kind, breakAmount, breakHolder.transform);
        }
    }

    void Fill(string holderName, string template, int amount, Transform parent)
    {
        var holder = Engine.CreateObject(holderName, parent);
        // Copies are made as from a deactivated template: spawned under the holder while it is
        // inactive, so none of them wakes (or draws from the shared generator) before a level
        // activates it.
        holder.SetActive(false);
        for (int i = 0; i < amount; i++)
        {
            var copy = Engine.Instantiate(template, transform.position, 0, holder.transform);
            if (copy == null)
                break;
            copy.SetActive(false);
            if (copy.GetComponent<Delvora.Game.Level.PrizeOpen>() is { } prize)
                prize.insta = this;
        }
        holder.SetActive(true);
    }

    /// <summary>Hides every enemy, breakable and coin copy left active by an earlier level.</summary>
    public void disablePools()
    {
        foreach (int child in (int[])[1, 2])
            if (child < transform.childCount)
                foreach (var copy in transform.GetChild(child).Children)
                    copy.gameObject.SetActive(false);
        if (transform.childCount > 4)
            foreach (var kind in transform.GetChild(4).Children)
                foreach (var copy in kind.Children)
                    copy.gameObject.SetActive(false);
    }

    /// <summary>Activates the holders (children 1 and up); their copies stay as they are.</summary>
    public void enableInsta()
    {
        for (int i = 1; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.SetActive(true);
    }

    /// <summary>The next enemy copy in ring order.</summary>
    public GameObject? TakeEnemy() => Take(1, ref enemieCounter, enemieAmount);

    /// <summary>The next coin copy in ring order.</summary>
    public GameObject? TakeCoin() => Take(2, ref coinCount, coinAmount);

    public int BreakableKinds => transform.childCount > 4 ? transform.GetChild(4).childCount : 0;

    /// <summary>The next copy of a breakable kind in ring order.</summary>
    public GameObject? TakeBreakable(int kind)
    {
        if (kind < 0 || kind >= BreakableKinds)
            return null;
        var holder = transform.GetChild(4).GetChild(kind);
        if (breakCount[kind] >= breakAmount || breakCount[kind] >= holder.childCount)
            breakCount[kind] = 0;
        return holder.childCount == 0 ? null : holder.GetChild(breakCount[kind]++).gameObject;
    }

    GameObject? Take(int child, ref int counter, int amount)
    {
        if (child >= transform.childCount)
            return null;
        var holder = transform.GetChild(child);
        if (counter >= amount || counter >= holder.childCount)
            counter = 0;
        return holder.childCount == 0 ? null : holder.GetChild(counter++).gameObject;
    }
}

/// <summary>Makes the pool holder on the first scene that needs it.</summary>
public sealed class InstaHolder : Component
{
    protected override void Awake()
    {
        if (FindWithTag(Tags.Instantiaters) != null)
            return;
        var holder = Engine.Instantiate(Instantiaters.TemplatePath, System.Numerics.Vector3.Zero, 0, transform.parent);
        holder?.GetComponent<Instantiaters>()?.myAwake();
    }
}
