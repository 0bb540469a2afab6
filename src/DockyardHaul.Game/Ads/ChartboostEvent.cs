/*
 * Writes Chartboost's callbacks to the ad debug log and answers the network's two should-display
 * questions. Awake claims the shared slot in AdsClassState.Current, OnEnable attaches the handlers
 * to the Chartboost network of this Runtime, OnDisable detaches them and OnDestroy gives the slot
 * back. Holding the slot and being subscribed are independent: a second enabled receiver is not
 * the instance, yet it still gets events. The handlers keep no state; they format a line and pass
 * it to Print.
 */
using DockyardHaul.Ads.Networks;

namespace DockyardHaul.Ads;

/// <summary>
/// Receives Chartboost's nineteen events while enabled (subscribed on enable, unsubscribed on disable, both in the
/// same order). Both should-display questions are always answered yes, whatever the logging flag.
/// </summary>
public sealed class ChartboostEvent : Behaviour
{
    /// <summary>
    /// The network the handlers are attached to, or null while unsubscribed. OnDisable detaches
    /// from this reference instead of looking the network up again, so the handlers come off the
    /// same object they were put on.
    /// </summary>
    private IChartboostNetwork? _subscribed;

    /// <summary>The live receiver. A second one (from a reloaded opening scene) does not take over from it.</summary>
    public static ChartboostEvent? instance => AdsClassState.Current.ChartboostEvent is { IsDestroyed: false } e ? e : null;

    protected override void Awake()
    {
        var state = AdsClassState.Current;
        // The negated pattern matches both null and a destroyed holder, so the slot is taken in
        // those two cases and left alone while a live receiver holds it.
        if (state.ChartboostEvent is not { IsDestroyed: false }) state.ChartboostEvent = this;
    }

    protected override void OnEnable()
    {
        IChartboostNetwork cb = AdNetworks.For(Runtime).Chartboost;
        _subscribed = cb;
        // Each handler added here needs its matching removal in OnDisable; one left out would keep
        // a disabled receiver listening and would be added a second time at the next enable.
        cb.DidInitialize += didInitialize;
        cb.DidFailToLoadInterstitial += didFailToLoadInterstitial;
        cb.DidDismissInterstitial += didDismissInterstitial;
        cb.DidCloseInterstitial += didCloseInterstitial;
        cb.DidClickInterstitial += didClickInterstitial;
        cb.DidCacheInterstitial += didCacheInterstitial;
        cb.ShouldDisplayInterstitial += shouldDisplayInterstitial;
        cb.DidDisplayInterstitial += didDisplayInterstitial;
        cb.DidFailToRecordClick += didFailToRecordClick;
        cb.DidFailToLoadRewardedVideo += didFailToLoadRewardedVideo;
        cb.DidDismissRewardedVideo += didDismissRewardedVideo;
        cb.DidCloseRewardedVideo += didCloseRewardedVideo;
        cb.DidClickRewardedVideo += didClickRewardedVideo;
        cb.DidCacheRewardedVideo += didCacheRewardedVideo;
        cb.ShouldDisplayRewardedVideo += shouldDisplayRewardedVideo;
        cb.DidCompleteRewardedVideo += didCompleteRewardedVideo;
        cb.DidDisplayRewardedVideo += didDisplayRewardedVideo;
        cb.DidPauseClickForConfirmation += didPauseClickForConfirmation;
        cb.WillDisplayVideo += willDisplayVideo;
    }

    protected override void OnDisable()
    {
        var cb = _subscribed;
        // Null here means there is nothing to detach, either because OnEnable never ran or because
        // an earlier disable already cleared the field.
        if (cb == null) return;
        _subscribed = null;
        // Removal works without stored delegates because two delegates made from the same method
        // on the same object compare equal.
        cb.DidInitialize -= didInitialize;
        cb.DidFailToLoadInterstitial -= didFailToLoadInterstitial;
        cb.DidDismissInterstitial -= didDismissInterstitial;
        cb.DidCloseInterstitial -= didCloseInterstitial;
        cb.DidClickInterstitial -= didClickInterstitial;
        cb.DidCacheInterstitial -= didCacheInterstitial;
        cb.ShouldDisplayInterstitial -= shouldDisplayInterstitial;
        cb.DidDisplayInterstitial -= didDisplayInterstitial;
        cb.DidFailToRecordClick -= didFailToRecordClick;
        cb.DidFailToLoadRewardedVideo -= didFailToLoadRewardedVideo;
        cb.DidDismissRewardedVideo -= didDismissRewardedVideo;
        cb.DidCloseRewardedVideo -= didCloseRewardedVideo;
        cb.DidClickRewardedVideo -= didClickRewardedVideo;
        cb.DidCacheRewardedVideo -= didCacheRewardedVideo;
        cb.ShouldDisplayRewardedVideo -= shouldDisplayRewardedVideo;
        cb.DidCompleteRewardedVideo -= didCompleteRewardedVideo;
        cb.DidDisplayRewardedVideo -= didDisplayRewardedVideo;
        cb.DidPauseClickForConfirmation -= didPauseClickForConfirmation;
        cb.WillDisplayVideo -= willDisplayVideo;
    }

