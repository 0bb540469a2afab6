/*
 * Checks, shows and loads rewarded videos for four networks. The Check methods join a network's
 * flag with its readiness, and both CheckRewardedVideoIsAvailable and ShowRewardedVideo build on
 * them. Audience Network readiness is the field isLoaded_RewardAd_FB, set by the load callback and
 * cleared by a show, while the other networks are asked at the moment of the check. A show does
 * not queue a replacement, so new videos come from a failed availability check or from direct
 * calls to the load methods.
 */
using DockyardHaul.Ads.Networks;

namespace DockyardHaul.Ads;

/// <summary>
/// Rewarded video over Audience Network, AppLovin, AdMob and Unity Ads. Reward notices are only logged: nothing is
/// granted to the game.
/// </summary>
public sealed partial class AdsManager
{
    /// <summary>True when any network has a rewarded video ready (AppLovin asked first); otherwise reloads all four.</summary>
    public bool CheckRewardedVideoIsAvailable()
    {
        Print("CheckRewardedVideoIsAvailable At Adsmanager");
        // Stops at the first ready network, so the loads below run only when all four checks fail.
        if (Check_ApplovinRewardedVideo() || Check_Admob_RewardAd() || Check_Unity_RewardAd() || Check_FB_RewardedVideo()) return true;
        InitApplovinRewardedVideo();
        Request_Admob_RewardAdVideo();
        InitUnityAd();
        LoadRewardedVideo_FB();
        // Still false although loads have just started: the caller has to ask again later to see
        // their result.
        return false;
    }

    /// <summary>Shows the first ready rewarded video, Audience Network first; nothing is reloaded when none is ready.</summary>
    public void ShowRewardedVideo()
    {
        Print("ShowRewardedVideo At Adsmanager");
        // With Audience Network not loaded and both AppLovin and AdMob ready, AppLovin plays and
        // AdMob keeps its video. The checks include the network flags, so a network that is
        // switched off is passed over.
        if (Check_FB_RewardedVideo()) Show_FB_RewardedVideo();
        else if (Check_ApplovinRewardedVideo()) ShowApplovinRewardedVideo();
        else if (Check_Admob_RewardAd()) ShowAdmob_RewardAd();
        else if (Check_Unity_RewardAd()) ShowUnity_RewardAd();
    }

    public bool Check_FB_RewardedVideo()
    {
        if (!Enable_FaceBookAdNetwork) return false;
        Print("Check_FB_RewardedVideo At Adsmanager");
        // This is the callback's record, not a query to the ad object, so it stays true from
        // OnLoaded until the video is shown.
        return isLoaded_RewardAd_FB;
    }

    public bool Check_ApplovinRewardedVideo()
    {
        // Besides the flag this needs a device platform, so in the desktop editors the answer is
        // false and the next network gets its turn.
        if (!AppLovinUsable) return false;
        Print("Check_ApplovinRewardedVideo At Adsmanager");
        return AppLovin.IsRewardedVideoReady();
    }

    public bool Check_Admob_RewardAd()
    {
        if (!Enable_AdmobAdNetwork) return false;
        Print("Check_ShowAdmob_RewardAd At Adsmanager");
        return admob_RewardAd != null && admob_RewardAd.IsLoaded();
    }

    public bool Check_Unity_RewardAd()
    {
        if (!Enable_UnityAdNetwork) return false;
        Print("Check_Unity_RewardAd At Adsmanager");
        return UnityAds.IsReady(Unity_Android_RewardVideo_PlacementId);
    }

    public void Show_FB_RewardedVideo()
    {
        if (!Enable_FaceBookAdNetwork) return;
        Print("Show_FB_RewardedVideo At Adsmanager");
        if (!isLoaded_RewardAd_FB)
        {
            // Unlike the interstitial counterpart, this neither starts a load nor turns to another
            // network.
            Print("Ad not loaded. Click load to request an ad.");
            return;
        }
        rewardedVideoAd_FB?.Show();
        // Cleared at the show, so the same video is not offered twice; the next OnLoaded sets it
        // again.
        isLoaded_RewardAd_FB = false;
    }

