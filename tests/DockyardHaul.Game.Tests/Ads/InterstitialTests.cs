/*
 * Checks how AdsManager picks, shows and reloads interstitials. The priority chooser asks the
 * networks in turn, shows the first that is ready and reloads the ones tied to that step; the
 * single-network shows instead hand over to another network when they have nothing. Expected calls
 * are written as one text joined by '|' and split before the comparison, so both content and order
 * count. The later tests run frames while an ad is up, to follow the suspended game, the close and
 * the events that come after it.
 */
using DockyardHaul.Ads;
using DockyardHaul.Ads.Networks;
using DockyardHaul.Ads.Settings;
using Keel.Scenes;

namespace DockyardHaul.Game.Tests.Ads;

public class InterstitialTests
{
    /// <summary>
    /// Call sequences that one reload leaves in the record, joined with the same '|' as the rows
    /// that embed them, so a reload expands to two or three expected calls.
    /// </summary>
    private const string AdmobReload = "AdMob.CreateInterstitial(admob-inter)|AdMob.Load(interstitial, npa=0)";
    private const string FbReload = "AudienceNetwork.CreateInterstitial(fb-inter)|AudienceNetwork.Register(interstitial, AdsManager)|AudienceNetwork.Load(interstitial)";

    /// <summary>
    /// Audience Network's readiness is a flag in the manager, so asking it leaves no call. In the
    /// "admob" row IsLoaded appears twice because the chooser asks and then ShowInterstitial_Admob
    /// asks again; "unity" likewise has IsReady from the chooser and IsReady(video) from
    /// ShowUnityAd. Reloads come after the show.
    /// </summary>
    public static TheoryData<string, string> ChooserSteps => new()
    {
        // Which network alone has an interstitial ready → what the chooser asks and does, in order.
        { "fb", "AudienceNetwork.Show(interstitial)" },
        { "admob", $"AdMob.IsLoaded(interstitial)|AdMob.IsLoaded(interstitial)|AdMob.Show(interstitial)|{AdmobReload}|{FbReload}" },
        { "applovin", $"AdMob.IsLoaded(interstitial)|AppLovin.HasPreloadedInterstitial|AppLovin.ShowInterstitial|{AdmobReload}" },
        { "unity", "AdMob.IsLoaded(interstitial)|AppLovin.HasPreloadedInterstitial|UnityAds.IsReady|UnityAds.IsReady(video)|UnityAds.Show(video)|AppLovin.PreloadInterstitial" },
        { "none", $"AdMob.IsLoaded(interstitial)|AppLovin.HasPreloadedInterstitial|UnityAds.IsReady|{FbReload}|{AdmobReload}|AppLovin.PreloadInterstitial|UnityAds.Initialize(unity-game, testMode=False)" },
    };

    [Theory]
    [MemberData(nameof(ChooserSteps))]
    public void Priority_chooser_shows_the_first_ready_network_and_reloads_what_its_step_names(string ready, string expected)
    {
        using var rig = new AdsRig(s => Ready(s, ready), consent: 1).Started();
        int mark = rig.Mark;
        rig.Manager.Show_Priority_InterStitialAd();

        Assert.Equal(expected.Split('|'), rig.CallsSince(mark));
        // The "none" row ends in reloads only, so the game must keep running with no ad on screen.
        bool shows = ready != "none";
        Assert.Equal(shows, rig.Runtime.Suspended);
        Assert.Equal(shows, rig.Networks.Screen.Current != null);
    }

    [Fact]
    public void A_shown_audience_network_interstitial_clears_its_flag_so_the_next_choice_goes_on_to_admob()
    {
        using var rig = new AdsRig(s => Ready(s, "fb"), consent: 1).Started();
        Assert.True(rig.Manager.isLoaded_Interstitial_FB);
        rig.Manager.Show_Priority_InterStitialAd();
        Assert.False(rig.Manager.isLoaded_Interstitial_FB);

        int mark = rig.Mark;
        // No frame has run since the first show, so that ad is still up; the choice rests on the
        // cleared flag alone.
        rig.Manager.Show_Priority_InterStitialAd();
        Assert.Equal("AdMob.IsLoaded(interstitial)", rig.CallsSince(mark)[0]);
    }

