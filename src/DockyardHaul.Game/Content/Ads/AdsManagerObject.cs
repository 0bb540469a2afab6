using DockyardHaul.Ads;
using DockyardHaul.Ads.Settings;

namespace DockyardHaul.Content.Ads;

/// <summary>
/// The opening scene's ad manager object: the network listeners as its children (so they live exactly as long as the
/// manager they serve) and the manager itself, configured from the ad settings. The children are made first because
/// the manager's creation looks the Unity Ads listener up by name and its start needs the AdMob receiver.
/// </summary>
public static class AdsManagerObject
{
    public const string Name = "AdsManager";

    public static AdsManager Build(Runtime runtime, AdsSettings settings, SceneObject splash, SceneObject consentDialog)
    {
        var root = new SceneObject(runtime, Name);
        new SceneObject(runtime, AdsManager.UnityListenerObjectName, root.Transform).AddComponent<UnityAdsEventListener>();
        new SceneObject(runtime, AdsManager.AppLovinReceiverObjectName, root.Transform).AddComponent<ApplovinCustomEvents>();
        new SceneObject(runtime, "AdmobEvent", root.Transform).AddComponent<AdmobEvent>();
        new SceneObject(runtime, "ChartboostEvent", root.Transform).AddComponent<ChartboostEvent>();

        var manager = new AdsManager { splashScreen = splash, GDPRDialoge = consentDialog };
        Configure(manager, settings);
        return root.AddComponent(manager);
    }

    /// <summary>Copies the deployment settings onto the manager's fields (the AppLovin key stays with the SDK).</summary>
    public static void Configure(AdsManager m, AdsSettings s)
    {
        m.TestAdsEnable = s.TestMode;
        m.debugLogEnable = s.DebugLogEnable;
        m.rateUsLink = s.Links.RateUs;
        m.moreAppsLink = s.Links.MoreApps;
        m.PrivacyPloicyURL = s.Links.PrivacyPolicy;
        m.admob_Android_appId = s.Admob.AppId;
        m.AdmobBanner_Android_Id = s.Admob.BannerUnitId;
        m.admob_Interstitial_AndroidId = s.Admob.InterstitialUnitId;
        m.admob_Rewarded_AndroidId = s.Admob.RewardedUnitId;
        m.FB_Banner_AndroidID = s.AudienceNetwork.BannerPlacementId;
        m.FB_Interstitial_AndroidID = s.AudienceNetwork.InterstitialPlacementId;
        m.FB_RewardedVideo_AndroidID = s.AudienceNetwork.RewardedVideoPlacementId;
        m.UnityAd_AndroidId = s.UnityAds.GameId;
        m.Unity_Android_Banner_PlacementId = s.UnityAds.BannerPlacementId;
        m.Unity_Android_Video_PlacementId = s.UnityAds.VideoPlacementId;
        m.Unity_Android_RewardVideo_PlacementId = s.UnityAds.RewardedVideoPlacementId;
        m.chartboost_Android_Appid = s.Chartboost.AppId;
        m.chartboost_Android_App_Signature = s.Chartboost.AppSignature;
    }
}
