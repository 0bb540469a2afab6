namespace DockyardHaul.Game;

/// <summary>
/// The ad requests the menus and the gameplay scene make. The ad layer registers itself as this service;
/// without it (tests, a build without ads) the requests are simply not made. The game never waits for an ad.
/// </summary>
public interface IAdRequests
{
    void ShowBanner();
    void HideBanner();
    void ShowAppLovin();
    void ShowInterstitial_Admob();
    void ShowChartBoost();
    void ShowUnityAd();
    void RateUs();
    void MoreApps();
    void PrivacyPolicy();
}

public static class AdRequests
{
    /// <summary>The registered ad layer of <paramref name="runtime"/>, or null when there is none.</summary>
    public static IAdRequests? Of(Runtime runtime) => runtime.Services.Get<IAdRequests>();
}
