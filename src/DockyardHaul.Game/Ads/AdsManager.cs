using System.Collections;
using DockyardHaul.Ads.Networks;
using DockyardHaul.Game;
using Keel.Timing;

namespace DockyardHaul.Ads;

/// <summary>
/// The game's own mediation layer over AdMob, Audience Network, Unity Ads, AppLovin and Chartboost. It sits on an
/// object of the opening scene; the first one becomes <see cref="instance"/> and lives for the whole run, a later one
/// removes itself. It holds the consent answer, starts the networks and hands the opening scene over to the next one.
/// Interstitials, banners and rewarded video are in the other parts of this class.
/// </summary>
public sealed partial class AdsManager : Behaviour, IAdRequests
{
    public const string ConsentKey = "GDPRPolicy";
    public const string UnityListenerObjectName = "UnityAdsEventListener";
    public const string AppLovinReceiverObjectName = "ApplovinCustomEvents";
    public const string AdmobTestBannerId = "ca-app-pub-3940256099942544/6300978111";
    public const string AdmobTestInterstitialId = "ca-app-pub-3940256099942544/1033173712";
    public const string AdmobTestRewardedId = "ca-app-pub-3940256099942544/5224354917";
    public const string DefaultPrivacyPolicyUrl = "https://www.example.com/dockyard-haul/privacy-policy";

    public SceneObject? splashScreen;
    public float splashDeactiveTime = 3f;
    public AudienceBannerPosition FB_BannerAdViewPosition = AudienceBannerPosition.TOP;
    public AdmobBannerPosition Admob_BannerPosition = AdmobBannerPosition.Top;
    public UnityBannerPosition unity_BannerPosition = UnityBannerPosition.TOP_CENTER;
    public bool Enable_FaceBookAdNetwork = true;
    public bool Enable_AdmobAdNetwork = true;
    public bool Enable_UnityAdNetwork = true;
    public bool Enable_ApplovinAdNetwork = true;
    public bool Enable_ChartboostAdNetwork = true;
    public bool EnableFaceBook_Banner = true;
    public bool EnableAdmob_Banner = true;
    public bool EnableUnity_Banner = true;
    public string admob_Android_appId = "";
    public string AdmobBanner_Android_Id = "";
    public string admob_Interstitial_AndroidId = "";
    public string admob_Rewarded_AndroidId = "";
    public string chartboost_Android_Appid = "";
    public string chartboost_Android_App_Signature = "";
    public string UnityAd_AndroidId = "";
    public string Unity_Android_Banner_PlacementId = "Banner";
    public string Unity_Android_Video_PlacementId = "video";
    public string Unity_Android_RewardVideo_PlacementId = "rewardedVideo";
    public string FB_Banner_AndroidID = "";
    public string FB_Interstitial_AndroidID = "";
    public string FB_RewardedVideo_AndroidID = "";

    /// <summary>Not read by any operation: the AppLovin SDK takes its key from the ad settings, never from here.</summary>
    public string applovinAndroidKey = "";

    // The iOS identifier set; the desktop build, like the Android one, reads only the set above.
    public string admob_IOS_appId = "";
    public string admobBanner_IOS_Id = "";
    public string admob_Interstitial_IOSId = "";
    public string admob_Rewarded_IOSId = "";
    public string chartboost_IOS_Appid = "";
    public string chartboost_IOS_App_Signature = "";
    public string UnityAd_IOSId = "";
    public string Unity_IOS_Banner_PlacementId = "Banner";
    public string Unity_IOS_Video_PlacementId = "video";
    public string Unity_IOS_RewardVideo_PlacementId = "rewardedVideo";
    public string FB_Banner_IOSID = "";
    public string FB_Interstitial_IOSID = "";
    public string FB_RewardedVideo_IOSID = "";
    public string applovinIOSKey = "";

    public string rateUsLink = "";
    public string moreAppsLink = "";
    public bool RewardedVideoActive;
    public bool TestAdsEnable;
    public SceneObject? GDPRDialoge;
    public string PrivacyPloicyURL = DefaultPrivacyPolicyUrl;
    public bool debugLogEnable;
    public UnityAdsEventListener? unityAdEventListener;
    public bool isLoaded_Interstitial_FB;
    public bool didClose;
    public bool isLoaded_RewardAd_FB;
    public bool didClose_Reward;

    private AdNetworks _networks = null!;

    /// <summary>The single live manager, or null before the opening scene created one.</summary>
    public static AdsManager? instance => AdsClassState.Current.Manager is { IsDestroyed: false } m ? m : null;

