/*
 * Runs AdsManager against simulated ad networks and checks which banner appears, in what order the
 * networks are tried, and how hiding and showing treat each of them. Start-up asks Audience
 * Network first; a failure there passes to AdMob, and a failure there to a routine that polls
 * Unity until its placement is ready. A test sets fills and flags while building its AdsRig,
 * advances the runtime, then compares the recorded network calls with an exact list. rig.Mark is a
 * position in that record, so it has to be taken just before the action under test or start-up
 * calls slip into the comparison.
 */
using DockyardHaul.Ads;
using DockyardHaul.Ads.Networks;
using Keel.Scenes;

namespace DockyardHaul.Game.Tests.Ads;

public class BannerTests
{
    [Fact]
    public void Default_flags_load_the_audience_network_banner_and_show_it_at_the_top_once_loaded()
    {
        // Without a Fill of 1 the request ends in "No fill", which is what the fallback tests rely
        // on.
        using var rig = new AdsRig(s => s.StandIns.AudienceNetwork.Banner.Fill = 1, consent: 1);
        rig.Runtime.RunSeconds(0.4);
        var banner = rig.Networks.AudienceNetwork.LatestBanner!;
        Assert.Equal(AudienceBannerPosition.TOP, banner.ShownAt);
        Assert.True(banner.OnScreen);
        Assert.Contains("Banner loaded.", rig.Lines);
        // Reading from position 0 covers start-up too, so this proves the AdMob fallback was not
        // even tried.
        Assert.DoesNotContain(rig.CallsSince(0, "AdMob"), c => c.Contains("Banner"));
    }

    [Fact]
    public void A_failing_audience_network_banner_falls_to_admob_and_a_failing_admob_banner_to_the_unity_routine()
    {
        using var rig = new AdsRig(s =>
        {
            s.StandIns.UnityAds.Banner.Fill = 1;
            s.StandIns.UnityAds.Banner.LoadLatencySeconds = 1.2;
        }, consent: 1);
        // The start-up request falls between 0.25 s and 0.4 s: the call list below still begins
        // with CreateBanner, while the test above has its banner up by 0.4 s. A longer first run
        // would push the opening calls in front of the mark.
        rig.Runtime.RunSeconds(0.25);
        int mark = rig.Mark;
        rig.Runtime.RunSeconds(2);

        Assert.Equal(
        [
            "AudienceNetwork.CreateBanner(fb-banner, BannerHeight50)", "AudienceNetwork.Register(banner, AdsManager)", "AudienceNetwork.Load(banner)",
            "AdMob.CreateBanner(admob-banner, SmartBanner, Top)", "AdMob.Load(banner, npa=0)", "AdMob.Show(banner)",
            // Polled every 0.5 s until the placement arrives at 1.2 s.
            "UnityAds.IsReady(Banner)", "UnityAds.IsReady(Banner)", "UnityAds.IsReady(Banner)",
            "UnityAds.SetBannerPosition(TOP_CENTER)", "UnityAds.ShowBanner(Banner)",
        ], rig.CallsSince(mark));
        // The failure clears the static reference, whereas HideBanner leaves it set after
        // disposing the banner.
        Assert.Null(AdsManager.adView_FBbanner);
        Assert.True(rig.Networks.UnityAds.BannerVisible);
        Assert.Contains("Banner failed to load with error: No fill", rig.Lines);
        Assert.Contains("HandleFailedToReceiveAd event received with message: No fill.", rig.Lines);
        Assert.Contains("Show_Unity_BannerWhenReady At Adsmanager", rig.Lines);
    }

    [Fact]
    public void Without_the_admob_banner_flag_a_failed_audience_network_banner_goes_straight_to_unity()
    {
        using var rig = new AdsRig(consent: 1, manager: m => m.EnableAdmob_Banner = false);
        rig.Runtime.RunSeconds(0.4);
        Assert.DoesNotContain(rig.CallsSince(0), c => c.StartsWith("AdMob.CreateBanner"));
        Assert.Contains("UnityAds.IsReady(Banner)", rig.CallsSince(0));
    }

    [Fact]
    public void The_unity_polling_routine_is_held_while_the_time_scale_is_zero()
    {
        // Undecided consent: no banner start-up runs a routine of its own.
        using var rig = new AdsRig().Started();
        int mark = rig.Mark;
        // StartRoutine runs the routine up to its first wait at once, so one poll is counted
        // before a frame has passed.
        rig.Manager.StartRoutine(rig.Manager.Show_Unity_BannerWhenReady());
        int Polls() => rig.CallsSince(mark).Count(c => c == "UnityAds.IsReady(Banner)");
        Assert.Equal(1, Polls());

        rig.Runtime.RunSeconds(0.51);
        Assert.Equal(2, Polls());
        rig.Runtime.Time.TimeScale = 0;
        // The half-second wait counts scaled time, so 600 frames at scale zero add no poll. Back
        // at scale one, 1.01 s holds two more waits and the count goes from 2 to 4.
        rig.Runtime.RunFrames(600);
        Assert.Equal(2, Polls());
        rig.Runtime.Time.TimeScale = 1;
        rig.Runtime.RunSeconds(1.01);
        Assert.Equal(4, Polls());
    }

