/*
 * Simulates AdMob without a network: the factory hands out ad objects that all run the same load
 * cycle and differ in how they show, close and report. Calls are journalled first and then change
 * the ad's state, while results and events go through the shared event queue, so handlers run in a
 * later pump and not inside the game's call. The ad screen draws the ads and calls back on a close
 * or a press, which the ad object turns into queued events. An application id must be set before
 * Load is called, not before the ad object is created.
 */
using DockyardHaul.Ads.Display;
using DockyardHaul.Ads.Settings;

namespace DockyardHaul.Ads.Networks;

/// <summary>
/// In-process AdMob: ad objects load after their configured latency with their configured fill, full-screen ads appear
/// on the ad screen and banners as strips. Loads fail while no application id was given or the unit id is empty.
/// </summary>
public sealed class AdmobStandIn : IAdmobNetwork
{
    public const string Name = "AdMob";

    private readonly AdmobStandInSettings _settings;
    private string _appId = "";

    public AdmobStandIn(StandInContext context, AdmobStandInSettings settings)
    {
        Context = context;
        _settings = settings;
        Journal = new NetworkJournal(Name, context.Activity);
    }

    internal StandInContext Context { get; }
    public NetworkJournal Journal { get; }
    /// <summary>
    /// Holds just the newest interstitial; the next create call replaces it, while the older object
    /// keeps working for whoever holds it.
    /// </summary>
    public AdmobInterstitialStandIn? LatestInterstitial { get; private set; }
    public AdmobBannerStandIn? LatestBanner { get; private set; }
    public AdmobRewardedStandIn? LatestRewarded { get; private set; }

    /// <summary>
    /// Read by each Load as it starts, so an ad object created before Initialize can still load
    /// after it.
    /// </summary>
    internal bool HasAppId => _appId.Length > 0;

    public void Initialize(string appId)
    {
        Journal.Call("Initialize", appId);
        _appId = appId ?? "";
        Journal.Initialised = true;
    }

    public IAdmobInterstitial CreateInterstitial(string unitId)
    {
        Journal.Call("CreateInterstitial", unitId);
        return LatestInterstitial = new AdmobInterstitialStandIn(this, unitId, _settings.Interstitial);
    }

    public IAdmobBanner CreateBanner(string unitId, AdmobAdSize size, AdmobBannerPosition position)
    {
        Journal.Call("CreateBanner", $"{unitId}, {size}, {position}");
        return LatestBanner = new AdmobBannerStandIn(this, unitId, position, _settings.Banner);
    }

    public IAdmobRewardedAd CreateRewardedAd(string unitId)
    {
        Journal.Call("CreateRewardedAd", unitId);
        return LatestRewarded = new AdmobRewardedStandIn(this, unitId, _settings.Rewarded);
    }

    /// <summary>
    /// Matches by prefix, so every unit under this publisher id counts as a test unit; the result
    /// only sets the TestAd flag of full-screen ads.
    /// </summary>
    internal static bool IsTestUnit(string unitId) => unitId.StartsWith("ca-app-pub-3940256099942544/", StringComparison.Ordinal);
}

/// <summary>The load cycle every AdMob ad object shares.</summary>
public abstract class AdmobAdStandIn(AdmobStandIn network, string unitId, string kind, AdBehaviour behaviour)
{
    /// <summary>
    /// Numbers the loads of this object so that only the newest one may report. With two quick
    /// loads the tokens are 1 and 2; the first callback finds 1 against 2 and returns, and the game
    /// gets one result instead of two.
    /// </summary>
    private int _loadToken;

    public string UnitId { get; } = unitId ?? "";
    public string Kind { get; } = kind;
    public AdState State { get; protected set; } = AdState.Created;
    protected AdmobStandIn Network { get; } = network;
    protected AdBehaviour Behaviour { get; } = behaviour;
    protected StandInContext Context => Network.Context;

