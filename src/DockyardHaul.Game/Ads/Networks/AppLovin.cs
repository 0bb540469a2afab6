namespace DockyardHaul.Ads.Networks;

/// <summary>
/// Receives AppLovin's events as text messages. AppLovin looks the receiving scene object up by the name the game
/// gave it and calls every component of it that implements this.
/// </summary>
public interface IAppLovinEventReceiver
{
    void onAppLovinEventReceived(string ev);
}

/// <summary>The AppLovin SDK as the game calls it. It reads its SDK key from the ad settings itself.</summary>
public interface IAppLovinNetwork
{
    void SetTestAdsEnabled(string enabled);
    void InitializeSdk();

    /// <summary>Names the scene object that receives the SDK's event messages.</summary>
    void SetEventReceiver(string objectName);

    void PreloadInterstitial();
    bool HasPreloadedInterstitial();
    void ShowInterstitial();
    void LoadRewardedVideo();
    bool IsRewardedVideoReady();
    void ShowRewardedVideo();
    void SetHasUserConsent(string consent);
}