    public void ShowApplovinRewardedVideo()
    {
        if (!AppLovinUsable) return;
        Print("ShowAppLovin Rewarded Video At Adsmanager");
        AppLovin.ShowRewardedVideo();
    }

    public void ShowAdmob_RewardAd()
    {
        if (!Enable_AdmobAdNetwork) return;
        Print("ShowAdmob_RewardAd At Adsmanager");
        if (admob_RewardAd != null && admob_RewardAd.IsLoaded()) admob_RewardAd.Show();
        else Request_Admob_RewardAdVideo();
    }

    public void ShowUnity_RewardAd()
    {
        if (!Enable_UnityAdNetwork) return;
        Print("ShowUnity_RewardAd At Adsmanager");
        // Readiness is not asked here; ShowRewardedVideo has already asked by the time it calls
        // this.
        UnityAds.Show(Unity_Android_RewardVideo_PlacementId);
    }

    public void LoadRewardedVideo_FB()
    {
        if (!Enable_FaceBookAdNetwork) return;
        Print("Loading rewardedVideo ad At Adsmanager");
        // The callbacks capture this local, so they act on their own video even after
        // rewardedVideoAd_FB points to a newer one.
        var ad = AudienceNetwork.CreateRewardedVideo(FB_RewardedVideo_AndroidID ?? "");
        rewardedVideoAd_FB = ad;
        ad.Register(Object);
        ad.OnLoaded = () =>
        {
            // Both fields are set before the logging test below, because readiness must be
            // recorded with logging off too. The early return merely saves the validity query and
            // the text.
            isLoaded_RewardAd_FB = true;
            didClose_Reward = false;
            if (!debugLogEnable) return;
            Print("RewardedVideo ad loaded.");
            Print("Ad loaded and is " + (ad.IsValid() ? "valid" : "invalid") + ". Click show to present!");
        };
        // Leaves the readiness field as it was and does not retry.
        ad.OnFailed = error =>
        {
            Print("RewardedVideo ad failed to load with error: " + error);
            Print("RewardedVideo ad failed to load. Check console for details.");
        };
        ad.OnImpression = () => Print("RewardedVideo ad logged impression.");
        ad.OnClicked = () => Print("RewardedVideo ad clicked.");
        ad.OnRewardValidated = () => Print("Rewarded video ad validated by server");
        ad.OnRewardNotValidated = () => Print("Rewarded video ad not validated, or no response from server");
        ad.OnClosed = () =>
        {
            Print("Rewarded video ad did close.");
            // Marks the close as normal, so the activity handler below stays quiet when the
            // activity ends afterwards.
            didClose_Reward = true;
            // The video that closed is the one disposed: a fresher one loaded meanwhile stays usable.
            ad.Dispose();
        };
        ad.OnActivityDestroyed = () =>
        {
            if (didClose_Reward) return;
            Print("Rewarded video activity destroyed without being closed first.");
            Print("Game should resume. User should not get a reward.");
        };
        // Comes last so that the callbacks are in place before any result can arrive.
        ad.Load();
    }

    public void Request_Admob_RewardAdVideo()
    {
        if (!Enable_AdmobAdNetwork) return;
        Print("Request_Admob_RewardAdVideo At Adsmanager");
        string unit = AdmobUnit(admob_Rewarded_AndroidId, AdmobTestRewardedId);
        // Must be stored before the registration, which reads this reference, and registered
        // before Load so that early events find their handlers. With no AdmobEvent alive the ad
        // still loads, without handlers.
        admob_RewardAd = Admob.CreateRewardedAd(unit);
        var request = AdmobRequest();
        AdmobEvents()?.RegisterAdmob_RewardAdEvent();
        admob_RewardAd.Load(request);
    }
}