    public void Load(AdmobRequest request)
    {
        Network.Journal.Call("Load", $"{Kind}, {request}");
        if (State == AdState.Destroyed) return;
        // A new load gives up an ad that was already loaded: IsLoaded answers false until the new
        // result arrives.
        State = AdState.Loading;
        int token = ++_loadToken;
        // The outcome is settled here, not on delivery, so an Initialize during the latency does
        // not rescue this load. A missing application id wins over an empty unit id, and the fill
        // is asked for only when both are present. A failure waits out the same latency as a
        // success.
        string? failure = !Network.HasAppId ? "Missing application id"
            : UnitId.Length == 0 ? "Invalid ad unit id"
            : Context.Fills(Behaviour) ? null : Behaviour.FailureMessage;
        Context.Queue.Post(Behaviour.LoadLatencySeconds, () =>
        {
            // Drops the result of a load that was superseded or whose ad was destroyed while it
            // was pending; neither an event nor a journal entry follows.
            if (token != _loadToken || State == AdState.Destroyed) return;
            if (failure == null)
            {
                // The state changes before the handlers run, so a handler of OnAdLoaded can call
                // Show straight away.
                State = AdState.Loaded;
                Network.Journal.Event("OnAdLoaded", Kind);
                Loaded();
            }
            else
            {
                State = AdState.Failed;
                Network.Journal.Event("OnAdFailedToLoad", $"{Kind}, {failure}");
                FailedToLoad(failure);
            }
        });
    }

    protected abstract void Loaded();
    protected abstract void FailedToLoad(string message);

    protected bool QueryLoaded()
    {
        Network.Journal.Call("IsLoaded", Kind);
        return State == AdState.Loaded;
    }

    /// <summary>Posts an event of this ad for the next delivery.</summary>
    protected void Raise(string name, Action raise)
    {
        // The event is journalled on delivery, next to the handler call, so the log shows when the
        // game heard of it. Events posted together keep their order, and one posted during a pump
        // waits for the next.
        Context.Queue.Post(0, () =>
        {
            Network.Journal.Event(name, Kind);
            raise();
        });
    }

    /// <summary>
    /// Returns the screen's answer; on false the callers leave the ad's state as it was. The closed
    /// callback is told whether the ad was completed.
    /// </summary>
    protected bool ShowFullScreen(bool rewarded, Action<bool> closed, Action clicked) =>
        Context.Screen.ShowFullScreen(new FullScreenAd
        {
            Network = AdmobStandIn.Name,
            Format = rewarded ? "rewarded video" : "interstitial",
            Placement = UnitId,
            Seconds = Behaviour.ShowSeconds,
            Rewarded = rewarded,
            TestAd = AdmobStandIn.IsTestUnit(UnitId),
            Closed = closed,
            Clicked = clicked,
        });
}

