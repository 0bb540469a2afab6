/*
 * Follows the ad manager from its first wake-up through consent, network start, hand-off to the
 * next scene and tear-down. Creating an AdsRig brings up the opening scene; the networks start
 * when frames run, and Started or Frames takes a test that far. Most checks compare exact
 * sequences of recorded calls, so the order in which the manager talks to the networks is part of
 * what is fixed here. Delays are pinned by playing time in two steps and checking between them.
 * The last class places a manager alone in a scene and checks that it reports what it misses.
 */
using Keel.Scenes;
using DockyardHaul.Ads;

namespace DockyardHaul.Game.Tests.Ads;

public class StartupTests
{
    [Fact]
    public void First_run_stores_undecided_consent_shows_the_dialog_and_still_starts_every_network_in_order()
    {
        using var rig = new AdsRig();
        // Both this value and the dialog are checked before any frame has run, so they belong to
        // the manager's wake-up and not to its start.
        Assert.Equal(-1, rig.Runtime.Prefs.GetInt(AdsManager.ConsentKey, 99));
        Assert.True(rig.Manager.GDPRDialoge!.ActiveSelf);
        rig.Frames();

        // The full list is compared, so an added, missing or moved call fails. Undecided consent
        // already shows in npa=1, and each network creates or initialises before it loads.
        Assert.Equal(
        [
            "AdMob.Initialize(admob-app)",
            "Chartboost.Create(cb-app)",
            "Chartboost.CacheInterstitial(Default)",
            "Chartboost.SetAutoCacheAds(true)",
            "AdMob.CreateInterstitial(admob-inter)",
            "AdMob.Load(interstitial, npa=1)",
            "AppLovin.InitializeSdk",
            "AppLovin.SetEventReceiver(ApplovinCustomEvents)",
            "AppLovin.PreloadInterstitial",
            "AudienceNetwork.CreateInterstitial(fb-inter)",
            "AudienceNetwork.Register(interstitial, AdsManager)",
            "AudienceNetwork.Load(interstitial)",
            "UnityAds.AddListener(UnityAdsEventListener)",
            "UnityAds.Initialize(unity-game, testMode=False)",
        ], rig.CallsSince(0));
        Assert.Equal(
        [
            "Adsmanager Awaked", "Adsmanager Enabled", "Adsmanager Started", "Initialization of All ads",
            "InitializeGoogleMobileAds At Adsmanager", "Create Chartboost At Adsmanager", "Cache_ChartBoostAds At Adsmanager",
            "Request Interstitial At Adsmanager", "InitApplovin Interstitial At Adsmanager", "Loading interstitial ad At Adsmanager",
            "InitUnityAd At AdsManager",
        ], rig.Lines.Take(11));

        // A stored answer leads to the hand-off after about three seconds. Ten seconds without one
        // show that an undecided player is not moved on.
        rig.Runtime.RunSeconds(10);
        Assert.Equal(0, rig.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void Rewarded_video_active_loads_the_three_rewarded_networks_after_the_rest()
    {
        using var rig = new AdsRig(manager: m => m.RewardedVideoActive = true);
        rig.Frames();
        // The last eight calls are taken, which proves that the rewarded loads come after
        // everything else. AppLovin is initialised again here, in addition to its start for
        // interstitials.
        Assert.Equal(
        [
            "AudienceNetwork.CreateRewardedVideo(fb-reward)", "AudienceNetwork.Register(rewarded video, AdsManager)", "AudienceNetwork.Load(rewarded video)",
            "AppLovin.InitializeSdk", "AppLovin.SetEventReceiver(ApplovinCustomEvents)", "AppLovin.LoadRewardedVideo",
            "AdMob.CreateRewardedAd(admob-reward)", "AdMob.Load(rewarded, npa=1)",
        ], rig.CallsSince(0)[^8..]);
    }

    [Theory]
    [InlineData(true, 1, "YesBehavioral", "true")]
    [InlineData(false, 0, "NoBehavioral", "false")]
    public void Consent_answer_is_stored_signalled_and_hands_off_after_the_splash_delay(bool agree, int stored, string chartboost, string flag)
    {
        // Start-up is finished before the mark is taken, so the list below holds only the calls
        // caused by the answer.
        using var rig = new AdsRig().Started();
        int mark = rig.Mark;
        rig.Manager.SetGDPRActivation(agree);

        Assert.Equal(stored, rig.Runtime.Prefs.GetInt(AdsManager.ConsentKey));
        Assert.False(rig.Manager.GDPRDialoge!.ActiveSelf);
        // Three networks are told at once. AdMob gets no call here because each of its requests
        // reads the stored consent for itself.
        Assert.Equal(
        [
            $"Chartboost.SetPIDataUseConsent({chartboost})",
            $"AppLovin.SetHasUserConsent({flag})",
            $"UnityAds.SetMetaData(gdpr:consent={flag})",
        ], rig.CallsSince(mark));

        // After 0.32 seconds the banner step has run but the scene must not have changed yet.
        // Another 2.7 makes 3.02 in total, by which time the hand-off is done.
        rig.Runtime.RunSeconds(0.32);
        Assert.Contains("InitializeBanner At Adsmanager", rig.Lines);
        Assert.Equal(0, rig.Runtime.Scenes.ActiveIndex);
        rig.Runtime.RunSeconds(2.7);
        Assert.Equal(1, rig.Runtime.Scenes.ActiveIndex);
        // The manager was created in the opening scene and must outlive it, since later scenes
        // send their ad requests to the same instance.
        Assert.True(rig.Manager.IsAlive());
        Assert.Same(rig.Manager, AdsManager.instance);
    }

    /// <summary>
    /// Undecided (-1) counts the same as refused (0): both request non-personalised ads with npa=1.
    /// Only a stored 1 gives npa=0.
    /// </summary>
    [Theory]
    [InlineData(-1, "1")]
    [InlineData(0, "1")]
    [InlineData(1, "0")]
    public void Every_admob_request_carries_npa_from_the_consent_read_at_that_moment(int consent, string npa)
    {
        using var rig = new AdsRig(consent: consent).Started();
        Assert.Contains($"AdMob.Load(interstitial, npa={npa})", rig.CallsSince(0));

        // The answer is read anew at each request: agreeing now turns the next request personalised.
        int mark = rig.Mark;
        rig.Manager.SetGDPRActivation(true);
        rig.Manager.Request_Admob_RewardAdVideo();
        rig.Manager.RequestBanner_Admob();
        // Filtering on .Load( leaves out the creation calls, while the order of the two requests
        // is still compared.
        Assert.Equal(["AdMob.Load(rewarded, npa=0)", "AdMob.Load(banner, npa=0)"], rig.CallsSince(mark, "AdMob").Where(c => c.Contains(".Load(")));
    }

    [Fact]
    public void A_stored_answer_skips_the_dialog_and_schedules_hand_off_and_banner_at_start()
    {
        // A refusal is an answer too, so 0 skips the dialog and goes on just as 1 does.
        using var rig = new AdsRig(consent: 0);
        Assert.False(rig.Manager.GDPRDialoge!.ActiveSelf);
        rig.Runtime.RunSeconds(0.35);
        Assert.Contains("AudienceNetwork.CreateBanner(fb-banner, BannerHeight50)", rig.CallsSince(0));
        rig.Runtime.RunSeconds(2.7);
        Assert.Equal(1, rig.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void Test_mode_uses_the_published_admob_test_units_and_tells_applovin_and_unity()
    {
        using var rig = new AdsRig(s => s.TestMode = true, consent: 1, manager: m => m.RewardedVideoActive = true);
        rig.Runtime.RunSeconds(0.4);
        var calls = rig.CallsSince(0);

        Assert.Contains("AdMob.Initialize(admob-app)", calls);
        Assert.Contains($"AdMob.CreateInterstitial({AdsManager.AdmobTestInterstitialId})", calls);
        Assert.Contains($"AdMob.CreateRewardedAd({AdsManager.AdmobTestRewardedId})", calls);
        Assert.Contains("UnityAds.Initialize(unity-game, testMode=True)", calls);
        // The constants are compared with literal ids because the checks above use the same
        // constants and would not notice a wrong value in them.
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", AdsManager.AdmobTestInterstitialId);
        Assert.Equal("ca-app-pub-3940256099942544/6300978111", AdsManager.AdmobTestBannerId);
        Assert.Equal("ca-app-pub-3940256099942544/5224354917", AdsManager.AdmobTestRewardedId);

        // Test ads are switched on before each AppLovin initialisation.
        var appLovin = rig.CallsSince(0, "AppLovin");
        // Looks at the entry directly before the first initialisation. If AppLovin never
        // initialised, the index would be negative and the test would end with an exception.
        Assert.Equal("AppLovin.SetTestAdsEnabled(true)", appLovin[appLovin.IndexOf("AppLovin.InitializeSdk") - 1]);
        // Two, because RewardedVideoActive adds a second initialisation and each one is preceded
        // by the switch.
        Assert.Equal(2, appLovin.Count(c => c == "AppLovin.SetTestAdsEnabled(true)"));

        rig.Manager.RequestBanner_Admob();
        Assert.Contains($"AdMob.CreateBanner({AdsManager.AdmobTestBannerId}, SmartBanner, Top)", rig.CallsSince(0));
    }

    [Fact]
    public void A_second_manager_from_a_reloaded_opening_scene_removes_itself_and_starts_nothing()
    {
        using var rig = new AdsRig(consent: 1).Started();
        var first = rig.Manager;
        var firstAdmobEvent = AdmobEvent.instance;
        int mark = rig.Mark;

        // Loading the opening scene again creates a second manager beside the surviving one. The
        // frames after it give the newcomer time to be removed.
        rig.Runtime.Scenes.LoadNow(0);
        rig.Frames(3);

        Assert.Same(first, AdsManager.instance);
        Assert.Same(firstAdmobEvent, AdmobEvent.instance);
        Assert.Same(first, rig.Runtime.Services.Get<IAdRequests>());
        var managers = new List<AdsManager>();
        // Inactive objects are included, so a second manager that was only switched off would
        // still be counted.
        rig.Runtime.Lifecycle.FindObjectsOfType(managers, includeInactive: true);
        Assert.Single(managers);
        Assert.DoesNotContain("AdMob.Initialize(admob-app)", rig.CallsSince(mark));
        // The second manager does wake, which gives the second line, but it is gone before its
        // start, so the networks are not initialised twice.
        Assert.Equal(2, rig.Lines.Count(l => l == "Adsmanager Awaked"));
        Assert.Equal(1, rig.Lines.Count(l => l == "Adsmanager Started"));
    }

    [Fact]
    public void The_manager_is_the_ad_request_service_of_the_run()
    {
        using var rig = new AdsRig();
        Assert.Same(rig.Manager, rig.Runtime.Services.Get<IAdRequests>());
    }

    [Fact]
    public void Hand_off_loads_the_next_scene_only_while_the_splash_exists()
    {
        using var rig = new AdsRig(consent: 1);
        rig.Runtime.RunSeconds(3.1);
        Assert.Equal(1, rig.Runtime.Scenes.ActiveIndex);

        // The splash went with the opening scene, so a second hand-off does nothing.
        rig.Manager.SplashDeActive();
        rig.Frames();
        Assert.Equal(1, rig.Runtime.Scenes.ActiveIndex);
        // The line is written on every call, even when there is no splash left. It counts the
        // calls, while the scene index shows that the second one had no effect.
        Assert.Equal(2, rig.Lines.Count(l => l == "splash deactive"));
    }

    [Fact]
    public void Destroy_all_ads_waits_then_tears_down_every_ad_object_and_keeps_the_references()
    {
        // The Unity and Audience Network banners must fill, or there would be nothing on screen to
        // tear down.
        using var rig = new AdsRig(s =>
        {
            s.StandIns.UnityAds.Banner.Fill = 1;
            s.StandIns.AudienceNetwork.Banner.Fill = 1;
        }, consent: 1).Started();
        rig.Manager.RequestBanner_Admob();
        rig.Manager.LoadBanner_FB();
        rig.Manager.StartRoutine(rig.Manager.Show_Unity_BannerWhenReady());
        rig.Frames(2);
        // Tear-down hides the Unity banner only if it is loaded, so the expected list below
        // depends on this being true.
        Assert.True(rig.Networks.UnityAds.BannerLoaded);

        int mark = rig.Mark;
        rig.Manager.StartRoutine(rig.Manager.DestroyAllAds());
        // Nothing may happen in the first 0.1 seconds, and everything must be done by 0.2, so the
        // wait lies between the two.
        rig.Runtime.RunSeconds(0.1);
        Assert.Empty(rig.CallsSince(mark));
        rig.Runtime.RunSeconds(0.1);

        Assert.Equal(
        [
            "AdMob.Hide(banner)", "AdMob.Destroy(banner)", "AdMob.Destroy(interstitial)", "AudienceNetwork.Dispose(banner)",
            "UnityAds.IsBannerLoaded", "UnityAds.HideBanner(destroy)",
        ], rig.CallsSince(mark));
        // The references stay set after tear-down, so a null check on them does not tell whether
        // an ad is still usable.
        Assert.NotNull(AdsManager.admob_BannerView);
        Assert.NotNull(AdsManager.admob_Interstitial);
        Assert.NotNull(AdsManager.adView_FBbanner);
        Assert.Equal(0, rig.Networks.Screen.BannerCount);
    }

    [Fact]
    public void Destroy_all_ads_without_ad_objects_only_asks_about_the_unity_banner()
    {
        using var rig = new AdsRig(manager: m =>
        {
            m.Enable_AdmobAdNetwork = false;
            m.Enable_FaceBookAdNetwork = false;
        }).Started();
        int mark = rig.Mark;
        rig.Manager.StartRoutine(rig.Manager.DestroyAllAds());
        rig.Runtime.RunSeconds(0.2);
        // The Unity banner is not loaded, so the question is asked and no hide follows. The
        // disabled networks have no ad objects and get no calls.
        Assert.Equal(["UnityAds.IsBannerLoaded"], rig.CallsSince(mark));
    }

    /// <summary>
    /// Enter alone agrees, so the agree button has the focus at first. Right moves to refuse, and
    /// Right then Left comes back, which stores 1 again.
    /// </summary>
    [Theory]
    [InlineData(1, Keel.Input.Key.Enter)]
    [InlineData(0, Keel.Input.Key.Right, Keel.Input.Key.Enter)]
    [InlineData(1, Keel.Input.Key.Right, Keel.Input.Key.Left, Keel.Input.Key.Enter)]
    public void The_consent_dialog_answers_to_the_keyboard(int stored, params Keel.Input.Key[] keys)
    {
        using var rig = new AdsRig();
        rig.Frames(5);
        foreach (var key in keys)
        {
            rig.Runtime.Input.SetKey(key, true);
            rig.Frames();
            // Each key is released before the next one goes down, so every entry in the list is a
            // separate press.
            rig.Runtime.Input.SetKey(key, false);
            rig.Frames();
        }
        Assert.Equal(stored, rig.Runtime.Prefs.GetInt(AdsManager.ConsentKey, 99));
        Assert.False(rig.Manager.GDPRDialoge!.ActiveSelf);
    }
}

/// <summary>An ad manager placed in a scene that lacks its companions reports each missing piece and keeps running.</summary>
public class SetupErrorTests
{
    [Fact]
    public void A_bare_manager_names_each_missing_piece_once_and_still_starts_the_networks()
    {
        var log = new Keel.Diagnostics.Log { WriteToConsole = false };
        var errors = new List<string>();
        // Gathers error lines as they are written, in order, and leaves out lower levels so that
        // ordinary lines do not disturb the comparison.
        log.LineWritten += (level, line) => { if (level == Keel.Diagnostics.LogLevel.Error) errors.Add(line); };
        using var runtime = new Runtime(log);
        GameSetup.Install(runtime);
        // The manager goes on an object of its own without loading the opening scene, so the
        // dialog, the Unity listener and the AdMob event component are all absent.
        new SceneObject("BareAds").AddComponent<AdsManager>();
        // Over 120 frames, a message repeated on every frame or retry would show up as extra
        // entries in the list.
        runtime.RunFrames(120);

        Assert.Equal(
        [
            "AdsManager on 'BareAds': the consent dialog is missing, so consent cannot be asked",
            $"AdsManager on 'BareAds': no active scene object '{AdsManager.UnityListenerObjectName}' carries a UnityAdsEventListener",
            "AdsManager on 'BareAds': no AdmobEvent component exists, so the AdMob ad loads without event handlers",
        ], errors);
        // AdMob still gets its initialisation after the errors, so a missing companion does not
        // stop the networks from starting.
        Assert.Contains("AdMob.Initialize", string.Join(" ", DockyardHaul.Ads.Networks.AdNetworks.For(runtime).Activity.CallsSince(0)));
        Assert.Equal(120, runtime.Time.FrameCount);
    }
}