    protected override void OnDestroy()
    {
        var state = AdsClassState.Current;
        // Only the holder empties the slot. When a duplicate receiver is destroyed, the live one
        // stays reachable through instance.
        if (state.ChartboostEvent == this) state.ChartboostEvent = null;
    }

    public void didInitialize(bool status) => Print($"didInitialize: {status}");

    public void didFailToLoadInterstitial(ChartboostLocation location, ChartboostImpressionError error) =>
        Print($"didFailToLoadInterstitial: {error} at location {location}");

    public void didDismissInterstitial(ChartboostLocation location) => Print("didDismissInterstitial: " + location);
    public void didCloseInterstitial(ChartboostLocation location) => Print("didCloseInterstitial: " + location);
    public void didClickInterstitial(ChartboostLocation location) => Print("didClickInterstitial: " + location);
    public void didCacheInterstitial(ChartboostLocation location) => Print("didCacheInterstitial: " + location);

    /// <summary>
    /// The return value is the answer handed back to the network, not just something to log. The
    /// constant feeds both the log line, which ends in " : True", and the result, so the two cannot
    /// disagree.
    /// </summary>
    public bool shouldDisplayInterstitial(ChartboostLocation location)
    {
        const bool showInterstitial = true;
        Print("shouldDisplayInterstitial @" + location + " : " + showInterstitial);
        return showInterstitial;
    }

    public void didDisplayInterstitial(ChartboostLocation location) => Print("didDisplayInterstitial: " + location);

    public void didFailToRecordClick(ChartboostLocation location, ChartboostClickError error) =>
        Print($"didFailToRecordClick: {error} at location: {location}");

    public void didFailToLoadRewardedVideo(ChartboostLocation location, ChartboostImpressionError error) =>
        Print($"didFailToLoadRewardedVideo: {error} at location {location}");

    public void didDismissRewardedVideo(ChartboostLocation location) => Print("didDismissRewardedVideo: " + location);
    public void didCloseRewardedVideo(ChartboostLocation location) => Print("didCloseRewardedVideo: " + location);
    public void didClickRewardedVideo(ChartboostLocation location) => Print("didClickRewardedVideo: " + location);
    public void didCacheRewardedVideo(ChartboostLocation location) => Print("didCacheRewardedVideo: " + location);

    public bool shouldDisplayRewardedVideo(ChartboostLocation location)
    {
        const bool showRewardedVideo = true;
        Print("shouldDisplayRewardedVideo @" + location + " : " + showRewardedVideo);
        return showRewardedVideo;
    }

    /// <summary>
    /// The reward amount is only logged; nothing is granted to the player from this handler.
    /// </summary>
    public void didCompleteRewardedVideo(ChartboostLocation location, int reward) =>
        Print($"didCompleteRewardedVideo: reward {reward} at location {location}");

    public void didDisplayRewardedVideo(ChartboostLocation location) => Print("didDisplayRewardedVideo: " + location);

    /// <summary>
    /// Subscribed like the others but deliberately empty in effect: this is the one event that
    /// leaves no line in the log.
    /// </summary>
    public void didPauseClickForConfirmation() { }

    public void willDisplayVideo(ChartboostLocation location) => Print("willDisplayVideo: " + location);

    /// <summary>
    /// Common exit for the handlers' log lines. The text is already built when it gets here, so the
    /// formatting cost is paid whatever AdsDebugLog does with it.
    /// </summary>
    private void Print(string line) => AdsDebugLog.Info(Runtime, line);
}
