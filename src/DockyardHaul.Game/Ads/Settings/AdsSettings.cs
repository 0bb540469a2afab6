using System.Text.Json.Serialization;

namespace DockyardHaul.Ads.Settings;

/// <summary>
/// The deployment settings of the ad layer, kept in "ads.json" in the data folder: identifiers, test mode, logging,
/// links, the AppLovin SDK key and how each network stand-in behaves. Field meanings are in docs/ads-settings.md.
/// </summary>
public sealed class AdsSettings
{
    public bool TestMode { get; set; }
    public bool DebugLogEnable { get; set; }
    public AdLinks Links { get; set; } = new();

    /// <summary>Read only by the AppLovin stand-in (as the real SDK reads its key); never logged, shown or reported.</summary>
    public string AppLovinSdkKey { get; set; } = "";

    public AdmobIds Admob { get; set; } = new();
    public AudienceNetworkIds AudienceNetwork { get; set; } = new();
    public UnityAdsIds UnityAds { get; set; } = new();
    public ChartboostIds Chartboost { get; set; } = new();
    public StandInSettings StandIns { get; set; } = new();
}

public sealed class AdLinks
{
    public string RateUs { get; set; } = "https://www.example.com/dockyard-haul/rate";
    public string MoreApps { get; set; } = "https://www.example.com/dockyard-haul/more-games";
    public string PrivacyPolicy { get; set; } = "https://www.example.com/dockyard-haul/privacy-policy";
}

public sealed class AdmobIds
{
    public string AppId { get; set; } = "ca-app-pub-0000000000000000~0000000000";
    public string BannerUnitId { get; set; } = "ca-app-pub-0000000000000000/0000000001";
    public string InterstitialUnitId { get; set; } = "ca-app-pub-0000000000000000/0000000002";
    public string RewardedUnitId { get; set; } = "ca-app-pub-0000000000000000/0000000003";
}

public sealed class AudienceNetworkIds
{
    public string BannerPlacementId { get; set; } = "000000000000000_000000000000001";
    public string InterstitialPlacementId { get; set; } = "000000000000000_000000000000002";
    public string RewardedVideoPlacementId { get; set; } = "000000000000000_000000000000003";
}

public sealed class UnityAdsIds
{
    public string GameId { get; set; } = "0000000";
    public string BannerPlacementId { get; set; } = "Banner";
    public string VideoPlacementId { get; set; } = "video";
    public string RewardedVideoPlacementId { get; set; } = "rewardedVideo";
}

public sealed class ChartboostIds
{
    public string AppId { get; set; } = "000000000000000000000000";
    public string AppSignature { get; set; } = "0000000000000000000000000000000000000000";
}

/// <summary>How one ad format of one stand-in network behaves.</summary>
public sealed class AdBehaviour
{
    /// <summary>Chance 0..1 that a load succeeds.</summary>
    public double Fill { get; set; } = 1;

    /// <summary>Real seconds from a load call to its loaded or failed event.</summary>
    public double LoadLatencySeconds { get; set; } = 1;

    /// <summary>What a failed load reports (AppLovin: the event text; Chartboost: an error code name).</summary>
    public string FailureMessage { get; set; } = "No fill";

    /// <summary>Full-screen ads: seconds until a headless run closes it (rewarded: the countdown before the close button).</summary>
    public double ShowSeconds { get; set; } = 5;

    public static AdBehaviour Of(double fill, double latency, string failure, double showSeconds) =>
        new() { Fill = fill, LoadLatencySeconds = latency, FailureMessage = failure, ShowSeconds = showSeconds };
}

public enum AdFormat { Banner, Interstitial, Rewarded }

public sealed class StandInSettings
{
    public AdmobStandInSettings Admob { get; set; } = new();
    public AudienceNetworkStandInSettings AudienceNetwork { get; set; } = new();
    public UnityAdsStandInSettings UnityAds { get; set; } = new();
    public AppLovinStandInSettings AppLovin { get; set; } = new();
    public ChartboostStandInSettings Chartboost { get; set; } = new();
}

public sealed class AdmobStandInSettings
{
    public AdBehaviour Banner { get; set; } = AdBehaviour.Of(0.95, 1, "No fill.", 0);
    public AdBehaviour Interstitial { get; set; } = AdBehaviour.Of(0.9, 2, "No fill.", 5);
    public AdBehaviour Rewarded { get; set; } = AdBehaviour.Of(0.85, 3, "No fill.", 10);
}

public sealed class AudienceNetworkStandInSettings
{
    public AdBehaviour Banner { get; set; } = AdBehaviour.Of(0.8, 1, "No fill", 0);
    public AdBehaviour Interstitial { get; set; } = AdBehaviour.Of(0.6, 2, "No fill", 5);
    public AdBehaviour Rewarded { get; set; } = AdBehaviour.Of(0.6, 3, "No fill", 10);
}

public sealed class UnityAdsStandInSettings
{
    public AdBehaviour Banner { get; set; } = AdBehaviour.Of(0.9, 1.5, "No fill for placement", 0);
    public AdBehaviour Interstitial { get; set; } = AdBehaviour.Of(0.9, 2, "No fill for placement", 5);
    public AdBehaviour Rewarded { get; set; } = AdBehaviour.Of(0.9, 3, "No fill for placement", 10);

    /// <summary>The placement that the parameterless readiness query asks about.</summary>
    public string DefaultPlacementId { get; set; } = "video";

    /// <summary>The placements the game id offers, by id, and the format each one loads as.</summary>
    public Dictionary<string, AdFormat> Placements { get; set; } = new(StringComparer.Ordinal)
    {
        ["video"] = AdFormat.Interstitial,
        ["rewardedVideo"] = AdFormat.Rewarded,
        ["Banner"] = AdFormat.Banner,
    };

    public AdBehaviour For(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.Interstitial => Interstitial,
        _ => Rewarded,
    };
}

public sealed class AppLovinStandInSettings
{
    public AdBehaviour Interstitial { get; set; } = AdBehaviour.Of(0.8, 2, "LOADINTERFAILED", 5);
    public AdBehaviour Rewarded { get; set; } = AdBehaviour.Of(0.8, 3, "LOADREWARDEDFAILED", 10);
}

public sealed class ChartboostStandInSettings
{
    public AdBehaviour Interstitial { get; set; } = AdBehaviour.Of(0.7, 2, nameof(Networks.ChartboostImpressionError.NoAdFound), 5);
}