    public static IAdmobBanner? admob_BannerView { get => AdsClassState.Current.AdmobBanner; set => AdsClassState.Current.AdmobBanner = value; }
    public static IAdmobInterstitial? admob_Interstitial { get => AdsClassState.Current.AdmobInterstitial; set => AdsClassState.Current.AdmobInterstitial = value; }
    public static IAdmobRewardedAd? admob_RewardAd { get => AdsClassState.Current.AdmobRewarded; set => AdsClassState.Current.AdmobRewarded = value; }
    public static IAudienceInterstitial? interstitialAd_FB { get => AdsClassState.Current.AudienceInterstitial; set => AdsClassState.Current.AudienceInterstitial = value; }
    public static IAudienceBanner? adView_FBbanner { get => AdsClassState.Current.AudienceBanner; set => AdsClassState.Current.AudienceBanner = value; }
    public static IAudienceRewardedVideo? rewardedVideoAd_FB { get => AdsClassState.Current.AudienceRewarded; set => AdsClassState.Current.AudienceRewarded = value; }

    private IAdmobNetwork Admob => _networks.Admob;
    private IAudienceNetwork AudienceNetwork => _networks.AudienceNetwork;
    private IUnityAdsNetwork UnityAds => _networks.UnityAds;
    private IAppLovinNetwork AppLovin => _networks.AppLovin;
    private IChartboostNetwork Chartboost => _networks.Chartboost;

    /// <summary>AppLovin is skipped in the desktop editors; the desktop program is the player's device, so it runs there.</summary>
    private bool AppLovinUsable => Enable_ApplovinAdNetwork && Runtime.Platform.IsDevice;

