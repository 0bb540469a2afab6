/*
 * Hooks logging handlers onto the AdMob banner, interstitial and rewarded ad held in the manager's
 * static references. The manager stores a new ad there, reaches this component through instance,
 * calls the matching registration and then loads the ad. The handlers write through AdsDebugLog,
 * which drops lines while the live manager's debugLogEnable is off; the banner failure handler
 * also starts a routine that puts up another network's banner. The receiver slot sits in
 * AdsClassState: Awake claims it and OnDestroy gives it back.
 */
using DockyardHaul.Ads.Networks;

namespace DockyardHaul.Ads;

/// <summary>
/// Receives the AdMob events. The manager calls a registration right after it creates an ad object and before it
/// loads it, so every object carries each handler once. A failed banner falls back to the Unity Ads banner routine,
/// run on this component.
/// </summary>
public sealed class AdmobEvent : Behaviour
{
    /// <summary>The live receiver. A second one (from a reloaded opening scene) does not take over from it.</summary>
    public static AdmobEvent? instance => AdsClassState.Current.AdmobEvent is { IsDestroyed: false } e ? e : null;

    protected override void Awake()
    {
        var state = AdsClassState.Current;
        // The pattern matches both an empty slot and one holding a destroyed receiver, so a stale
        // reference is replaced while a live one keeps its place.
        if (state.AdmobEvent is not { IsDestroyed: false }) state.AdmobEvent = this;
    }

    protected override void OnDestroy()
    {
        var state = AdsClassState.Current;
        // A receiver that never got the slot must leave it alone, or destroying a duplicate would
        // cut off the live one.
        if (state.AdmobEvent == this) state.AdmobEvent = null;
    }

    /// <summary>
    /// Takes the banner from the static reference, so that must be set before the call. Handlers
    /// are added and not removed here: a second call for the same banner would log its events twice
    /// and start two fallback routines on one failure.
    /// </summary>
    public void RegisterAdmobBannerEvent()
    {
        var banner = AdsManager.admob_BannerView;
        if (banner == null) return;
        banner.OnAdLoaded += HandleOnAdLoaded;
        banner.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        banner.OnAdOpening += HandleOnAdOpened;
        banner.OnAdClosed += HandleOnAdClosed;
        banner.OnAdLeavingApplication += HandleOnAdLeavingApplication;
    }

    /// <summary>
    /// Hooks the newest interstitial. One that is still on screen when its successor is requested
    /// keeps the handlers it was given earlier.
    /// </summary>
    public void RegisterAdmob_InterstitialEvent()
    {
        var interstitial = AdsManager.admob_Interstitial;
        if (interstitial == null) return;
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
    }

    public void RegisterAdmob_RewardAdEvent()
    {
        var rewarded = AdsManager.admob_RewardAd;
        if (rewarded == null) return;
        rewarded.OnAdLoaded += HandleRewardedAdLoaded;
        rewarded.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewarded.OnAdOpening += HandleRewardedAdOpening;
        rewarded.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewarded.OnUserEarnedReward += HandleUserEarnedReward;
        rewarded.OnAdClosed += HandleRewardedAdClosed;
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args) => Print("HandleAdLoaded event received");

    public void HandleOnAdFailedToLoad(object? sender, AdmobFailedEventArgs args)
    {
        Print("HandleFailedToReceiveAd event received with message: " + args.Message);
        // The manager supplies the routine but this component runs it, hence the check that this
        // object is active. The routine tests Enable_UnityAdNetwork itself and ends without a
        // banner when that is off.
        var manager = AdsManager.instance;
        if (manager != null && Object.ActiveInHierarchy) StartRoutine(manager.Show_Unity_BannerWhenReady());
    }

    public void HandleOnAdOpened(object? sender, EventArgs args) => Print("HandleAdOpened event received");
    public void HandleOnAdClosed(object? sender, EventArgs args) => Print("HandleAdClosed event received");
    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Print("HandleAdLeavingApplication event received");

    /// <summary>
    /// The interstitial handlers log the same text as their banner counterparts, so a log line
    /// alone does not tell which ad raised it.
    /// </summary>
    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Print("HandleAdLoaded event received");

    public void HandleInterstitialFailedToLoad(object? sender, AdmobFailedEventArgs args) =>
        Print("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleInterstitialOpened(object? sender, EventArgs args) => Print("HandleAdOpened event received");
    public void HandleInterstitialClosed(object? sender, EventArgs args) => Print("HandleAdClosed event received");
    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => Print("HandleAdLeavingApplication event received");

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Print("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(object? sender, AdmobFailedEventArgs args) =>
        Print("HandleRewardedAdFailedToLoad event received with message: " + args.Message);

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Print("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdmobFailedEventArgs args) =>
        Print("HandleRewardedAdFailedToShow event received with message: " + args.Message);

    /// <summary>
    /// An amount of 10 and a type of "coins" logs "... received for 10 coins".
    /// </summary>
    public void HandleUserEarnedReward(object? sender, AdmobReward reward) =>
        Print("HandleRewardedAdRewarded event received for " + reward.Amount + " " + reward.Type);

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => Print("HandleRewardedAdClosed event received");

    /// <summary>
    /// Callers build the text before the flag is tested, so the concatenation runs even with
    /// logging off.
    /// </summary>
    private void Print(string line) => AdsDebugLog.Info(Runtime, line);
}