    [Fact]
    public void The_unity_routine_with_unity_disabled_ends_after_one_frame_without_a_call()
    {
        using var rig = new AdsRig(consent: 1).Started();
        rig.Manager.Enable_UnityAdNetwork = false;
        int mark = rig.Mark;
        int routines = rig.Runtime.Scheduler.RoutineCount;
        rig.Manager.StartRoutine(rig.Manager.Show_Unity_BannerWhenReady());
        // The disabled routine still waits one frame before it ends, so it is counted here and
        // gone after the frames below.
        Assert.Equal(routines + 1, rig.Runtime.Scheduler.RoutineCount);
        rig.Frames(2);
        Assert.Equal(routines, rig.Runtime.Scheduler.RoutineCount);
        Assert.Empty(rig.CallsSince(mark));
    }

    [Fact]
    public void Gameplay_hides_every_banner_and_the_menu_brings_the_preferred_one_back()
    {
        using var rig = new AdsRig(s =>
        {
            s.StandIns.AudienceNetwork.Banner.Fill = 1;
            s.StandIns.UnityAds.Banner.Fill = 1;
        }, consent: 1);
        rig.Runtime.RunSeconds(0.4);
        // Brings the other two networks in beside the Audience Network banner from start-up. AdMob
        // has no fill here, but its request leaves a banner object behind, and that is enough for
        // HideBanner to call Hide on it.
        rig.Manager.RequestBanner_Admob();
        rig.Manager.StartRoutine(rig.Manager.Show_Unity_BannerWhenReady());
        rig.Frames(2);

        int mark = rig.Mark;
        rig.Manager.HideBanner();
        Assert.Equal(
            ["AdMob.Hide(banner)", "AudienceNetwork.Dispose(banner)", "UnityAds.IsBannerLoaded", "UnityAds.HideBanner"],
            rig.CallsSince(mark));
        Assert.Equal(0, rig.Networks.Screen.BannerCount);
        // Hiding disposes this banner but keeps the reference, which is why the ShowBanner below
        // starts with a second Dispose before it creates a new one. Unity's banner is only hidden
        // and stays loaded.
        Assert.NotNull(AdsManager.adView_FBbanner);
        Assert.True(rig.Networks.UnityAds.BannerLoaded);

        mark = rig.Mark;
        rig.Manager.ShowBanner();
        // The new banner has to load before it can be shown; these frames let the load finish so
        // that Show is in the list.
        rig.Frames(2);
        Assert.Equal(
            ["AudienceNetwork.Dispose(banner)", "AudienceNetwork.CreateBanner(fb-banner, BannerHeight50)", "AudienceNetwork.Register(banner, AdsManager)",
             "AudienceNetwork.Load(banner)", "AudienceNetwork.Show(banner, TOP)"],
            rig.CallsSince(mark));
    }

    [Fact]
    public void Show_banner_by_flag_order_shows_the_existing_admob_banner_or_the_loaded_unity_one()
    {
        using var rig = new AdsRig(s => s.StandIns.UnityAds.Banner.Fill = 1, consent: 1, manager: m =>
        {
            m.EnableFaceBook_Banner = false;
            m.EnableAdmob_Banner = true;
        }).Started();
        // Only the AdMob flag and no AdMob banner ever requested: nothing to show.
        int mark = rig.Mark;
        rig.Manager.ShowBanner();
        Assert.Empty(rig.CallsSince(mark));

        // With the AdMob flag clear the choice moves on to Unity. The routine loads and shows that
        // banner, and Show_UnityBanner(false) hides it again, so that the visibility checked at
        // the end can only come from ShowBanner.
        rig.Manager.EnableAdmob_Banner = false;
        rig.Manager.StartRoutine(rig.Manager.Show_Unity_BannerWhenReady());
        rig.Manager.Show_UnityBanner(false);
        mark = rig.Mark;
        rig.Manager.ShowBanner();
        Assert.Equal(["UnityAds.IsBannerLoaded", "UnityAds.ShowBanner"], rig.CallsSince(mark));
        Assert.True(rig.Networks.UnityAds.BannerVisible);
    }

    [Fact]
    public void With_every_banner_flag_clear_initialise_and_show_only_log()
    {
        using var rig = new AdsRig(consent: 1, manager: m =>
        {
            m.EnableFaceBook_Banner = false;
            m.EnableAdmob_Banner = false;
            m.EnableUnity_Banner = false;
        }).Started();
        // Lets the start-up banner step pass first, so that its log line is not counted among the
        // two expected below.
        rig.Runtime.RunSeconds(0.5);
        int mark = rig.Mark, lines = rig.Lines.Count;
        rig.Manager.InitializeBanner();
        rig.Manager.ShowBanner();
        rig.Frames(60);
        Assert.Empty(rig.CallsSince(mark));
        Assert.Equal(["InitializeBanner At Adsmanager", "ShowBanner At Adsmanager"], rig.Lines[lines..]);
    }
}
