namespace Delvora.Platform.Services;

/// <summary>How a shown advert ended.</summary>
public enum ShowResult
{
    /// <summary>It could not be shown (none ready, not initialised, another one showing).</summary>
    Failed,
    /// <summary>The player closed it before the end.</summary>
    Skipped,
    /// <summary>The player watched it to the end: the reward is due.</summary>
    Finished,
}

/// <summary>
/// Receives the ads service's replies, on the main thread, on a frame after the request that
/// caused them. Every registered listener receives every reply.
/// </summary>
public interface IAdsListener
{
    /// <summary>An advert of the placement can be shown now.</summary>
    void OnAdsReady(string placementId);

    /// <summary>An advert of the placement began to play.</summary>
    void OnAdsDidStart(string placementId);

    /// <summary>Something went wrong (not initialised, nothing to show, …).</summary>
    void OnAdsDidError(string message);

    /// <summary>A shown advert ended, or could not be shown (<see cref="ShowResult.Failed"/>).</summary>
    void OnAdsDidFinish(string placementId, ShowResult result);
}

/// <summary>
/// The rewarded-advert service: listeners, initialisation with the game's identifier and a
/// test-mode flag, and showing a placement. The service decides what it shows and draws it.
/// </summary>
public interface IAdsService
{
    void AddListener(IAdsListener listener);

    /// <summary>Withdraws a listener; replies already queued no longer reach it.</summary>
    void RemoveListener(IAdsListener listener);

    /// <summary>Sets the service up for a game; adverts become ready some frames later.</summary>
    void Initialize(string gameId, bool testMode);

    bool isInitialized { get; }

    /// <summary>Whether an advert of the placement could be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows an advert of the placement; the outcome arrives through the listeners.</summary>
    void Show(string placementId);
}
