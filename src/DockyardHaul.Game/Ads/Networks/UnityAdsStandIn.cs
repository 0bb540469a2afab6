/*
 * Simulates Unity Ads with a fixed table of placements, each carrying a ready and a loading flag,
 * and a single banner with its own loaded and visible flags. Initialize starts the loads, and
 * their results reach the listeners through the shared event queue. Show uses up a ready
 * full-screen placement, while ShowBanner leaves its placement ready. Nothing reloads by itself: a
 * used or failed placement stays unavailable until Initialize is called again.
 */
using DockyardHaul.Ads.Display;
using DockyardHaul.Ads.Settings;

namespace DockyardHaul.Ads.Networks;

/// <summary>
/// In-process Unity Ads. Initialising with a game id loads every placement the settings list; initialising again
/// reloads the placements that are neither ready nor loading. A shown placement is used up until the next
/// initialisation. The banner is loaded from its placement when shown and stays loaded until hidden with destroy.
/// </summary>
public sealed class UnityAdsStandIn : IUnityAdsNetwork
{
    public const string Name = "UnityAds";

    private readonly UnityAdsStandInSettings _settings;
    private readonly List<IUnityAdsListener> _listeners = new();
    private readonly Dictionary<string, Placement> _placements = new(StringComparer.Ordinal);
    /// <summary>
    /// Identifies this network's banner to the ad screen. Drawing and removing must pass the same
    /// object, or the removal would not refer to the banner that was drawn.
    /// </summary>
    private readonly object _bannerOwner = new();
    private string _bannerPlacement = "";
    private bool _testMode;

    public UnityAdsStandIn(StandInContext context, UnityAdsStandInSettings settings)
    {
        Context = context;
        _settings = settings;
        Journal = new NetworkJournal(Name, context.Activity);
        // The table gets its entries only here, so an id missing from the settings is never ready
        // and Show reports it as nonexistent.
        foreach (var (id, format) in settings.Placements) _placements[id] = new Placement(id, format);
    }

    internal StandInContext Context { get; }
    public NetworkJournal Journal { get; }
    public bool Initialised { get; private set; }
    public UnityMetaData? LastMetaData { get; private set; }
    public UnityBannerPosition BannerPosition { get; private set; } = UnityBannerPosition.BOTTOM_CENTER;
    public bool BannerLoaded { get; private set; }
    public bool BannerVisible { get; private set; }
    public int ListenerCount => _listeners.Count;

    /// <summary>Readiness without recording a call (the inspector's view).</summary>
    public bool PeekReady(string placementId) => _placements.TryGetValue(placementId, out var p) && p.Ready;

    public IEnumerable<(string Id, bool Ready, bool Loading)> Placements()
    {
        // Runs lazily, so each tuple holds the flags as they are when the enumeration reaches that
        // placement.
        foreach (var p in _placements.Values) yield return (p.Id, p.Ready, p.Loading);
    }

    public void Initialize(string gameId, bool testMode)
    {
        Journal.Call("Initialize", $"{gameId}, testMode={testMode}");
        // An empty id starts no load and leaves the results of an earlier successful Initialize in
        // place.
        if (string.IsNullOrEmpty(gameId))
        {
            Deliver("OnUnityAdsDidError", "", l => l.OnUnityAdsDidError("Initialization failed: the game id is empty"));
            return;
        }
        Initialised = true;
        Journal.Initialised = true;
        _testMode = testMode;
        // With one placement ready, one loading and one whose load failed, a repeated call starts
        // one load, for the failed one. Skipping those in progress prevents a second pending load
        // for the same placement.
        foreach (var p in _placements.Values)
            if (!p.Ready && !p.Loading) StartLoad(p);
    }