    [Fact]
    public void A_closed_audience_network_interstitial_is_disposed_and_a_fresh_one_is_found_by_the_next_choice()
    {
        using var rig = new AdsRig(s => Ready(s, "fb"), consent: 1).Started();
        // Kept because the close replaces the static field with a new ad, and the check below
        // needs the old object to compare with.
        var shown = AdsManager.interstitialAd_FB;
        rig.Manager.ShowInterstitial_FB();
        // Long enough for the ad to run its time, close, and have its replacement loaded.
        rig.Runtime.RunFrames(70);

        Assert.False(rig.Runtime.Suspended);
        Assert.NotSame(shown, AdsManager.interstitialAd_FB);
        Assert.Contains("AudienceNetwork.Dispose(interstitial)", rig.CallsSince(0));
        Assert.True(rig.Manager.isLoaded_Interstitial_FB);
        // With the fresh ad in place didClose reads false, so the close of the previous ad does
        // not count for the new one.
        Assert.False(rig.Manager.didClose);
        Assert.Equal(["Interstitial ad logged impression.", "Interstitial ad did close."],
            rig.Lines.Where(l => l is "Interstitial ad logged impression." or "Interstitial ad did close."));
        // The activity ended after the close, so it says nothing.
        Assert.DoesNotContain("Game should resume.", rig.Lines);

        int mark = rig.Mark;
        rig.Manager.Show_Priority_InterStitialAd();
        Assert.Equal(["AudienceNetwork.Show(interstitial)"], rig.CallsSince(mark));
    }

    [Fact]
    public void An_audience_network_activity_destroyed_before_its_close_tells_the_game_to_resume()
    {
        using var rig = new AdsRig(s => Ready(s, "fb"), consent: 1).Started();
        // Calls the handler directly on an ad that was never shown, so no close has come before
        // it.
        AdsManager.interstitialAd_FB!.OnActivityDestroyed!();
        Assert.Equal(["Interstitial activity destroyed without being closed first.", "Game should resume."], rig.Lines[^2..]);
    }

    /// <summary>
    /// Each step calls the next network before its own AdMob reload, so that reload stands last.
    /// ShowChartBoost, for example, finds nothing and caches, ShowInterstitial_Admob finds nothing
    /// and calls AppLovin, and only then does AdMob create and load a new ad. ShowInterstitial_FB
    /// is the exception: it reloads its own network before moving on.
    /// </summary>
    public static TheoryData<string, string> FallThroughChains => new()
    {
        { nameof(AdsManager.ShowChartBoost), $"Chartboost.HasInterstitial(Default)|Chartboost.CacheInterstitial(Default)|AdMob.IsLoaded(interstitial)|AppLovin.ShowInterstitial|{AdmobReload}" },
        { nameof(AdsManager.ShowInterstitial_FB), $"{FbReload}|AdMob.IsLoaded(interstitial)|AppLovin.ShowInterstitial|{AdmobReload}" },
        { nameof(AdsManager.ShowUnityAd), "UnityAds.IsReady(video)|AppLovin.ShowInterstitial" },
        { nameof(AdsManager.ShowInterstitial_Admob), $"AdMob.IsLoaded(interstitial)|AppLovin.ShowInterstitial|{AdmobReload}" },
        { nameof(AdsManager.ShowAppLovin), "AppLovin.ShowInterstitial" },
    };

    [Theory]
    [MemberData(nameof(FallThroughChains))]
    public void With_nothing_ready_each_show_falls_through_its_chain(string operation, string expected)
    {
        using var rig = new AdsRig(consent: 1).Started();
        int mark = rig.Mark;
        // Looks the show up by name, so each operation listed above must stay public, take no
        // arguments and have no overload.
        typeof(AdsManager).GetMethod(operation)!.Invoke(rig.Manager, null);
        Assert.Equal(expected.Split('|'), rig.CallsSince(mark));
        Assert.False(rig.Runtime.Suspended);
    }

    [Fact]
    public void A_disabled_network_ends_the_chain_where_it_stands()
    {
        using var rig = new AdsRig(consent: 1, manager: m => m.Enable_AdmobAdNetwork = false).Started();
        int mark = rig.Mark;
        // The same call reaches AppLovin in the chain above. Here it stops at the AdMob step,
        // because a disabled network returns without handing on.
        rig.Manager.ShowChartBoost();
        Assert.Equal(["Chartboost.HasInterstitial(Default)", "Chartboost.CacheInterstitial(Default)"], rig.CallsSince(mark));
    }

    [Fact]
    public void Unity_default_placement_ready_but_not_video_falls_to_applovin()
    {
        using var rig = new AdsRig(s =>
        {
            s.StandIns.UnityAds.Rewarded.Fill = 1;
            // Makes the two Unity questions disagree: IsReady without a placement answers for the
            // filled rewarded one, while IsReady(video) finds nothing. The chooser therefore
            // settles on Unity, ShowUnityAd falls through to AppLovin, and the chooser still does
            // the preload that belongs to its Unity step.
            s.StandIns.UnityAds.DefaultPlacementId = "rewardedVideo";
        }, consent: 1).Started();
        int mark = rig.Mark;
        rig.Manager.Show_Priority_InterStitialAd();
        Assert.Equal(
            ["AdMob.IsLoaded(interstitial)", "AppLovin.HasPreloadedInterstitial", "UnityAds.IsReady", "UnityAds.IsReady(video)", "AppLovin.ShowInterstitial", "AppLovin.PreloadInterstitial"],
            rig.CallsSince(mark));
    }

