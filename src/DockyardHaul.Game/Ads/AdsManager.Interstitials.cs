/*
 * Shows interstitials and keeps new ones loading, with each show operation handing over to another
 * network when its own ad is not ready. Audience Network and Chartboost hand over to AdMob, while
 * AdMob and Unity Ads hand over to AppLovin, where the chain ends. A network whose flag is off
 * returns at once, which also ends the chain there. Audience Network readiness is the field
 * isLoaded_Interstitial_FB, set by the load callback and cleared by a show; the other networks are
 * asked directly.
 */
using DockyardHaul.Ads.Networks;

namespace DockyardHaul.Ads;

/// <summary>Interstitials: the priority chooser, one show per network with its fall-through, and the loads.</summary>
public sealed partial class AdsManager
{
    /// <summary>Shows the first ready interstitial of Audience Network, AdMob, AppLovin and Unity Ads; reloads all four when none is.</summary>
    public void Show_Priority_InterStitialAd()
    {
        // Readiness is read directly here; the show operations apply the network flags.
        if (isLoaded_Interstitial_FB)
        {
            ShowInterstitial_FB();
        }
        else if (admob_Interstitial != null && admob_Interstitial.IsLoaded())
        {
            // This call requests the next AdMob ad itself, so just the Audience Network, found not
            // loaded above, needs a load here.
            ShowInterstitial_Admob();
            LoadInterstitial_FB();
        }
        else if (AppLovin.HasPreloadedInterstitial())
        {
            ShowAppLovin();
            // Reaching this branch means AdMob had nothing loaded, so it gets a new request for
            // next time.
            RequestInterstitial_Admob();
        }
        else if (UnityAds.IsReady())
        {
            ShowUnityAd();
            AppLovin.PreloadInterstitial();
        }
        else
        {
            // Nothing is shown on this call; the loads serve a later one.
            LoadInterstitial_FB();
            RequestInterstitial_Admob();
            AppLovin.PreloadInterstitial();
            InitUnityAd();
        }
    }

    public void ShowInterstitial_FB()
    {
        if (!Enable_FaceBookAdNetwork) return;
        Print("ShowInterstitial_FB At Adsmanager");
        if (!isLoaded_Interstitial_FB)
        {
            // The load cannot serve this call, so AdMob takes it over.
            LoadInterstitial_FB();
            ShowInterstitial_Admob();
            return;
        }
        interstitialAd_FB?.Show();
        // Cleared at the show, so a second call before the next OnLoaded goes to AdMob instead of
        // showing the same ad again.
        isLoaded_Interstitial_FB = false;
    }

    public void ShowInterstitial_Admob()
    {
        if (!Enable_AdmobAdNetwork) return;
        Print("ShowInterstitial_Admob At Adsmanager");
        if (admob_Interstitial != null && admob_Interstitial.IsLoaded()) admob_Interstitial.Show();
        else ShowAppLovin();
        // The fresh request replaces the reference to the ad being shown; the shown one is not destroyed.
        RequestInterstitial_Admob();
    }

    /// <summary>
    /// Last stop of the fall-through: it asks for no readiness and has no further fallback.
    /// </summary>
    public void ShowAppLovin()
    {
        if (!AppLovinUsable) return;
        Print("ShowAppLovin Interstitial At Adsmanager");
        AppLovin.ShowInterstitial();
    }

    public void ShowUnityAd()
    {
        if (!Enable_UnityAdNetwork) return;
        Print("Show Unity Ad At Adsmanager");
        if (UnityAds.IsReady(Unity_Android_Video_PlacementId)) UnityAds.Show(Unity_Android_Video_PlacementId);
        else ShowAppLovin();
    }

    public void ShowChartBoost()
    {
        if (!Enable_ChartboostAdNetwork) return;
        Print("ShowChartBoost At Adsmanager");
        if (Chartboost.HasInterstitial(ChartboostLocation.Default))
        {
            Chartboost.ShowInterstitial(ChartboostLocation.Default);
            return;
        }
        // Caches an ad for a later call and lets AdMob fill this one.
        Chartboost.CacheInterstitial(ChartboostLocation.Default);
        ShowInterstitial_Admob();
    }

    public void RequestInterstitial_Admob()
    {
        if (!Enable_AdmobAdNetwork) return;
        Print("Request Interstitial At Adsmanager");
        string unit = AdmobUnit(admob_Interstitial_AndroidId, AdmobTestInterstitialId);
        // The order matters: registration reads the static reference, so it must be assigned
        // first, and the handlers must be on before Load so that no event is missed.
        admob_Interstitial = Admob.CreateInterstitial(unit);
        var request = AdmobRequest();
        AdmobEvents()?.RegisterAdmob_InterstitialEvent();
        admob_Interstitial.Load(request);
    }

    public void LoadInterstitial_FB()
    {
        if (!Enable_FaceBookAdNetwork) return;
        Print("Loading interstitial ad At Adsmanager");
        // The callbacks capture this local, so they keep acting on their own ad after
        // interstitialAd_FB has moved on to a newer one.
        var ad = AudienceNetwork.CreateInterstitial(FB_Interstitial_AndroidID ?? "");
        interstitialAd_FB = ad;
        ad.Register(Object);
        ad.OnLoaded = () =>
        {
            Print("Interstitial ad loaded.");
            isLoaded_Interstitial_FB = true;
            didClose = false;
        };
        // A failure is only logged and nothing retries here; the next ShowInterstitial_FB that
        // finds the flag clear loads again.
        ad.OnFailed = error => Print("Interstitial ad failed to load with error: " + error);
        ad.OnImpression = () => Print("Interstitial ad logged impression.");
        ad.OnClicked = () => Print("Interstitial ad clicked.");
        ad.OnClosed = () =>
        {
            Print("Interstitial ad did close.");
            didClose = true;
            ad.Dispose();
            // Closing one ad loads the next, which is why ShowInterstitial_FB does not reload
            // after a show.
            LoadInterstitial_FB();
        };
        ad.OnActivityDestroyed = () =>
        {
            // After a normal close the activity's end is expected; the messages are for one
            // destroyed while the ad was still open.
            if (didClose) return;
            Print("Interstitial activity destroyed without being closed first.");
            Print("Game should resume.");
        };
        ad.Load();
    }
}
