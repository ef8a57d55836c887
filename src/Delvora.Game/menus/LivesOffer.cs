using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Services;

namespace Delvora.Game.Menus;

/// <summary>
/// The menu's lives advert: asks the ads service for the rewarded placement and, when the advert
/// was watched to the end, adds <see cref="lifePrize"/> lives and hides the offer for the rest of
/// the visit. A skipped or failed advert grants nothing (and the request stays, so a later
/// finished one grants it once). Readiness shows the offer again unless it was used up.
/// </summary>
public sealed class LivesOffer : Component, IAdsListener
{
    public const int lifePrize = 3;

    public string PlayStoreId = "delvora-local";
    public bool TestModeEnabled = true;
    public string myPlacementId = "rewardedVideo";

    public SaveFile? sf;
    public GameObject? lifeHolder;
    public GameObject? lifeButton;

    /// <summary>Called after lives were granted (the menu refreshes its counters, the no-lives card closes).</summary>
    public Action? granted;

    public bool pending { get; private set; }
    public bool usedUp { get; private set; }

    IAdsService? ads;

    protected override void Start()
    {
        sf ??= FindWithTag(SaveFile.Tag)?.GetComponent<SaveFile>();
        ads = LocalAdsService.For(Engine);
        ads.AddListener(this);
        ads.Initialize(PlayStoreId, TestModeEnabled);
    }

    protected override void OnDestroy() => ads?.RemoveListener(this);

    /// <summary>The offer's button: show the advert for lives.</summary>
    public void displayRewardAdLifes()
    {
        pending = true;
        (ads ?? LocalAdsService.For(Engine)).Show(myPlacementId);
    }

    public void OnAdsReady(string placementId)
    {
        if (lifeButton != null && !usedUp && lifeButton.activeSelf)
            lifeHolder?.SetActive(true);
    }

    public void OnAdsDidStart(string placementId) { }

    public void OnAdsDidError(string message) { }

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        if (result != ShowResult.Finished || !pending || sf == null)
            return;
        pending = false;
        sf.saveLifeData(sf.getSavedLife() + lifePrize);
        if (lifeButton != null)
        {
            usedUp = true;
            lifeHolder?.SetActive(false);
            lifeButton.SetActive(false);
        }
        granted?.Invoke();
    }
}
