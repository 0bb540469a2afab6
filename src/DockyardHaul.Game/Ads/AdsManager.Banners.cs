using System.Collections;
using DockyardHaul.Ads.Networks;
using Keel.Timing;

namespace DockyardHaul.Ads;

/// <summary>
/// Banners: the preferred network by the three banner flags (Audience Network, AdMob, Unity Ads) and the fallback
/// from a failed Audience Network banner to the next flag set.
/// </summary>
public sealed partial class AdsManager
{
    private static readonly Wait BannerPollInterval = Wait.Seconds(0.5f);

    public void InitializeBanner()
    {
        Print("InitializeBanner At Adsmanager");
        if (EnableFaceBook_Banner) LoadBanner_FB();
        else if (EnableAdmob_Banner) RequestBanner_Admob();
        else if (EnableUnity_Banner) StartRoutine(Show_Unity_BannerWhenReady());
    }

    public void ShowBanner()
    {
        Print("ShowBanner At Adsmanager");
        if (EnableFaceBook_Banner) Show_Banner_FB(true);
        else if (EnableAdmob_Banner) ShowAdmob_Banner();
        else if (EnableUnity_Banner) Show_UnityBanner(true);
    }

    /// <summary>Hides every network's banner, whatever the banner flags.</summary>
    public void HideBanner()
    {
        Print("HideBanner At Adsmanager");
        HideAdmob_Banner();
        Show_Banner_FB(false);
        Show_UnityBanner(false);
    }

    public void LoadBanner_FB()
    {
        // The old banner goes even when the network has been switched off since.
        adView_FBbanner?.Dispose();
        if (!Enable_FaceBookAdNetwork) return;
        Print("Loading Banner At Adsmanager");
        var banner = AudienceNetwork.CreateBanner(FB_Banner_AndroidID ?? "", AudienceAdSize.BannerHeight50);
        adView_FBbanner = banner;
        banner.Register(Object);
        banner.OnLoaded = () =>
        {
            Print("Banner loaded.");
            banner.Show(FB_BannerAdViewPosition);
        };
        banner.OnFailed = error =>
        {
            Print("Banner failed to load with error: " + error);
            adView_FBbanner = null;
            if (EnableAdmob_Banner) RequestBanner_Admob();
            else if (EnableUnity_Banner) StartRoutine(Show_Unity_BannerWhenReady());
        };
        banner.OnImpression = () => Print("Banner logged impression.");
        banner.OnClicked = () => Print("Banner clicked.");
        banner.Load();
    }

    public void Show_Banner_FB(bool isShow)
    {
        if (!Enable_FaceBookAdNetwork) return;
        Print("Loading Banner At Adsmanager");
        if (isShow) LoadBanner_FB();
        else adView_FBbanner?.Dispose();
    }

    public void RequestBanner_Admob()
    {
        if (!Enable_AdmobAdNetwork) return;
        Print("RequestBanner Admob At Adsmanager");
        string unit = AdmobUnit(AdmobBanner_Android_Id, AdmobTestBannerId);
        admob_BannerView?.Destroy();
        admob_BannerView = Admob.CreateBanner(unit, AdmobAdSize.SmartBanner, Admob_BannerPosition);
        var request = AdmobRequest();
        AdmobEvents()?.RegisterAdmobBannerEvent();
        admob_BannerView.Load(request);
        admob_BannerView.Show();
    }

    public void ShowAdmob_Banner()
    {
        if (!Enable_AdmobAdNetwork) return;
        Print("ShowAdmob_Banner At Adsmanager");
        admob_BannerView?.Show();
    }

    public void HideAdmob_Banner()
    {
        if (!Enable_AdmobAdNetwork) return;
        Print("HideAdmob_Banner At Adsmanager");
        admob_BannerView?.Hide();
    }

    public void Show_UnityBanner(bool isShow)
    {
        if (!Enable_UnityAdNetwork) return;
        Print("Show_UnityBanner At Adsmanager");
        bool loaded = UnityAds.IsBannerLoaded();
        if (isShow)
        {
            if (loaded) UnityAds.ShowBanner();
            else StartRoutine(Show_Unity_BannerWhenReady());
        }
        else if (loaded)
        {
            UnityAds.HideBanner(false);
        }
    }

    /// <summary>
    /// A timed routine, run on whichever behaviour starts it and ended with it: polls the banner placement every
    /// 0.5 s of game time (held while the time scale is 0) and shows it once ready. No retry limit.
    /// </summary>
    public IEnumerator Show_Unity_BannerWhenReady()
    {
        if (!Enable_UnityAdNetwork)
        {
            yield return null;
            yield break;
        }
        Print("Show_Unity_BannerWhenReady At Adsmanager");
        string placement = Unity_Android_Banner_PlacementId ?? "";
        while (!UnityAds.IsReady(placement)) yield return BannerPollInterval;
        UnityAds.SetBannerPosition(unity_BannerPosition);
        UnityAds.ShowBanner(placement);
    }
}