public sealed class AdmobInterstitialStandIn(AdmobStandIn network, string unitId, AdBehaviour behaviour)
    : AdmobAdStandIn(network, unitId, "interstitial", behaviour), IAdmobInterstitial
{
    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdmobFailedEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public bool IsLoaded() => QueryLoaded();

    public void Show()
    {
        Network.Journal.Call("Show", Kind);
        // An interstitial that is not loaded is ignored without an event; the journal entry is the
        // only trace of the call.
        if (State != AdState.Loaded) return;
        if (!ShowFullScreen(false, Closed, Clicked)) return;
        // Leaving Loaded means one load pays for one show; the game has to call Load again before
        // the next.
        State = AdState.Showing;
        Raise("OnAdOpening", () => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    public void Destroy()
    {
        Network.Journal.Call("Destroy", Kind);
        // This also cancels a pending load, whose callback checks for the state, and makes later
        // Load and Show calls do nothing beyond their journal entry.
        State = AdState.Destroyed;
    }

    protected override void Loaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    protected override void FailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdmobFailedEventArgs(message));

    private void Closed(bool completed)
    {
        // Load or Destroy may have been called while the ad was up. Their state is kept: a reload
        // that reached Loaded, for example, stays showable after the close.
        if (State == AdState.Showing) State = AdState.Shown;
        Raise("OnAdClosed", () => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    private void Clicked() => Raise("OnAdLeavingApplication", () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
}

/// <summary>
/// Show and Load may come in either order: both Show and a finished load try to draw, and whichever
/// comes second puts the strip on screen.
/// </summary>
public sealed class AdmobBannerStandIn(AdmobStandIn network, string unitId, AdmobBannerPosition position, AdBehaviour behaviour)
    : AdmobAdStandIn(network, unitId, "banner", behaviour), IAdmobBanner
{
    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdmobFailedEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public AdmobBannerPosition Position { get; } = position;

    /// <summary>Asked to be visible; it appears once it has loaded.</summary>
    public bool Visible { get; private set; }

    /// <summary>
    /// Asks the screen instead of the wish in Visible, so it can be false while Visible is true, as
    /// during the first load.
    /// </summary>
    public bool OnScreen => Context.Screen.IsBannerShown(this);

    public void Show()
    {
        Network.Journal.Call("Show", Kind);
        if (State == AdState.Destroyed) return;
        Visible = true;
        Draw();
    }

    public void Hide()
    {
        Network.Journal.Call("Hide", Kind);
        // The load state is untouched, so a loaded banner can be shown again without a new Load.
        Visible = false;
        Context.Screen.RemoveBanner(this);
    }

    public void Destroy()
    {
        Network.Journal.Call("Destroy", Kind);
        State = AdState.Destroyed;
        Visible = false;
        Context.Screen.RemoveBanner(this);
    }

    protected override void Loaded()
    {
        // Drawing comes before the handlers, so a handler that calls Hide takes the strip down
        // again.
        Draw();
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    protected override void FailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdmobFailedEventArgs(message));

    private void Draw()
    {
        if (!Visible || State != AdState.Loaded) return;
        Context.Screen.ShowBanner(this, AdScreen.BannerCreative("AdMob"), Slot(Position), fullWidth: true, Clicked);
    }

    // A press opens the advertiser's page: the app is left and, on return, the banner's overlay closes.
    private void Clicked()
    {
        // All three are posted with the same due time, and the queue keeps equal times in posting
        // order, so the game hears opening, leaving and closed in that order.
        Raise("OnAdOpening", () => OnAdOpening?.Invoke(this, EventArgs.Empty));
        Raise("OnAdLeavingApplication", () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        Raise("OnAdClosed", () => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>
    /// Center and any value outside the enum's names fall through to the center slot.
    /// </summary>
    private static BannerSlot Slot(AdmobBannerPosition p) => p switch
    {
        AdmobBannerPosition.Top => BannerSlot.Top,
        AdmobBannerPosition.Bottom => BannerSlot.Bottom,
        AdmobBannerPosition.TopLeft => BannerSlot.TopLeft,
        AdmobBannerPosition.TopRight => BannerSlot.TopRight,
        AdmobBannerPosition.BottomLeft => BannerSlot.BottomLeft,
        AdmobBannerPosition.BottomRight => BannerSlot.BottomRight,
        _ => BannerSlot.Center,
    };
}

public sealed class AdmobRewardedStandIn(AdmobStandIn network, string unitId, AdBehaviour behaviour)
    : AdmobAdStandIn(network, unitId, "rewarded", behaviour), IAdmobRewardedAd
{
    public const string RewardType = "Reward";
    public const double RewardAmount = 1;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdmobFailedEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdmobFailedEventArgs>? OnAdFailedToShow;
    public event EventHandler<AdmobReward>? OnUserEarnedReward;
    public event EventHandler<EventArgs>? OnAdClosed;

    public bool IsLoaded() => QueryLoaded();

    public void Show()
    {
        Network.Journal.Call("Show", Kind);
        // The screen is asked only when the ad is loaded, and asking it is what puts the ad up. A
        // null problem therefore means the ad is already showing.
        string? problem = State != AdState.Loaded ? "The ad is not ready to be shown."
            : !ShowFullScreen(true, Closed, () => { }) ? "Another full-screen ad is being shown." : null;
        if (problem != null)
        {
            // The state is not changed, so a loaded ad refused because another was on screen can
            // be shown later without a new load.
            Raise("OnAdFailedToShow", () => OnAdFailedToShow?.Invoke(this, new AdmobFailedEventArgs(problem)));
            return;
        }
        State = AdState.Showing;
        Raise("OnAdOpening", () => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    protected override void Loaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    protected override void FailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdmobFailedEventArgs(message));

    private void Closed(bool completed)
    {
        State = AdState.Shown;
        // The reward is posted ahead of the close, so a handler of OnAdClosed can rely on it
        // having been delivered. An ad that was not completed raises only OnAdClosed.
        if (completed) Raise("OnUserEarnedReward", () => OnUserEarnedReward?.Invoke(this, new AdmobReward(RewardType, RewardAmount)));
        Raise("OnAdClosed", () => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
