using Delvora.Game.Level;
using Delvora.Platform;
using Delvora.Platform.Services;

namespace Delvora.Game.Progress;

/// <summary>
/// The rewarded adverts of a scene: it sets up the ads service, shows the rewarded placement when
/// the player asks for a reward, remembers which reward was asked for, and grants it when the
/// service reports that the advert was watched to the end. A skipped or failed advert grants
/// nothing and leaves the request pending, so a later finished advert grants it once.
/// </summary>
public sealed class AddInicializer : Component, IAdsListener
{
    public const string Coins = "coins", Lifes = "lifes", Double = "double", Gems = "gems", KeepPlaying = "keepPlaying",
        Keys = "keys", DoubleChestScene = "doubleChestScene", FreePet = "freePet";

    public const int gemPrize = 100;
    public const int coinPrize = 500;
    public const int lifePrize = 3;

    public string PlayStoreId = "delvora-local";
    public bool TestModeEnabled = true;
    public string myPlacementId = "rewardedVideo";
    public string? rewardType;
    public SaveFile sf = null!;
    public GameObject? lifeHolder;
    public GameObject? lifeButton;

    IAdsService? ads;

    protected override void Start()
    {
        rewardType = null;
        ads = LocalAdsService.For(Engine);
        ads.AddListener(this);
        ads.Initialize(PlayStoreId, TestModeEnabled);
    }

    protected override void OnDestroy() => ads?.RemoveListener(this);

    public void displayRewardAdCoins() => Request(Coins);
    public void displayRewardAdLifes() => Request(Lifes);
    public void displayRewardAdDouble() => Request(Double);
    public void displayRewardAdGems() => Request(Gems);
    public void displayKeepPlayingAd() => Request(KeepPlaying);
    public void displayRewardAdKeys() => Request(Keys);
    public void displayRewardAdDoubleChestScene() => Request(DoubleChestScene);
    public void displayRewardAdPet() => Request(FreePet);

    /// <summary>Whether an advert of the placement could be shown now (for offers that cost something when pressed).</summary>
    public bool advertReady() => (ads ?? LocalAdsService.For(Engine)).IsReady(myPlacementId);

    // No readiness check: whatever the service does without an advert, only a finished one grants.
    void Request(string reward)
    {
        rewardType = reward;
        (ads ?? LocalAdsService.For(Engine)).Show(myPlacementId);
    }

    public void OnAdsReady(string placementId)
    {
        if (lifeButton != null && lifeButton.activeSelf)
        {
            lifeHolder?.SetActive(true);
            lifeButton.SetActive(true);
        }
    }

    public void OnAdsDidStart(string placementId) { }

    // The player asked for an advert and none came: say so, as every refusal does.
    public void OnAdsDidError(string message)
    {
        if (!IsDestroyed && rewardType != null)
            Menus.Refusal.Say(Engine, Menus.Refusal.NoAdvert);
    }

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        if (result != ShowResult.Finished || IsDestroyed)
            return;
        string? reward = rewardType;
        switch (reward)
        {
            case Coins:
                sf.saveCoinsData(sf.getSavedCoins() + coinPrize);
                break;
            case Lifes:
                sf.saveLifeData(sf.getSavedLife() + lifePrize);
                if (lifeButton != null)
                {
                    lifeHolder?.SetActive(false);
                    lifeButton.SetActive(false);
                }
                break;
            case Double:
                LevelExit()?.doubleReward();
                break;
            case Gems:
                sf.saveGemsData(sf.getSavedGems() + gemPrize);
                break;
            case KeepPlaying:
                LevelExit()?.keepPlaying();
                break;
            case Keys:
                Engine.Scenes.LoadScene(SceneNames.ChestOpen);
                break;
            case DoubleChestScene:
                var chest = FindWithTag(Tags.Chest)?.GetComponent<IChestDoubleReward>();
                if (chest == null)
                    Log.Warn("Could not find SceneChestOpen");
                else
                    chest.DoubleRewardClick();
                break;
            case FreePet:
                var shop = FindWithTag(Tags.Store)?.GetComponent<IPetShop>();
                if (shop == null)
                    Log.Warn("a free pet was earned but the scene has no shop");
                else
                    shop.enablePet(sf.getSavedPets(), 0);
                break;
        }
        rewardType = null;
    }

    endGamePortal? LevelExit()
    {
        var exit = FindWithTag(Tags.EndPortal)?.GetComponent<endGamePortal>();
        if (exit == null)
            Log.Warn($"a \"{rewardType}\" reward was earned but the scene has no level exit");
        return exit;
    }
}