    public void AddListener(IUnityAdsListener listener)
    {
        Journal.Call("AddListener", listener.GetType().Name);
        // Adding the same listener twice has no effect; otherwise it would receive every event
        // twice.
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public bool IsReady()
    {
        Journal.Call("IsReady");
        return PeekReady(_settings.DefaultPlacementId);
    }

    public bool IsReady(string placementId)
    {
        Journal.Call("IsReady", placementId);
        return PeekReady(placementId);
    }

    public void Show(string placementId)
    {
        Journal.Call("Show", placementId);
        // The first problem that applies wins. A null result proves the lookup succeeded, which is
        // what makes p! valid below. Banner placements are refused here even when ready, since
        // they are shown through ShowBanner.
        string? problem = !_placements.TryGetValue(placementId, out var p) ? $"Placement '{placementId}' does not exist"
            : !p.Ready || p.Format == AdFormat.Banner ? $"Placement '{placementId}' is not ready"
            : null;
        if (problem == null)
        {
            bool rewarded = p!.Format == AdFormat.Rewarded;
            bool shown = Context.Screen.ShowFullScreen(new FullScreenAd
            {
                Network = "Unity Ads",
                Format = rewarded ? "rewarded video" : "interstitial",
                Placement = placementId,
                Seconds = _settings.For(p.Format).ShowSeconds,
                Rewarded = rewarded,
                TestAd = _testMode,
                Closed = completed => Deliver("OnUnityAdsDidFinish", placementId,
                    l => l.OnUnityAdsDidFinish(placementId, completed ? ShowResult.Finished : ShowResult.Skipped)),
            });
            if (shown)
            {
                // Cleared at the start of the show, not at its end, so another Show of this
                // placement during the ad is answered as not ready. If the screen refuses the ad,
                // the flag stays set and the placement can be tried again.
                p.Ready = false;
                Deliver("OnUnityAdsDidStart", placementId, l => l.OnUnityAdsDidStart(placementId));
                return;
            }
            problem = "Another full-screen ad is being shown";
        }
        // Every failed show posts an error and then a finish with Failed, so a listener that waits
        // for the finish to resume the game gets one on this path too.
        Deliver("OnUnityAdsDidError", problem, l => l.OnUnityAdsDidError(problem));
        Deliver("OnUnityAdsDidFinish", placementId, l => l.OnUnityAdsDidFinish(placementId, ShowResult.Failed));
    }

    public void SetMetaData(UnityMetaData metaData)
    {
        Journal.Call("SetMetaData", metaData.ToString());
        LastMetaData = metaData;
    }

    public bool IsBannerLoaded()
    {
        Journal.Call("IsBannerLoaded");
        return BannerLoaded;
    }

    public void SetBannerPosition(UnityBannerPosition position)
    {
        Journal.Call("SetBannerPosition", position.ToString());
        BannerPosition = position;
        // Redraws at once only if the banner is visible; a hidden banner picks up the new position
        // when it is next shown.
        if (BannerVisible) DrawBanner();
    }

    public void ShowBanner(string placementId)
    {
        Journal.Call("ShowBanner", placementId);
        // A failure here posts an error but no finish event, unlike Show, and leaves a banner that
        // is already up untouched.
        if (!_placements.TryGetValue(placementId, out var p) || p.Format != AdFormat.Banner || !p.Ready)
        {
            string problem = $"Banner placement '{placementId}' is not ready";
            Deliver("OnUnityAdsDidError", problem, l => l.OnUnityAdsDidError(problem));
            return;
        }
        _bannerPlacement = placementId;
        BannerLoaded = true;
        BannerVisible = true;
        DrawBanner();
    }

    public void ShowBanner()
    {
        Journal.Call("ShowBanner");
        // Without a loaded banner this does nothing and tells no listener; callers can check
        // IsBannerLoaded first.
        if (!BannerLoaded) return;
        BannerVisible = true;
        DrawBanner();
    }

    public void HideBanner(bool destroy)
    {
        Journal.Call("HideBanner", destroy ? "destroy" : "");
        BannerVisible = false;
        // Without destroy, the parameterless ShowBanner can bring the banner back. With it, the
        // placement has to be named again, but it is still ready, so no new Initialize is needed.
        if (destroy) BannerLoaded = false;
        Context.Screen.RemoveBanner(_bannerOwner);
    }

    private void DrawBanner()
    {
        // The last arm handles CENTER and also any undefined enum value.
        var slot = BannerPosition switch
        {
            UnityBannerPosition.TOP_LEFT => BannerSlot.TopLeft,
            UnityBannerPosition.TOP_CENTER => BannerSlot.Top,
            UnityBannerPosition.TOP_RIGHT => BannerSlot.TopRight,
            UnityBannerPosition.BOTTOM_LEFT => BannerSlot.BottomLeft,
            UnityBannerPosition.BOTTOM_CENTER => BannerSlot.Bottom,
            UnityBannerPosition.BOTTOM_RIGHT => BannerSlot.BottomRight,
            _ => BannerSlot.Center,
        };
        Context.Screen.ShowBanner(_bannerOwner, AdScreen.BannerCreative("Unity Ads"), slot, fullWidth: false);
    }

    private void StartLoad(Placement p)
    {
        var behaviour = _settings.For(p.Format);
        // Drawn before queuing, so random numbers are used in the order the loads start and not in
        // the order they finish.
        bool fills = Context.Fills(behaviour);
        // Set before the callback is queued, so an Initialize during the latency skips this
        // placement.
        p.Loading = true;
        Context.Queue.Post(behaviour.LoadLatencySeconds, () =>
        {
            // Both flags are settled before listeners are called. A listener may therefore show
            // the placement from OnUnityAdsReady, or call Initialize from OnUnityAdsDidError to
            // retry the failed load.
            p.Loading = false;
            if (fills)
            {
                p.Ready = true;
                // Already running from the queue, so the event is delivered directly instead of
                // being posted a second time.
                DeliverNow("OnUnityAdsReady", p.Id, l => l.OnUnityAdsReady(p.Id));
            }
            else
            {
                string message = $"{behaviour.FailureMessage}: {p.Id}";
                DeliverNow("OnUnityAdsDidError", message, l => l.OnUnityAdsDidError(message));
            }
        });
    }

    /// <summary>
    /// Used by the public calls so that listeners are never called back inside the call that caused
    /// the event.
    /// </summary>
    private void Deliver(string name, string detail, Action<IUnityAdsListener> call) =>
        Context.Queue.Post(0, () => DeliverNow(name, detail, call));

    private void DeliverNow(string name, string detail, Action<IUnityAdsListener> call)
    {
        Journal.Event(name, detail);
        // Iterates over a copy because a listener may call AddListener from its callback, which
        // would otherwise invalidate the enumeration. A listener added that way first hears the
        // next event.
        foreach (var l in _listeners.ToArray()) call(l);
    }

    /// <summary>
    /// Ready and Loading are never both true: a load starts only when both are false, and Loading
    /// is cleared before Ready is set. Both false means not loaded yet, failed or used up.
    /// </summary>
    private sealed class Placement(string id, AdFormat format)
    {
        public string Id { get; } = id;
        public AdFormat Format { get; } = format;
        public bool Ready;
        public bool Loading;
    }
}
