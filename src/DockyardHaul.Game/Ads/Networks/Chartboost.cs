/*
 * Defines the contract between the game and Chartboost: calls that start a session, cache an ad
 * and show it, and events that report what came of them. The calls return no outcome except for
 * HasInterstitial, so a caller has to subscribe to learn whether a cache or a show worked.
 * Locations tie the two sides together, since the location passed to a call comes back as the
 * event's argument.
 */
namespace DockyardHaul.Ads.Networks;

/// <summary>A named Chartboost location; written as its name.</summary>
public sealed class ChartboostLocation
{
    public static readonly ChartboostLocation Default = new("Default");

    private ChartboostLocation(string name) => Name = name;

    public string Name { get; }

    /// <summary>
    /// Names other than "Default" get a new object per call, and the class doesn't override
    /// equality, so Named("A") == Named("A") is false. Compare or key locations by Name.
    /// </summary>
    public static ChartboostLocation Named(string name) => name == Default.Name ? Default : new ChartboostLocation(name);

    public override string ToString() => Name;
}

/// <summary>
/// ChartboostStandIn parses its configured failure text into this enum by member name, so renaming
/// a member also means changing the settings that use it.
/// </summary>
public enum ChartboostImpressionError { Internal, InternetUnavailable, NetworkFailure, NoAdFound, SessionNotStarted, ImpressionAlreadyVisible, InvalidLocation }

public enum ChartboostClickError { UriInvalid, UriUnrecognized, AgeGateFailure, NoHostActivity, Internal }

/// <summary>Personal-data-use consent as Chartboost takes it.</summary>
public enum ChartboostDataUseConsent { NoBehavioral = 0, YesBehavioral = 1 }

/// <summary>The Chartboost SDK as the game calls it, with its events.</summary>
public interface IChartboostNetwork
{
    void Create(string appId, string appSignature);
    void CacheInterstitial(ChartboostLocation location);
    bool HasInterstitial(ChartboostLocation location);
    void ShowInterstitial(ChartboostLocation location);
    void SetAutoCacheAds(bool autoCache);
    void SetPIDataUseConsent(ChartboostDataUseConsent consent);

    event Action<bool>? DidInitialize;
    event Action<ChartboostLocation, ChartboostImpressionError>? DidFailToLoadInterstitial;
    event Action<ChartboostLocation>? DidDismissInterstitial;
    event Action<ChartboostLocation>? DidCloseInterstitial;
    event Action<ChartboostLocation>? DidClickInterstitial;
    event Action<ChartboostLocation>? DidCacheInterstitial;
    /// <summary>
    /// Invoking a multicast Func directly returns just the last handler's answer, so an implementer
    /// has to walk the invocation list to honour a refusal from an earlier one.
    /// </summary>
    event Func<ChartboostLocation, bool>? ShouldDisplayInterstitial;
    event Action<ChartboostLocation>? DidDisplayInterstitial;
    event Action<ChartboostLocation, ChartboostClickError>? DidFailToRecordClick;
    event Action<ChartboostLocation, ChartboostImpressionError>? DidFailToLoadRewardedVideo;
    event Action<ChartboostLocation>? DidDismissRewardedVideo;
    event Action<ChartboostLocation>? DidCloseRewardedVideo;
    event Action<ChartboostLocation>? DidClickRewardedVideo;
    event Action<ChartboostLocation>? DidCacheRewardedVideo;
    event Func<ChartboostLocation, bool>? ShouldDisplayRewardedVideo;
    event Action<ChartboostLocation, int>? DidCompleteRewardedVideo;
    event Action<ChartboostLocation>? DidDisplayRewardedVideo;
    event Action? DidPauseClickForConfirmation;
    event Action<ChartboostLocation>? WillDisplayVideo;
}
