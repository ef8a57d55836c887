using System.Globalization;
using System.Numerics;
using Delvora.Game.Audio;
using Delvora.Game.Level;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Audio;
using Delvora.Platform.Drawing;
using Delvora.Platform.UI;

namespace Delvora.Game.Menus;

/// <summary>
/// The chest scene's controller (on the object tagged "Chest"): the moment it starts it decides
/// and grants two prizes, each either a totem piece for a hero still locked (a try with chance
/// <see cref="totProb"/>) or one of <see cref="otherPrizes"/>. After a while it offers to double
/// both prizes by an advert, then shows the way back to the main menu.
/// </summary>
public sealed class SceneChestOpen : Component, IChestDoubleReward
{
    public const string LifePrize = "+1 Life", CoinPrize = "CoinStack", GemPrize = "GemStack", PotionPrize = "Potion";

    /// <summary>What a coin stack and a gem stack are worth.</summary>
    public const int CoinStack = 100, GemStack = 30;

    /// <summary>The volume the ambient music goes back to when the scene closes.</summary>
    public const float MusicBackVolume = 0.8f;

    const int CloneSuffix = 7;

    public float totProb = 35;
    public HatList totList = new();
    public float time2DoubleButton = 1.5f;
    public float AmbMusicVol = 0.25f;
    public ObjectTemplate[] otherPrizes = [];
    public SaveFile sf = null!;
    public Image? image1, image2;
    public GameObject? doubleButton;
    public GameObject? BigButton;

    /// <summary>The scene's own generator for the totem try, seeded from the clock.</summary>
    public System.Random rand = new(Environment.TickCount);
    public AudioSource? AmbSource;
    public string? name1, name2;

    /// <summary>True once the prizes were doubled.</summary>
    public bool doubled { get; private set; }

    protected override void Start()
    {
        AmbSource = FindWithTag(Tags.Sounds) is { } sounds && sounds.transform.childCount > 0
            ? sounds.transform.GetChild(0).gameObject.GetComponent<AudioSource>()
            : null;
        if (AmbSource != null)
            AmbSource.volume = AmbMusicVol;

        if (!DecidePrize(1))
            otherPrize(1);
        if (!DecidePrize(2))
            otherPrize(2);
        StartCoroutine(waitToDouble());
    }

    protected override void OnDestroy()
    {
        if (AmbSource != null)
            AmbSource.volume = MusicBackVolume;
    }

    public void screenClicked() => Engine.Scenes.LoadScene(SceneNames.MainMenu);

    public void DoubleRewardClick()
    {
        // Once per chest: the button goes, and a second reward for the same chest grants nothing.
        if (doubled)
            return;
        doubled = true;
        doubleButton?.SetActive(false);
        if (name1 != null)
            atributePrize(name1);
        if (name2 != null)
            atributePrize(name2);
    }

    Image? Slot(int img) => img == 1 ? image1 : image2;

    void SetName(int img, string name)
    {
        if (img == 1)
            name1 = name;
        else
            name2 = name;
    }

    bool DecidePrize(int img)
    {
        var image = Slot(img);
        double r = rand.NextDouble();
        if (r * 100 < totProb && giveTot() is { } totem)
        {
            if (image != null)
            {
                image.sprite = totem.sprite;
                image.color = Color.white;
            }
            SetName(img, totem.name);
            return true;
        }
        if (image != null)
        {
            image.sprite = null;
            image.color = Color.white.WithAlpha(0);
        }
        return false;
    }

    /// <summary>One totem piece for a locked totem hero, the first heroes of the list more likely; null when none is locked.</summary>
    (SpriteSheetFrame? sprite, string name)? giveTot()
    {
        var heroes = sf.getSavedHeroes();
        var locked = allHeroes(heroes);
        if (locked.Count == 0)
            return null;
        float x = Random.value, y = Random.value;
        int pick = Math.Min((int)MathF.Floor(MathF.Abs(x - y) * locked.Count), locked.Count - 1);
        int position = locked[pick];
        int hero = HeroOf(position);
        heroes[hero] += 1;
        sf.saveHeroesData(heroes);
        return (MenuSkin.Frame(Engine, totList.totemList[position]), hero.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The positions in the totem list, in order, whose hero is still locked.</summary>
    List<int> allHeroes(int[] heroes)
    {
        var list = new List<int>();
        for (int i = 0; i < totList.totemList.Length; i++)
        {
            int hero = HeroOf(i);
            if (hero >= 0 && hero < heroes.Length && heroes[hero] < 0)
                list.Add(i);
            else if (hero < 0 || hero >= heroes.Length)
                Log.Warn($"chest: the totem \"{totList.totemList[i]}\" is not named after a hero of the catalogue");
        }
        return list;
    }

    /// <summary>The hero a totem sprite stands for: its name (the last part of its path) read as a hero index; -1 when it is not a number.</summary>
    int HeroOf(int position) => TotemHero(totList.totemList[position]);

    public static int TotemHero(string totemPath)
    {
        string name = totemPath[(totemPath.LastIndexOfAny(['/', '\\']) + 1)..];
        return int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int h) ? h : -1;
    }

    void otherPrize(int img)
    {
        if (otherPrizes.Length == 0)
        {
            Log.Warn("chest: there are no prizes to draw from");
            return;
        }
        int a = Random.Range(0, otherPrizes.Length);
        var image = Slot(img);
        var copy = Instantiate(otherPrizes[a], image?.transform.position ?? Vector3.Zero, 0f, image?.transform);
        copy.transform.localScale = new Vector3(130, 130, 1);
        string name = copy.name.Length > CloneSuffix ? copy.name[..^CloneSuffix] : copy.name;
        SetName(img, name);
        atributePrize(name);
    }

    void atributePrize(string name)
    {
        switch (name)
        {
            case LifePrize:
                sf.saveLifeData(sf.getSavedLife() + 1);
                break;
            case CoinPrize:
                sf.saveCoinsData(sf.getSavedCoins() + CoinStack);
                break;
            case GemPrize:
                sf.saveGemsData(sf.getSavedGems() + GemStack);
                break;
            case PotionPrize:
                sf.savePotionsData(sf.getSavedPotions() + 1);
                break;
            default:
                var heroes = sf.getSavedHeroes();
                if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int h) && h < heroes.Length)
                {
                    heroes[h] += 1;
                    sf.saveHeroesData(heroes);
                }
                else
                    Log.Warn($"chest: \"{name}\" is neither a prize nor a hero");
                break;
        }
    }

    IEnumerator<Wait> waitToDouble()
    {
        yield return Wait.Seconds(time2DoubleButton);
        doubleButton?.SetActive(true);
        yield return Wait.Seconds(1);
        BigButton?.SetActive(true);
    }
}