    [Fact]
    public void A_full_screen_ad_suspends_the_game_names_its_network_and_a_headless_run_closes_it_after_its_time()
    {
        using var rig = new AdsRig(s =>
        {
            Ready(s, "admob");
            s.StandIns.Admob.Interstitial.ShowSeconds = 2;
        }, consent: 1).Started();
        double gameTime = rig.Runtime.Time.GameTime;
        rig.Manager.ShowInterstitial_Admob();

        var screen = rig.Networks.Screen;
        Assert.True(rig.Runtime.Suspended);
        Assert.Equal("AdMob", screen.Current!.Network);
        Assert.Equal("interstitial", screen.Current.Format);
        Assert.Equal(AdsRig.AdmobInter, screen.Current.Placement);

        // At about 60 frames a second the two-second ad ends near frame 120: after 110 frames it
        // is still up and game time has not moved, and 12 more carry it past the end.
        rig.Runtime.RunFrames(110);
        Assert.True(rig.Runtime.Suspended);
        Assert.Equal(gameTime, rig.Runtime.Time.GameTime);
        rig.Runtime.RunFrames(12);
        Assert.False(rig.Runtime.Suspended);
        Assert.Null(screen.Current);
        // The closed event reaches the log after the ad has left the screen, so a few more frames
        // run before the lines are read.
        rig.Frames(2);
        Assert.Equal(["HandleAdOpened event received", "HandleAdClosed event received"],
            rig.Lines.Where(l => l is "HandleAdOpened event received" or "HandleAdClosed event received"));
    }

    [Fact]
    public void A_second_full_screen_ad_is_refused_while_one_is_up()
    {
        using var rig = new AdsRig(s =>
        {
            Ready(s, "admob");
            Ready(s, "applovin");
        }, consent: 1).Started();
        rig.Manager.ShowInterstitial_Admob();
        rig.Manager.ShowAppLovin();
        rig.Frames();
        Assert.Equal("AdMob", rig.Networks.Screen.Current!.Network);
        Assert.Contains("AppLovin.message(DISPLAYFAILEDINTER)", rig.Activity.EventsSince(0));
        // The refusal does not use up the AppLovin ad; it stays loaded and can be shown later.
        Assert.Equal(AdState.Loaded, rig.Networks.AppLovin.Interstitial);
    }

    [Fact]
    public void Chartboost_asks_the_game_before_it_displays_and_caches_again_after_the_close()
    {
        using var rig = new AdsRig(s => Ready(s, "chartboost"), consent: 1, debugLog: false).Started();
        rig.Manager.ShowChartBoost();
        rig.Frames();
        Assert.Equal("Chartboost", rig.Networks.Screen.Current!.Network);
        rig.Runtime.RunFrames(70);
        Assert.Null(rig.Networks.Screen.Current);
        var events = rig.Activity.EventsSince(0, "Chartboost");
        // SkipWhile drops the caching events from start-up, so the DidCacheInterstitial at the end
        // can only come from the reload after the close.
        Assert.Equal(
            ["Chartboost.ShouldDisplayInterstitial(Default)", "Chartboost.DidDisplayInterstitial(Default)", "Chartboost.DidDismissInterstitial(Default)",
             "Chartboost.DidCloseInterstitial(Default)", "Chartboost.DidCacheInterstitial(Default)"],
            events.SkipWhile(e => !e.Contains("ShouldDisplay")));
    }

    /// <summary>
    /// Gives one network's interstitial a fill and leaves the rest without one. It has to run
    /// inside the rig's settings callback, before start-up loads the ads. A key with no case
    /// changes nothing, and the "none" row depends on that.
    /// </summary>
    internal static void Ready(AdsSettings s, string network)
    {
        var si = s.StandIns;
        switch (network)
        {
            case "fb": si.AudienceNetwork.Interstitial.Fill = 1; break;
            case "admob": si.Admob.Interstitial.Fill = 1; break;
            case "applovin": si.AppLovin.Interstitial.Fill = 1; break;
            case "unity": si.UnityAds.Interstitial.Fill = 1; break;
            case "chartboost": si.Chartboost.Interstitial.Fill = 1; break;
        }
    }
}
