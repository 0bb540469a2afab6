/*
 * Simulates Chartboost by keeping one AdState per location name and reporting results through the
 * shared event queue. Create has to succeed before a cache request can fill; a filled location
 * becomes Loaded, and ShowInterstitial then queues Display, which consults the subscribers and the
 * ad screen. Closing the ad posts the dismiss and close events and, with automatic caching on,
 * another cache run. Since results arrive from the queue, state can change between a call and its
 * outcome, which is why Display checks it again.
 */
using DockyardHaul.Ads.Display;
using DockyardHaul.Ads.Settings;

namespace DockyardHaul.Ads.Networks;

/// <summary>
/// In-process Chartboost with interstitials by location. Before a display it asks the game whether to display; with
/// automatic caching on it caches the location again after the ad closes. Created without an app id or signature it
/// reports a failed initialisation and every cache fails.
/// </summary>
public sealed class ChartboostStandIn(StandInContext context, ChartboostStandInSettings settings) : IChartboostNetwork
{
    public const string Name = "Chartboost";

    /// <summary>
    /// Keyed by location name because equal names can come from different ChartboostLocation
    /// objects. A name that was never cached has no entry and reads as Created.
    /// </summary>
    private readonly Dictionary<string, AdState> _cache = new(StringComparer.Ordinal);
    private bool _sessionStarted;

    internal StandInContext Context { get; } = context;
    public NetworkJournal Journal { get; } = new(Name, context.Activity);
    public bool AutoCache { get; private set; }
    public ChartboostDataUseConsent? Consent { get; private set; }

    /// <summary>
    /// Reads the state without a journal entry, unlike HasInterstitial, which records a call.
    /// </summary>
    public AdState StateOf(ChartboostLocation location) => _cache.GetValueOrDefault(location.Name, AdState.Created);

    public void Create(string appId, string appSignature)
    {
        // The signature authenticates the app; it is not recorded.
        Journal.Call("Create", appId);
        _sessionStarted = !string.IsNullOrEmpty(appId) && !string.IsNullOrEmpty(appSignature);
        Journal.Initialised = _sessionStarted;
        // The callback captures this local instead of the field, so each Create reports its own
        // result even if another Create changes the field before the queue delivers the event.
        bool ok = _sessionStarted;
        Post("DidInitialize", ok.ToString(), () => DidInitialize?.Invoke(ok));
    }

    public void CacheInterstitial(ChartboostLocation location)
    {
        Journal.Call("CacheInterstitial", location.Name);
        Cache(location);
    }

    public bool HasInterstitial(ChartboostLocation location)
    {
        Journal.Call("HasInterstitial", location.Name);
        return StateOf(location) == AdState.Loaded;
    }

    public void ShowInterstitial(ChartboostLocation location)
    {
        Journal.Call("ShowInterstitial", location.Name);
        // Showing never starts a load. A location in any state but Loaded gets NoAdFound and keeps
        // its state.
        if (StateOf(location) != AdState.Loaded)
        {
            Post("DidFailToLoadInterstitial", location.Name, () => DidFailToLoadInterstitial?.Invoke(location, ChartboostImpressionError.NoAdFound));
            return;
        }
        // Two shows in a row can both pass the check above, since the state changes only in
        // Display. If the first is displayed, the second finds the location Shown and ends without
        // an event.
        Context.Queue.Post(0, () => Display(location));
    }

    public void SetAutoCacheAds(bool autoCache)
    {
        Journal.Call("SetAutoCacheAds", autoCache ? "true" : "false");
        AutoCache = autoCache;
    }

    public void SetPIDataUseConsent(ChartboostDataUseConsent consent)
    {
        Journal.Call("SetPIDataUseConsent", consent.ToString());
        Consent = consent;
    }

    /// <summary>Handlers subscribed over all nineteen events.</summary>
    public int SubscriberCount()
    {
        // Must name each event by hand, because a field-like event can be read only inside its own
        // class. An event without handlers is null and adds 0; one with two handlers adds 2.
        Delegate?[] all =
        [
            DidInitialize, DidFailToLoadInterstitial, DidDismissInterstitial, DidCloseInterstitial, DidClickInterstitial,
            DidCacheInterstitial, ShouldDisplayInterstitial, DidDisplayInterstitial, DidFailToRecordClick,
            DidFailToLoadRewardedVideo, DidDismissRewardedVideo, DidCloseRewardedVideo, DidClickRewardedVideo,
            DidCacheRewardedVideo, ShouldDisplayRewardedVideo, DidCompleteRewardedVideo, DidDisplayRewardedVideo,
            DidPauseClickForConfirmation, WillDisplayVideo,
        ];
        return all.Sum(static d => d?.GetInvocationList().Length ?? 0);
    }

