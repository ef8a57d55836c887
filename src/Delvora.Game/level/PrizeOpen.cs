using Delvora.Game.Audio;
using Delvora.Game.LevelGen;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Level;

/// <summary>
/// A breakable pot, chest, box or barrel. Each activation prepares it anew: it decides, on the shared
/// generator, whether it hides an item of the catalogue and whether it hides a weapon (these draws
/// are part of the level's seeded sequence, as breakables are activated while the cave is built).
/// Breaking it is the other half of this class.
/// </summary>
public partial class PrizeOpen : Component
{
    public Lists lists = new();
    public string? weapHolder;
    public int coinNum = 5;
    public float extraProbability = 5;
    public float weapProb = 5;
    public SaveFile? sf;
    public SoundManager? sound;
    public GameObject? vertVar;
    public Transform? instaCoins;
    public Instantiaters? insta;
    public string thisName = "";
    public GameObject? extra;
    public GameObject? weapon;

    /// <summary>What the last preparation decided (an index of ExtraObj, a weapon number; −1 for none).</summary>
    public BreakablePrize prize;

    protected override void OnEnable()
    {
        thisName = name;
        if (GetComponent<BoxCollider2D>() is { } box)
            box.enabled = true;
        extra = null;
        weapon = null;
        vertVar = FindWithTag(Tags.VerticalVar);
        sf = SaveFile.Of(Engine);
        sound = SoundManager.Of(Engine);
        if (insta != null && insta.transform.childCount > 2)
            instaCoins = insta.transform.GetChild(2);

        int record = sf?.getSavedRecordCounter() ?? 0, saved = sf?.getSavedWeapon() ?? 0;
        prize = BreakablePreparation.Prepare(Random, extraProbability, weapProb, lists.ExtraObj.Length, lists.Weapons.Length, record, saved);
        if (prize.extra >= 0)
        {
            extra = Engine.Instantiate(lists.ExtraObj[prize.extra], transform.position);
            extra?.SetActive(false);
        }
        if (prize.weapon >= 0 && weapHolder != null)
        {
            weapon = Engine.Instantiate(weapHolder, transform.position);
            weapon?.SetActive(false);
            prepareWeapon(weapon, prize.weapon);
        }
    }

    /// <summary>Gives the weapon pickup its number and the weapon's sprite (the pickups' part of this class).</summary>
    partial void prepareWeapon(GameObject? pickup, int number);
}
