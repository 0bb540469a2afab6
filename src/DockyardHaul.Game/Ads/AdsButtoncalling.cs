namespace DockyardHaul.Ads;

/// <summary>
/// Button facade of the manager's operations for on-screen controls (the ad inspector binds them). Does nothing at
/// its start. A flipped network flag takes effect at that network's next operation.
/// </summary>
public sealed class AdsButtoncalling : Behaviour
{
    public void ShowBanner() => AdsManager.instance?.ShowBanner();
    public void HideBanner() => AdsManager.instance?.HideBanner();
    public void ShowAdmobBanner() => AdsManager.instance?.ShowAdmob_Banner();
    public void ShowFBBanner() => AdsManager.instance?.LoadBanner_FB();

    /// <summary>The Unity Ads banner routine runs on this component and ends with it.</summary>
    public void ShowUnityBanner()
    {
        var manager = AdsManager.instance;
        if (manager != null) StartRoutine(manager.Show_Unity_BannerWhenReady());
    }

    public void ShowInterstitial() => AdsManager.instance?.ShowInterstitial_Admob();
    public void showfbinterstitial() => AdsManager.instance?.ShowInterstitial_FB();
    public void ShowApplovin() => AdsManager.instance?.ShowAppLovin();
    public void ShowChartBoost() => AdsManager.instance?.ShowChartBoost();
    public void ShowUnityAd() => AdsManager.instance?.ShowUnityAd();
    public void ShowRewardeAd() => AdsManager.instance?.ShowAdmob_RewardAd();
    public void ShowApplovinRewardeAd() => AdsManager.instance?.ShowApplovinRewardedVideo();
    public void ShowUnityRewardeAd() => AdsManager.instance?.ShowUnity_RewardAd();
    public void ShowFB_RewardedVideo() => AdsManager.instance?.Show_FB_RewardedVideo();

    public void OnAdmobToggle()
    {
        if (AdsManager.instance is { } m) m.Enable_AdmobAdNetwork = !m.Enable_AdmobAdNetwork;
    }

    public void OnUnityToggle()
    {
        if (AdsManager.instance is { } m) m.Enable_UnityAdNetwork = !m.Enable_UnityAdNetwork;
    }

    public void OnApplovinToggle()
    {
        if (AdsManager.instance is { } m) m.Enable_ApplovinAdNetwork = !m.Enable_ApplovinAdNetwork;
    }

    public void OnChartboostToggle()
    {
        if (AdsManager.instance is { } m) m.Enable_ChartboostAdNetwork = !m.Enable_ChartboostAdNetwork;
    }

    public void OnFacebookToggle()
    {
        if (AdsManager.instance is { } m) m.Enable_FaceBookAdNetwork = !m.Enable_FaceBookAdNetwork;
    }

    public void NextScene() => Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveIndex + 1);
    public void PrevScene() => Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveIndex - 1);
}
