/*
 * Simulates AppLovin with two independent slots, one for interstitials and one for rewarded
 * videos, since its calls name no ad object. Load and show requests change a slot's state and lead
 * to text messages, which pass through the shared event queue to the named receiver object.
 * InitializeSdk must come before a load, and the receiver must be named before the first message
 * is due, or that message reaches only the journal.
 */
using DockyardHaul.Ads.Display;
using DockyardHaul.Ads.Settings;

namespace DockyardHaul.Ads.Networks;

/// <summary>
/// In-process AppLovin. Nothing loads before the SDK is initialised. Events are text messages delivered to every
/// <see cref="IAppLovinEventReceiver"/> on the scene object named as the receiver, looked up when the message arrives.
/// The SDK key comes from the settings; only whether one is set is ever shown.
/// </summary>
public sealed class AppLovinStandIn(StandInContext context, AppLovinStandInSettings settings, string sdkKey) : IAppLovinNetwork
{
    public const string Name = "AppLovin";

    private readonly List<IAppLovinEventReceiver> _receivers = new();
    private readonly Slot _interstitial = new(settings.Interstitial, "LOADEDINTER");
    private readonly Slot _rewarded = new(settings.Rewarded, "LOADEDREWARDED");
    private string _receiverName = "";

    internal StandInContext Context { get; } = context;
    public NetworkJournal Journal { get; } = new(Name, context.Activity);
    public bool Initialised { get; private set; }
    public bool TestAds { get; private set; }
    /// <summary>
    /// Worked out once at construction, and the key itself is not stored. Loading does not depend
    /// on this flag.
    /// </summary>
    public bool KeyConfigured { get; } = !string.IsNullOrEmpty(sdkKey);
    public string? UserConsent { get; private set; }
    public AdState Interstitial => _interstitial.State;
    public AdState Rewarded => _rewarded.State;

    public void SetTestAdsEnabled(string enabled)
    {
        Journal.Call("SetTestAdsEnabled", enabled);
        // Only the exact text "true" turns test ads on; "True" or "1" turns them off.
        TestAds = enabled == "true";
    }

    public void InitializeSdk()
    {
        Journal.Call("InitializeSdk");
        Initialised = true;
        Journal.Initialised = true;
    }

    public void SetEventReceiver(string objectName)
    {
        Journal.Call("SetEventReceiver", objectName);
        _receiverName = objectName ?? "";
    }

    public void PreloadInterstitial()
    {
        Journal.Call("PreloadInterstitial");
        Load(_interstitial);
    }

    public bool HasPreloadedInterstitial()
    {
        Journal.Call("HasPreloadedInterstitial");
        return Interstitial == AdState.Loaded;
    }

    public void ShowInterstitial()
    {
        Journal.Call("ShowInterstitial");
        // The completed flag is ignored here: an interstitial reports its closing the same way
        // whether or not it ran to the end.
        Show(_interstitial, rewarded: false, "DISPLAYEDINTER", "DISPLAYFAILEDINTER", completed => Post("HIDDENINTER"));
    }

    public void LoadRewardedVideo()
    {
        Journal.Call("LoadRewardedVideo");
        Load(_rewarded);
    }

    public bool IsRewardedVideoReady()
    {
        Journal.Call("IsRewardedVideoReady");
        return Rewarded == AdState.Loaded;
    }

    public void ShowRewardedVideo()
    {
        Journal.Call("ShowRewardedVideo");
        Show(_rewarded, rewarded: true, "DISPLAYEDREWARDED", "DISPLAYFAILEDREWARDED", RewardedClosed);
    }

    public void SetHasUserConsent(string consent)
    {
        Journal.Call("SetHasUserConsent", consent);
        UserConsent = consent;
    }

    private void RewardedClosed(bool completed)
    {
        // With the present constants the message is "REWARDAPPROVEDINFO|1|Reward". It is posted
        // before HIDDENREWARDED, so the receiver knows of the reward by the time it hears of the
        // close.
        if (completed) Post("REWARDAPPROVEDINFO|" + AdmobRewardedStandIn.RewardAmount + "|" + AdmobRewardedStandIn.RewardType);
        Post("HIDDENREWARDED");
    }

    // Nothing loads before the SDK is initialised; a load already under way or done is kept.
    private void Load(Slot slot)
    {
        // An ignored request sends no message, so a caller must not wait for one. A slot that is
        // fresh, failed or already shown may load.
        if (!Initialised || slot.State is AdState.Loading or AdState.Loaded) return;
        slot.State = AdState.Loading;
        int token = ++slot.Token;
        // The fill is decided when the load is requested, and the latency only delays the news of
        // it.
        bool fills = Context.Fills(slot.Behaviour);
        Context.Queue.Post(slot.Behaviour.LoadLatencySeconds, () =>
        {
            if (token != slot.Token) return;
            slot.State = fills ? AdState.Loaded : AdState.Failed;
            // This already runs inside a queue delivery, so it sends directly; posting would hold
            // the message back until another pump.
            Send(fills ? slot.LoadedText : slot.Behaviour.FailureMessage);
        });
    }

    private void Show(Slot slot, bool rewarded, string displayed, string failed, Action<bool> closed)
    {
        // The screen is asked only for a loaded slot. If it refuses, the slot stays loaded and can
        // be shown later.
        bool shown = slot.State == AdState.Loaded && Context.Screen.ShowFullScreen(new FullScreenAd
        {
            Network = "AppLovin",
            Format = rewarded ? "rewarded video" : "interstitial",
            Placement = "",
            Seconds = slot.Behaviour.ShowSeconds,
            Rewarded = rewarded,
            TestAd = TestAds,
            Closed = closed,
        });
        // The slot counts as used once the ad appears, and closing does not touch it. The next ad
        // can therefore be loaded while this one is still up, and its state survives the close.
        if (shown) slot.State = AdState.Shown;
        Post(shown ? displayed : failed);
    }

    /// <summary>
    /// Goes through the queue so that the receiver is not called from inside the game's own show
    /// call.
    /// </summary>
    private void Post(string message) => Context.Queue.Post(0, () => Send(message));

    /// <summary>Hands a message to the receiver object now (called from the queue).</summary>
    private void Send(string message)
    {
        Journal.Event("message", message);
        // An unset name or an object that cannot be found drops the message after it was
        // journalled; it is not kept for a later receiver.
        var target = _receiverName.Length > 0 ? Context.Runtime.Find(_receiverName) : null;
        if (target == null) return;
        _receivers.Clear();
        target.GetComponents(_receivers);
        // The loop runs over a copy, so it does not depend on the shared list staying unchanged
        // while receivers run. A receiver that throws ends the loop, and the queue logs the error.
        foreach (var r in _receivers.ToArray()) r.onAppLovinEventReceived(message);
    }

    private sealed class Slot(AdBehaviour behaviour, string loadedText)
    {
        public AdBehaviour Behaviour { get; } = behaviour;
        public string LoadedText { get; } = loadedText;
        public AdState State = AdState.Created;
        public int Token;
    }
}