    protected override void Awake()
    {
        _networks = AdNetworks.For(Runtime);
        Print("Adsmanager Awaked");
        var state = AdsClassState.Current;
        if (state.Manager is not { IsDestroyed: false })
        {
            state.Manager = this;
            Object.KeepAcrossLoads();
            Runtime.Services.Set<IAdRequests>(this);
        }
        else
        {
            Runtime.Destroy(Object);
        }

        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(ConsentKey))
        {
            prefs.SetInt(ConsentKey, -1);
            prefs.Save();
        }
        if (prefs.GetInt(ConsentKey, -1) == -1)
        {
            if (GDPRDialoge.IsAlive()) GDPRDialoge.SetActive(true);
            else SetupError("the consent dialog is missing, so consent cannot be asked");
        }
        if (Enable_UnityAdNetwork)
        {
            unityAdEventListener = Runtime.Find(UnityListenerObjectName)?.GetComponent<UnityAdsEventListener>();
            if (unityAdEventListener == null) SetupError($"no active scene object '{UnityListenerObjectName}' carries a UnityAdsEventListener");
        }
    }

    protected override void OnEnable() => Print("Adsmanager Enabled");

    protected override void Start()
    {
        // A newcomer that gave way to the live manager must not start the networks a second time.
        if (instance != this) return;
        Print("Adsmanager Started");
        int consent = Runtime.Prefs.GetInt(ConsentKey, -1);
        if (consent is 0 or 1) ScheduleHandOff();
        InitAllAds();
    }

    protected override void OnDestroy()
    {
        var state = AdsClassState.Current;
        if (state.Manager != this) return;
        state.Manager = null;
        if (Runtime.Services.Get<IAdRequests>() == this) Runtime.Services.Remove<IAdRequests>();
    }

    /// <summary>The consent dialog's answer: stores it, tells the networks that take a signal, and hands off.</summary>
    public void SetGDPRActivation(bool isAgree)
    {
        Runtime.Prefs.SetInt(ConsentKey, isAgree ? 1 : 0);
        Runtime.Prefs.Save();
        if (Enable_ChartboostAdNetwork)
            Chartboost.SetPIDataUseConsent(isAgree ? ChartboostDataUseConsent.YesBehavioral : ChartboostDataUseConsent.NoBehavioral);
        if (Enable_ApplovinAdNetwork) AppLovin.SetHasUserConsent(isAgree ? "true" : "false");
        if (Enable_UnityAdNetwork)
        {
            var gdpr = new UnityMetaData("gdpr");
            gdpr.Set("consent", isAgree ? "true" : "false");
            UnityAds.SetMetaData(gdpr);
        }
        ScheduleHandOff();
    }

    public void InitAllAds()
    {
        Print("Initialization of All ads");
        InitializeGoogleMobileAds();
        CreateChartboost();
        Cache_ChartBoostAds();
        RequestInterstitial_Admob();
        InitApplovin();
        LoadInterstitial_FB();
        if (Enable_UnityAdNetwork && unityAdEventListener != null) UnityAds.AddListener(unityAdEventListener);
        InitUnityAd();
        if (RewardedVideoActive)
        {
            LoadRewardedVideo_FB();
            InitApplovinRewardedVideo();
            Request_Admob_RewardAdVideo();
        }
    }

    public void InitializeGoogleMobileAds()
    {
        if (!Enable_AdmobAdNetwork) return;
        Print("InitializeGoogleMobileAds At Adsmanager");
        Admob.Initialize(admob_Android_appId);
    }

    public void CreateChartboost()
    {
        if (!Enable_ChartboostAdNetwork) return;
        Print("Create Chartboost At Adsmanager");
        Chartboost.Create(chartboost_Android_Appid, chartboost_Android_App_Signature);
    }

    public void Cache_ChartBoostAds()
    {
        if (!Enable_ChartboostAdNetwork) return;
        Print("Cache_ChartBoostAds At Adsmanager");
        Chartboost.CacheInterstitial(ChartboostLocation.Default);
        Chartboost.SetAutoCacheAds(true);
    }

    public void InitApplovin()
    {
        if (!AppLovinUsable) return;
        Print("InitApplovin Interstitial At Adsmanager");
        StartAppLovin();
        AppLovin.PreloadInterstitial();
    }

    public void InitApplovinRewardedVideo()
    {
        if (!AppLovinUsable) return;
        Print("InitApplovin RewardedVideo At Adsmanager");
        StartAppLovin();
        AppLovin.LoadRewardedVideo();
    }

    public void InitUnityAd()
    {
        if (!Enable_UnityAdNetwork) return;
        Print("InitUnityAd At AdsManager");
        UnityAds.Initialize(UnityAd_AndroidId, TestAdsEnable);
    }

    /// <summary>Loads the next scene by build index while the opening scene's splash still exists.</summary>
    public void SplashDeActive()
    {
        Print("splash deactive");
        if (splashScreen.IsAlive()) Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveIndex + 1);
    }

    /// <summary>A timed routine (start it on a behaviour) that tears down the banner and interstitial objects; the references stay set.</summary>
    public IEnumerator DestroyAllAds()
    {
        yield return Wait.Seconds(0.15f);
        if (admob_BannerView != null)
        {
            Print("destroy admob banner");
            admob_BannerView.Hide();
            admob_BannerView.Destroy();
        }
        if (admob_Interstitial != null)
        {
            Print("destroy admob interstitial");
            admob_Interstitial.Destroy();
        }
        if (adView_FBbanner != null)
        {
            Print("destroy FB Banner");
            adView_FBbanner.Dispose();
        }
        if (UnityAds.IsBannerLoaded()) UnityAds.HideBanner(true);
    }

    public void RateUs() => Runtime.Platform.OpenUrl(rateUsLink ?? "");
    public void MoreApps() => Runtime.Platform.OpenUrl(moreAppsLink ?? "");
    public void PrivacyPolicy() => Runtime.Platform.OpenUrl(PrivacyPloicyURL ?? "");

    /// <summary>Runs once the consent answer is known: hide the dialog, then the hand-off and the first banner.</summary>
    private void ScheduleHandOff()
    {
        if (GDPRDialoge.IsAlive()) GDPRDialoge.SetActive(false);
        Invoke(nameof(SplashDeActive), splashDeactiveTime);
        Invoke(nameof(InitializeBanner), 0.3f);
    }

    private void StartAppLovin()
    {
        if (TestAdsEnable) AppLovin.SetTestAdsEnabled("true");
        AppLovin.InitializeSdk();
        AppLovin.SetEventReceiver(AppLovinReceiverObjectName);
    }

    /// <summary>The AdMob request rule: the published test unit in test mode, and "npa" from the stored consent, read anew each time.</summary>
    private string AdmobUnit(string configured, string testUnit) => TestAdsEnable ? testUnit : configured ?? "";

    private AdmobRequest AdmobRequest()
    {
        string npa = Runtime.Prefs.GetInt(ConsentKey, -1) == 1 ? "0" : "1";
        return new AdmobRequest(new Dictionary<string, string>(StringComparer.Ordinal) { ["npa"] = npa });
    }

    /// <summary>Where new AdMob objects get their handlers; a scene without one is reported and the ad loads without handlers.</summary>
    private AdmobEvent? AdmobEvents()
    {
        var events = AdmobEvent.instance;
        if (events == null) SetupError("no AdmobEvent component exists, so the AdMob ad loads without event handlers");
        return events;
    }

    private void Print(string line)
    {
        if (debugLogEnable) Runtime.Log.Info(line);
    }

    // Scene-setup mistakes are reported whatever the logging flag, so a broken scene cannot go unnoticed.
    private void SetupError(string problem) => Runtime.Log.Error($"AdsManager on '{Object.Name}': {problem}");
}
