namespace DockyardHaul.Game;

/// <summary>The ad requests the menus and gameplay make; the game never waits for an ad and never reacts to one.</summary>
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
