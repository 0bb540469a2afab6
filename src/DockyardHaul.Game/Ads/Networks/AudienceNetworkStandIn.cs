using DockyardHaul.Ads.Display;
using DockyardHaul.Ads.Settings;

namespace DockyardHaul.Ads.Networks;

/// <summary>
/// In-process Audience Network. Its callbacks have their own queue, delivered by the dispatcher that registering an
/// ad attaches to a scene object; an ad that was never registered hears nothing. Disposed ads hear nothing more
/// except the end of their ad activity.
/// </summary>
public sealed class AudienceNetworkStandIn(StandInContext context, AudienceNetworkStandInSettings settings) : IAudienceNetwork
{
    public const string Name = "AudienceNetwork";

    internal StandInContext Context { get; } = context;
    public NetworkJournal Journal { get; } = new(Name, context.Activity);

    /// <summary>Callbacks waiting for the dispatcher.</summary>
    public AdEventQueue Dispatch { get; } = new();

    public AudienceInterstitialStandIn? LatestInterstitial { get; private set; }
    public AudienceBannerStandIn? LatestBanner { get; private set; }
    public AudienceRewardedStandIn? LatestRewarded { get; private set; }

    public IAudienceInterstitial CreateInterstitial(string placementId)
    {
        Use("CreateInterstitial", placementId);
        return LatestInterstitial = new AudienceInterstitialStandIn(this, placementId, settings.Interstitial);
    }

    public IAudienceBanner CreateBanner(string placementId, AudienceAdSize size)
    {
        Use("CreateBanner", $"{placementId}, {size}");
        return LatestBanner = new AudienceBannerStandIn(this, placementId, settings.Banner);
    }

    public IAudienceRewardedVideo CreateRewardedVideo(string placementId)
    {
        Use("CreateRewardedVideo", placementId);
        return LatestRewarded = new AudienceRewardedStandIn(this, placementId, settings.Rewarded);
    }

    // The SDK starts itself with its first ad; there is no start-up call.
    private void Use(string operation, string detail)
    {
        Journal.Call(operation, detail);
        Journal.Initialised = true;
    }
}

/// <summary>Delivers Audience Network callbacks on the frame thread; attached to a scene object by registering an ad.</summary>
public sealed class AudienceNetworkDispatcher : Behaviour
{
    internal AdEventQueue? Queue;

    protected override void Update() => Queue?.Pump(Runtime);
}

/// <summary>The load cycle and callbacks every Audience Network ad shares.</summary>
public abstract class AudienceAdStandIn(AudienceNetworkStandIn network, string placementId, string kind, AdBehaviour behaviour) : IAudienceAd
{
    private int _loadToken;

    public string PlacementId { get; } = placementId ?? "";
    public string Kind { get; } = kind;
    public AdState State { get; protected set; } = AdState.Created;
    public bool Registered { get; private set; }
    protected AudienceNetworkStandIn Network { get; } = network;
    protected AdBehaviour Behaviour { get; } = behaviour;
    protected StandInContext Context => Network.Context;

    public Action? OnLoaded { get; set; }
    public Action<string>? OnFailed { get; set; }
    public Action? OnImpression { get; set; }
    public Action? OnClicked { get; set; }

    public void Register(SceneObject owner)
    {
        Network.Journal.Call("Register", $"{Kind}, {owner.Name}");
        var dispatcher = owner.GetComponent<AudienceNetworkDispatcher>() ?? owner.AddComponent<AudienceNetworkDispatcher>();
        dispatcher.Queue = Network.Dispatch;
        Registered = true;
    }

    public void Load()
    {
        Network.Journal.Call("Load", Kind);
        if (State == AdState.Destroyed) return;
        State = AdState.Loading;
        int token = ++_loadToken;
        string? failure = PlacementId.Length == 0 ? "Invalid placement id"
            : Context.Fills(Behaviour) ? null : Behaviour.FailureMessage;
        Network.Dispatch.Post(Behaviour.LoadLatencySeconds, () =>
        {
            if (token != _loadToken || State == AdState.Destroyed || !Registered) return;
            State = failure == null ? AdState.Loaded : AdState.Failed;
            if (failure == null)
            {
                Network.Journal.Event("OnLoaded", Kind);
                OnLoaded?.Invoke();
            }
            else
            {
                Network.Journal.Event("OnFailed", $"{Kind}, {failure}");
                OnFailed?.Invoke(failure);
            }
        });
    }

