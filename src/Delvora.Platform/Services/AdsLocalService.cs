namespace Delvora.Platform.Services;

/// <summary>
/// The advert service kept on this machine. After initialisation each placement of its settings
/// becomes ready; showing one puts an <see cref="AdsCard"/> over the screen that plays for
/// <see cref="LocalAdsSettings.advertSeconds"/> and can be skipped. Replies are queued and
/// delivered by <see cref="Tick"/> at the start of a later frame, as a real service's would
/// arrive; with <see cref="LocalAdsSettings.noAdverts"/> nothing is ever ready and every show
/// fails.
/// </summary>
public sealed class LocalAdsService : IAdsService, IFrameTicker
{
    readonly Engine engine;
    readonly List<IAdsListener> listeners = new();
    readonly List<(long due, Action<IAdsListener> reply)> queue = new();
    readonly HashSet<string> ready = new(StringComparer.Ordinal);
    long ticks;
    long readyAt = -1;
    string? showingPlacement;

    public LocalAdsService(Engine engine, LocalAdsSettings? settings = null)
    {
        this.engine = engine;
        Settings = settings ?? LocalAdsSettings.Load(engine.DataDirectory);
    }

    /// <summary>Makes the stand-in the engine's ads service and lets the frame loop deliver its replies.</summary>
    public static LocalAdsService Install(Engine engine, LocalAdsSettings? settings = null)
    {
        var service = new LocalAdsService(engine, settings);
        engine.SetService<IAdsService>(service);
        engine.AddTicker(service);
        return service;
    }

    /// <summary>The engine's ads service, installing the local stand-in when there is none.</summary>
    public static IAdsService For(Engine engine) => engine.GetService<IAdsService>() ?? Install(engine);

    public LocalAdsSettings Settings { get; set; }
    public bool isInitialized { get; private set; }
    public bool testMode { get; private set; }
    public string? gameId { get; private set; }

    /// <summary>The advert on the screen, or null.</summary>
    public AdsCard? card { get; private set; }

    /// <summary>Replies waiting for a later frame.</summary>
    public int pendingReplies => queue.Count;

    public int listenerCount => listeners.Count;

    public void AddListener(IAdsListener listener)
    {
        if (!listeners.Contains(listener))
            listeners.Add(listener);
    }

    public void RemoveListener(IAdsListener listener) => listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode)
    {
        if (string.IsNullOrEmpty(gameId))
            Log.Warn("adverts: initialised without a game identifier");
        this.gameId = gameId;
        this.testMode = testMode;
        if (isInitialized)
            return;
        isInitialized = true;
        ScheduleReady();
    }

    public bool IsReady(string placementId) => ready.Contains(placementId);

    public void Show(string placementId)
    {
        string? refusal =
            !isInitialized ? "the advert service is not initialised"
            : showingPlacement != null ? "an advert is already showing"
            : Settings.noAdverts ? "no advert is available"
            : Array.IndexOf(Settings.placements, placementId) < 0 ? $"there is no placement \"{placementId}\""
            : !ready.Contains(placementId) ? $"no advert of \"{placementId}\" is ready yet"
            : null;
        if (refusal != null)
        {
            Log.Info($"adverts: \"{placementId}\" not shown: {refusal}");
            Reply(l => l.OnAdsDidError(refusal));
            Reply(l => l.OnAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }
        ready.Clear();
        showingPlacement = placementId;
        card = AdsCard.Build(engine, this, placementId, Math.Max(0.1f, Settings.advertSeconds), testMode);
        Reply(l => l.OnAdsDidStart(placementId));
    }

    /// <summary>Called by the card when it was watched to the end or skipped.</summary>
    internal void AdvertEnded(AdsCard ended, ShowResult result)
    {
        if (ended != card || showingPlacement == null)
            return;
        string placement = showingPlacement;
        showingPlacement = null;
        card = null;
        Log.Info($"adverts: \"{placement}\" {(result == ShowResult.Finished ? "watched to the end" : "skipped")}");
        Reply(l => l.OnAdsDidFinish(placement, result));
        ScheduleReady();
    }

    void ScheduleReady()
    {
        if (!Settings.noAdverts)
            readyAt = ticks + Math.Max(1, Settings.readyDelayFrames);
    }

    void Reply(Action<IAdsListener> reply) => queue.Add((ticks + Math.Max(1, Settings.replyDelayFrames), reply));

    /// <summary>Delivers the replies that are due; the engine calls it at the start of every frame.</summary>
    public void Tick()
    {
        ticks++;
        if (readyAt >= 0 && ticks >= readyAt)
        {
            readyAt = -1;
            foreach (string p in Settings.placements)
            {
                ready.Add(p);
                string placement = p;
                Reply(l => l.OnAdsReady(placement));
            }
        }
        if (queue.Count == 0)
            return;
        var due = new List<Action<IAdsListener>>();
        for (int i = 0; i < queue.Count; i++)
        {
            if (queue[i].due > ticks)
                continue;
            due.Add(queue[i].reply);
            queue.RemoveAt(i--);
        }
        foreach (var reply in due)
            foreach (var listener in listeners.ToArray())
                if (listeners.Contains(listener))
                    Deliver(listener, reply);
    }

    void Deliver(IAdsListener listener, Action<IAdsListener> reply)
    {
        try
        {
            reply(listener);
        }
        catch (Exception e) when (!engine.RethrowExceptions)
        {
            Log.Error($"advert reply to {listener} failed: {e}");
        }
    }
}
