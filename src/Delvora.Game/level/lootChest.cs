using System.Globalization;
using Delvora.Game.Menus;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Level;

/// <summary>
/// The chest holder of the main menu: a key meter filling toward <see cref="maxValue"/> loot keys
/// ("3/10"), dark while the keys fall short and gold, with the chest jiggling, once a chest can
/// be opened. Pressing it with enough keys spends <see cref="maxValue"/> of them and opens the
/// chest scene; with too few it answers with the refusal sound and "10 keys open a chest (3/10)".
/// </summary>
public sealed class lootChest : Component
{
    public const string JiggleState = "ChestHolderJiggle";
    public const string StillState = "idle";

    public SaveFile? sf;
    public int maxValue = 10;
    public GameObject? darkBack, yellowBack;
    public Slider? keySlider;
    public Text? valueText;
    public int keys;

    /// <summary>Where a refusal says why (the scene's notice when not set).</summary>
    public MessageManager? msg;

    /// <summary>The widget's own animation.</summary>
    public ChestHolderAnimator? anim;

    protected override void Awake() => RequiredLink.Check(this, sf, nameof(sf));

    protected override void Start()
    {
        if (keySlider != null)
            keySlider.maxValue = maxValue;
        UpdateValues();
    }

    public bool CanOpen => keys >= maxValue;

    public void UpdateValues()
    {
        keys = sf?.getSavedLootKeys() ?? 0;
        if (keySlider != null)
            keySlider.value = keys;
        if (valueText != null)
            valueText.text = keys.ToString(CultureInfo.InvariantCulture) + "/" + maxValue.ToString(CultureInfo.InvariantCulture);
        darkBack?.SetActive(!CanOpen);
        yellowBack?.SetActive(CanOpen);
        if (CanOpen)
            anim?.Play(JiggleState);
        else
            anim?.Play(StillState);
    }

    public void ChestHolderClick()
    {
        UpdateValues();
        sf?.playButtonSound();
        if (!CanOpen)
        {
            Refusal.Say(Engine, Refusal.KeysForChest(keys, maxValue), msg);
            return;
        }
        // The keys are spent only where the chest can really be opened.
        if (!Engine.Scenes.Exists(SceneNames.ChestOpen))
        {
            Log.Warn($"the chest scene \"{SceneNames.ChestOpen}\" is missing: the {maxValue} keys are kept");
            sf?.playAccessDeniedSound();
            return;
        }
        sf?.saveLootKeys(keys - maxValue);
        sf?.playAccessGrantedSound();
        Engine.Scenes.LoadScene(SceneNames.ChestOpen);
    }
}