    public virtual void Dispose()
    {
        Network.Journal.Call("Dispose", Kind);
        State = AdState.Destroyed;
    }

    /// <summary>Posts a callback for the dispatcher; dropped if the ad is disposed by then, unless <paramref name="afterDispose"/>.</summary>
    protected void Raise(string name, Func<Action?> callback, bool afterDispose = false)
    {
        Network.Dispatch.Post(0, () =>
        {
            if (!Registered || (State == AdState.Destroyed && !afterDispose)) return;
            Network.Journal.Event(name, Kind);
            callback()?.Invoke();
        });
    }

    protected bool ShowFullScreen(bool rewarded, Action<bool> closed) =>
        Context.Screen.ShowFullScreen(new FullScreenAd
        {
            Network = "Audience Network",
            Format = rewarded ? "rewarded video" : "interstitial",
            Placement = PlacementId,
            Seconds = Behaviour.ShowSeconds,
            Rewarded = rewarded,
            Closed = closed,
            Clicked = () => Raise("OnClicked", () => OnClicked),
        });
}

/// <summary>What Audience Network interstitials and rewarded videos share: the show and the close.</summary>
public abstract class AudienceFullScreenStandIn(AudienceNetworkStandIn network, string placementId, string kind, AdBehaviour behaviour, bool rewarded)
    : AudienceAdStandIn(network, placementId, kind, behaviour)
{
    public Action? OnClosed { get; set; }
    public Action? OnActivityDestroyed { get; set; }

    public bool Show()
    {
        Network.Journal.Call("Show", Kind);
        if (State != AdState.Loaded || !ShowFullScreen(rewarded, Closed)) return false;
        State = AdState.Showing;
        Raise("OnImpression", () => OnImpression);
        return true;
    }

    // The ad activity ends after the close, also when the close handler has disposed the ad.
    private void Closed(bool completed)
    {
        if (State == AdState.Showing) State = AdState.Shown;
        Raise("OnClosed", () => OnClosed);
        Raise("OnActivityDestroyed", () => OnActivityDestroyed, afterDispose: true);
    }
}

public sealed class AudienceInterstitialStandIn(AudienceNetworkStandIn network, string placementId, AdBehaviour behaviour)
    : AudienceFullScreenStandIn(network, placementId, "interstitial", behaviour, rewarded: false), IAudienceInterstitial;

/// <summary>Created without reward data, so there is no server-side validation to report: its two validation callbacks stay silent.</summary>
public sealed class AudienceRewardedStandIn(AudienceNetworkStandIn network, string placementId, AdBehaviour behaviour)
    : AudienceFullScreenStandIn(network, placementId, "rewarded video", behaviour, rewarded: true), IAudienceRewardedVideo
{
    public Action? OnRewardValidated { get; set; }
    public Action? OnRewardNotValidated { get; set; }

    public bool IsValid()
    {
        Network.Journal.Call("IsValid", Kind);
        return State == AdState.Loaded;
    }
}

public sealed class AudienceBannerStandIn(AudienceNetworkStandIn network, string placementId, AdBehaviour behaviour)
    : AudienceAdStandIn(network, placementId, "banner", behaviour), IAudienceBanner
{
    private bool _impressionLogged;

    public AudienceBannerPosition? ShownAt { get; private set; }
    public bool OnScreen => Context.Screen.IsBannerShown(this);

    public bool Show(AudienceBannerPosition position)
    {
        Network.Journal.Call("Show", $"{Kind}, {position}");
        if (State != AdState.Loaded) return false;
        ShownAt = position;
        var slot = position == AudienceBannerPosition.BOTTOM ? BannerSlot.Bottom : BannerSlot.Top;
        Context.Screen.ShowBanner(this, AdScreen.BannerCreative("Audience Network"), slot, fullWidth: true,
            () => Raise("OnClicked", () => OnClicked));
        if (!_impressionLogged)
        {
            _impressionLogged = true;
            Raise("OnImpression", () => OnImpression);
        }
        return true;
    }

    public override void Dispose()
    {
        base.Dispose();
        Context.Screen.RemoveBanner(this);
    }
}
