/*
 * Checks that the ads stay quiet when they should: a disabled network gets no calls, AppLovin is
 * skipped in the editor, and a session with debug logging off writes nothing. Each test gets its
 * operations from OperationsOf, which maps a network name to the manager methods to call, and runs
 * them one after another. Disable uses the same names to switch a network off. Lines are counted
 * before and after the operations, while calls are read from the start of the run.
 */
using DockyardHaul.Ads;
using Keel.Scenes;

namespace DockyardHaul.Game.Tests.Ads;

public class SilenceTests
{
    /// <summary>
    /// These names are also the prefixes of recorded calls. A name that Disable and OperationsOf do
    /// not list falls through to Chartboost in both, so a new network needs its own case in each.
    /// </summary>
    public static TheoryData<string> Networks => ["AdMob", "AudienceNetwork", "UnityAds", "AppLovin", "Chartboost"];

    [Theory]
    [MemberData(nameof(Networks))]
    public void A_disabled_network_is_never_called_and_its_operations_write_nothing(string network)
    {
        using var rig = new AdsRig(s => FillEverything(s), consent: -1, manager: m => Disable(m, network)).Started();
        // Agreeing after the start also sends the consent signal, and the disabled network must
        // not receive that either.
        rig.Manager.SetGDPRActivation(true);
        // Counted after start-up and consent, because the networks still enabled have written
        // lines by then.
        int lines = rig.Lines.Count;
        foreach (var op in OperationsOf(rig.Manager, network)) op();
        Assert.Equal(lines, rig.Lines.Count);

        rig.Runtime.RunSeconds(1);
        // Reads from the beginning of the run, so calls at start-up count as well. The second
        // played before it gives delayed work time to show itself.
        Assert.Empty(rig.CallsSince(0, network));
    }

    [Fact]
    public void In_a_desktop_editor_applovin_start_up_checks_and_shows_are_skipped_silently()
    {
        // AppLovin stays enabled here and only the platform differs, so the silence comes from the
        // editor check and not from the network's switch.
        using var rig = new AdsRig(consent: 1, platform: new EditorPlatform(), manager: m => m.RewardedVideoActive = true).Started();
        int lines = rig.Lines.Count;
        foreach (var op in OperationsOf(rig.Manager, "AppLovin")) op();
        Assert.Empty(rig.CallsSince(0, "AppLovin"));
        Assert.Equal(lines, rig.Lines.Count);
    }

    [Fact]
    public void With_debug_logging_off_a_whole_session_writes_no_line()
    {
        using var rig = new AdsRig(s => FillEverything(s), debugLog: false, manager: m => m.RewardedVideoActive = true);
        rig.Frames(5);
        var agree = rig.Runtime.Find("Agree")!.GetComponent<Keel.UI.Button>()!;
        // Answers through the real button, so the dialog's own path is part of the silent session.
        Assert.True(agree.Click());
        rig.Runtime.RunSeconds(1);

        rig.Manager.Show_Priority_InterStitialAd();
        rig.Runtime.RunFrames(70);
        foreach (var network in Networks)
            foreach (var op in OperationsOf(rig.Manager, network))
            {
                op();
                // Frames run after every operation so that delayed loads and events happen during
                // the session and get their chance to log.
                rig.Runtime.RunFrames(70);
            }
        rig.Manager.CheckRewardedVideoIsAvailable();
        rig.Manager.ShowRewardedVideo();
        rig.Manager.StartRoutine(rig.Manager.DestroyAllAds());
        // The failed result and the hidden event are sent by hand, so these handlers run whatever
        // the session itself brought about.
        rig.Manager.unityAdEventListener!.OnUnityAdsDidFinish("video", DockyardHaul.Ads.Networks.ShowResult.Failed);
        rig.Runtime.Find(AdsManager.AppLovinReceiverObjectName)!.GetComponent<ApplovinCustomEvents>()!.onAppLovinEventReceived("HIDDENINTER");
        rig.Runtime.RunSeconds(3);

        Assert.NotEqual(0, rig.Runtime.Scenes.ActiveIndex);
        // Guards against an empty success: the session must have left the opening scene and raised
        // more than 20 events for its silence to mean anything.
        Assert.True(rig.Activity.EventsSince(0).Count > 20);
        Assert.Empty(rig.Lines);
        Assert.Equal(0, rig.Log.Lines);
    }

    /// <summary>
    /// A fill of 1 makes each ad format's load succeed, so a test can reach the show and close
    /// paths. The settings tests use it too; a new format has to be added to this list.
    /// </summary>
    internal static void FillEverything(DockyardHaul.Ads.Settings.AdsSettings s)
    {
        var si = s.StandIns;
        foreach (var b in new[]
                 {
                     si.Admob.Banner, si.Admob.Interstitial, si.Admob.Rewarded, si.AudienceNetwork.Banner, si.AudienceNetwork.Interstitial,
                     si.AudienceNetwork.Rewarded, si.UnityAds.Banner, si.UnityAds.Interstitial, si.UnityAds.Rewarded, si.AppLovin.Interstitial,
                     si.AppLovin.Rewarded, si.Chartboost.Interstitial,
                 })
            b.Fill = 1;
    }

    /// <summary>
    /// Works on the manager's switches and must run before the networks start, which is why it is
    /// passed to the rig as the manager callback.
    /// </summary>
    private static void Disable(AdsManager m, string network)
    {
        switch (network)
        {
            case "AdMob": m.Enable_AdmobAdNetwork = false; break;
            case "AudienceNetwork": m.Enable_FaceBookAdNetwork = false; break;
            case "UnityAds": m.Enable_UnityAdNetwork = false; break;
            case "AppLovin": m.Enable_ApplovinAdNetwork = false; break;
            default: m.Enable_ChartboostAdNetwork = false; break;
        }
    }

    /// <summary>Every manager operation named after the network.</summary>
    private static Action[] OperationsOf(AdsManager m, string network) => network switch
    {
        "AdMob" =>
        [
            m.InitializeGoogleMobileAds, m.RequestInterstitial_Admob, m.ShowInterstitial_Admob, m.RequestBanner_Admob, m.ShowAdmob_Banner,
            m.HideAdmob_Banner, () => m.Check_Admob_RewardAd(), m.ShowAdmob_RewardAd, m.Request_Admob_RewardAdVideo,
        ],
        "AudienceNetwork" =>
        [
            m.LoadInterstitial_FB, m.ShowInterstitial_FB, m.LoadBanner_FB, () => m.Show_Banner_FB(true), () => m.Show_Banner_FB(false),
            () => m.Check_FB_RewardedVideo(), m.Show_FB_RewardedVideo, m.LoadRewardedVideo_FB,
        ],
        "UnityAds" =>
        [
            m.InitUnityAd, m.ShowUnityAd, () => m.Show_UnityBanner(true), () => m.Show_UnityBanner(false), () => m.Check_Unity_RewardAd(),
            m.ShowUnity_RewardAd, () => m.StartRoutine(m.Show_Unity_BannerWhenReady()),
        ],
        "AppLovin" =>
        [
            m.InitApplovin, m.InitApplovinRewardedVideo, m.ShowAppLovin, () => m.Check_ApplovinRewardedVideo(), m.ShowApplovinRewardedVideo,
        ],
        _ => [m.CreateChartboost, m.Cache_ChartBoostAds, m.ShowChartBoost],
    };
}