    private void Cache(ChartboostLocation location)
    {
        var state = StateOf(location);
        // A request for a location already Loading or Loaded is dropped without an event, so no
        // second load is queued. Created, Failed and Shown locations go on to load.
        if (state is AdState.Loading or AdState.Loaded) return;
        // The state is left alone here, so the same location can be cached normally once Create
        // has succeeded.
        if (!_sessionStarted)
        {
            Post("DidFailToLoadInterstitial", location.Name, () => DidFailToLoadInterstitial?.Invoke(location, ChartboostImpressionError.SessionNotStarted));
            return;
        }
        _cache[location.Name] = AdState.Loading;
        var behaviour = settings.Interstitial;
        // The outcome is drawn at request time, not on delivery, so random numbers are used in the
        // order of the requests, whatever the latencies are.
        bool fills = Context.Fills(behaviour);
        // Parsed even when the load fills, so the configured text must always be a valid
        // ChartboostImpressionError; Enum.Parse throws on any other text.
        var error = Enum.Parse<ChartboostImpressionError>(behaviour.FailureMessage);
        Context.Queue.Post(behaviour.LoadLatencySeconds, () =>
        {
            // The state is stored before the event goes out, so a handler that calls
            // HasInterstitial or ShowInterstitial from DidCacheInterstitial already sees Loaded.
            _cache[location.Name] = fills ? AdState.Loaded : AdState.Failed;
            Journal.Event(fills ? "DidCacheInterstitial" : "DidFailToLoadInterstitial", location.Name);
            if (fills) DidCacheInterstitial?.Invoke(location);
            else DidFailToLoadInterstitial?.Invoke(location, error);
        });
    }

    // Runs from the queue: the game is asked first, and every subscriber must agree.
    private void Display(ChartboostLocation location)
    {
        if (StateOf(location) != AdState.Loaded) return;
        Journal.Event("ShouldDisplayInterstitial", location.Name);
        // No subscriber counts as consent. The first refusal ends the loop and the display; the
        // location stays Loaded, so a later ShowInterstitial can ask again.
        if (ShouldDisplayInterstitial != null)
            foreach (Func<ChartboostLocation, bool> ask in ShouldDisplayInterstitial.GetInvocationList())
                if (!ask(location)) return;
        bool shown = Context.Screen.ShowFullScreen(new FullScreenAd
        {
            Network = "Chartboost",
            Format = "interstitial",
            Placement = "location " + location.Name,
            Seconds = settings.Interstitial.ShowSeconds,
            Closed = _ => Closed(location),
            Clicked = () => Post("DidClickInterstitial", location.Name, () => DidClickInterstitial?.Invoke(location)),
        });
        // The screen did not take the ad, so the location stays Loaded and can be shown later
        // without another cache. The event is raised directly because this method already runs
        // from the queue.
        if (!shown)
        {
            Journal.Event("DidFailToLoadInterstitial", location.Name);
            DidFailToLoadInterstitial?.Invoke(location, ChartboostImpressionError.ImpressionAlreadyVisible);
            return;
        }
        // Marks the ad as used: HasInterstitial is false from here on, and a new cache request is
        // no longer dropped as a duplicate.
        _cache[location.Name] = AdState.Shown;
        Journal.Event("DidDisplayInterstitial", location.Name);
        DidDisplayInterstitial?.Invoke(location);
    }

    private void Closed(ChartboostLocation location)
    {
        Post("DidDismissInterstitial", location.Name, () => DidDismissInterstitial?.Invoke(location));
        Post("DidCloseInterstitial", location.Name, () => DidCloseInterstitial?.Invoke(location));
        // AutoCache is read when the ad closes, so a change made while it is on screen counts.
        // Calling Cache instead of CacheInterstitial keeps this internal reload out of the
        // journal's list of game calls.
        if (AutoCache) Context.Queue.Post(0, () => Cache(location));
    }

    /// <summary>
    /// Writes the journal entry at delivery, next to the event itself. The lambdas passed in read
    /// the event field only when they run, so a handler subscribed after the call but before
    /// delivery is still notified.
    /// </summary>
    private void Post(string name, string detail, Action raise) =>
        Context.Queue.Post(0, () =>
        {
            Journal.Event(name, detail);
            raise();
        });

    public event Action<bool>? DidInitialize;
    public event Action<ChartboostLocation, ChartboostImpressionError>? DidFailToLoadInterstitial;
    public event Action<ChartboostLocation>? DidDismissInterstitial;
    public event Action<ChartboostLocation>? DidCloseInterstitial;
    public event Action<ChartboostLocation>? DidClickInterstitial;
    public event Action<ChartboostLocation>? DidCacheInterstitial;
    public event Func<ChartboostLocation, bool>? ShouldDisplayInterstitial;
    public event Action<ChartboostLocation>? DidDisplayInterstitial;

    // The game never requests a rewarded video or records clicks through Chartboost, so the stand-in never raises
    // these; they exist because the game's listener subscribes to them.
#pragma warning disable CS0067
    public event Action<ChartboostLocation, ChartboostClickError>? DidFailToRecordClick;
    public event Action<ChartboostLocation, ChartboostImpressionError>? DidFailToLoadRewardedVideo;
    public event Action<ChartboostLocation>? DidDismissRewardedVideo;
    public event Action<ChartboostLocation>? DidCloseRewardedVideo;
    public event Action<ChartboostLocation>? DidClickRewardedVideo;
    public event Action<ChartboostLocation>? DidCacheRewardedVideo;
    public event Func<ChartboostLocation, bool>? ShouldDisplayRewardedVideo;
    public event Action<ChartboostLocation, int>? DidCompleteRewardedVideo;
    public event Action<ChartboostLocation>? DidDisplayRewardedVideo;
    public event Action? DidPauseClickForConfirmation;
    public event Action<ChartboostLocation>? WillDisplayVideo;
#pragma warning restore CS0067
}
