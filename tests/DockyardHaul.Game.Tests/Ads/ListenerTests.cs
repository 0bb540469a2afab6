/*
 * Checks what the network listeners log and which calls they make in answer to an event, and what
 * the AdsButtoncalling buttons do. The listeners are reached in three ways: AppLovin's through a
 * named scene object, Unity's through the manager, and Chartboost's through its static instance.
 * Most tests call a listener directly and compare the log lines and network calls added since a
 * saved position; a few show an ad and let the network raise the event itself.
 */
using DockyardHaul.Ads;
using DockyardHaul.Ads.Networks;
using Keel.Scenes;

namespace DockyardHaul.Game.Tests.Ads;

public class ListenerTests
{
    /// <summary>
    /// One pass looks for interstitial events and another for rewarded ones, so a text holding both
    /// kinds logs two lines and may make two calls. Containment lets "xLOADEDINTERx" match.
    /// LOADINTERFAILED is the exact one: with ": no fill" added it matches nothing.
    /// </summary>
    [Theory]
    [InlineData("HIDDENINTER", "Applovin interstitial was closed", "AppLovin.PreloadInterstitial")]
    [InlineData("DISPLAYEDINTER", "Applovin interstitial is shown now", "")]
    [InlineData("xLOADEDINTERx", "Applovin interstitial ad was successfully loaded.", "")]
    [InlineData("LOADINTERFAILED", "Applovin interstitial ad failed to load.", "")]
    [InlineData("LOADINTERFAILED: no fill", "", "")]
    [InlineData("HIDDENREWARDED", "Applovin rewarded video was closed", "AppLovin.LoadRewardedVideo")]
    [InlineData("REWARDAPPROVEDINFO|1|coins", "Applovin Rewarded ad display", "")]
    [InlineData("LOADREWARDEDFAILED", "Applovin rewarded video failed to load.", "")]
    [InlineData("DISPLAYEDINTER+LOADEDREWARDED", "Applovin interstitial is shown now|Applovin rewarded video was successfully loaded.", "")]
    [InlineData("HIDDENINTER+HIDDENREWARDED", "Applovin interstitial was closed|Applovin rewarded video was closed", "AppLovin.PreloadInterstitial|AppLovin.LoadRewardedVideo")]
    [InlineData("SOMETHINGELSE", "", "")]
    public void Applovin_events_make_two_passes_of_containment_tests_with_one_exact_match(string ev, string lines, string calls)
    {
        using var rig = new AdsRig(consent: 1).Started();
        // AppLovin addresses its messages to an object by name, so the component has to sit on the
        // object with exactly this name.
        var receiver = rig.Runtime.Find(AdsManager.AppLovinReceiverObjectName)!.GetComponent<ApplovinCustomEvents>()!;
        int mark = rig.Mark, before = rig.Lines.Count;
        receiver.onAppLovinEventReceived(ev);
        Assert.Equal(Split(lines), rig.Lines[before..]);
        Assert.Equal(Split(calls), rig.CallsSince(mark));
    }

    [Fact]
    public void Applovin_delivers_its_messages_to_the_named_object_and_a_closed_interstitial_preloads_the_next()
    {
        using var rig = new AdsRig(s => s.StandIns.AppLovin.Interstitial.Fill = 1, consent: 1).Started();
        Assert.Contains("Applovin interstitial ad was successfully loaded.", rig.Lines);
        rig.Manager.ShowAppLovin();
        // Taken after the show, so that the single expected call is the preload made when the ad
        // closes.
        int mark = rig.Mark;
        rig.Runtime.RunFrames(70);
        Assert.Equal(["AppLovin.PreloadInterstitial"], rig.CallsSince(mark, "AppLovin"));
        Assert.Equal(AdState.Loaded, rig.Networks.AppLovin.Interstitial);
    }

    /// <summary>
    /// The value 7 lies outside the enum: it matches no kind and logs nothing, yet Unity is still
    /// initialised again.
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Failed, "The ad did not finish due to an error.")]
    [InlineData(ShowResult.Skipped, "Skipped unity ad : video with result : Skipped")]
    [InlineData(ShowResult.Finished, "Finished unity ad : video with result : Finished")]
    [InlineData((ShowResult)7, "")]
    public void Unity_show_results_are_logged_by_kind_and_always_reinitialise_unity(ShowResult result, string line)
    {
        using var rig = new AdsRig().Started();
        var listener = rig.Manager.unityAdEventListener!;
        int mark = rig.Mark, before = rig.Lines.Count, warnings = rig.Log.Warnings;
        listener.OnUnityAdsDidFinish("video", result);
        // For the unknown result the joined text is "|InitUnityAd At AdsManager"; Split drops the
        // empty piece and leaves one expected line.
        Assert.Equal(Split(line + "|InitUnityAd At AdsManager"), rig.Lines[before..]);
        // A failed show is the one result logged as a warning, so the other three must leave the
        // count as it was.
        Assert.Equal(result == ShowResult.Failed ? warnings + 1 : warnings, rig.Log.Warnings);
        Assert.Equal(["UnityAds.Initialize(unity-game, testMode=False)"], rig.CallsSince(mark));
    }

    [Theory]
    [InlineData("rewardedVideo", "Unity rewarded video is ready")]
    [InlineData("Banner", "Unity Banner Ad is ready")]
    [InlineData("video", "Unity video Ad is ready")]
    [InlineData("Video", "")]
    public void Unity_ready_compares_with_the_fixed_placement_texts(string placement, string line)
    {
        // Sets the manager's own video placement to "Video" to show that the listener ignores it:
        // "video" is still recognised and "Video" logs nothing.
        using var rig = new AdsRig(manager: m => m.Unity_Android_Video_PlacementId = "Video").Started();
        int before = rig.Lines.Count;
        rig.Manager.unityAdEventListener!.OnUnityAdsReady(placement);
        Assert.Equal(Split(line), rig.Lines[before..]);
    }

    [Fact]
    public void A_skipped_unity_video_is_reported_when_the_player_closes_it_early()
    {
        using var rig = new AdsRig(s =>
        {
            s.StandIns.UnityAds.Interstitial.Fill = 1;
            s.StandIns.UnityAds.Interstitial.ShowSeconds = 5;
        }, consent: 1, headless: false).Started();
        // The five-second ad is closed after 30 frames, far short of its time, which makes the
        // result Skipped. The rig is not headless, so the ad would not close by itself.
        rig.Manager.ShowUnityAd();
        rig.Frames(30);
        rig.Networks.Screen.CloseFullScreen();
        rig.Frames(2);
        Assert.Contains("Skipped unity ad : video with result : Skipped", rig.Lines);
        Assert.Contains("OnUnityAdsDidStart : video", rig.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Chartboost_should_display_questions_are_always_answered_yes(bool debugLog)
    {
        using var rig = new AdsRig(debugLog: debugLog).Started();
        var listener = ChartboostEvent.instance!;
        int before = rig.Lines.Count;
        Assert.True(listener.shouldDisplayInterstitial(ChartboostLocation.Default));
        Assert.True(listener.shouldDisplayRewardedVideo(ChartboostLocation.Default));
        // The debug flag controls only the logging; both answers are true either way.
        Assert.Equal(debugLog ? ["shouldDisplayInterstitial @Default : True", "shouldDisplayRewardedVideo @Default : True"] : [], rig.Lines[before..]);
    }

    [Fact]
    public void Chartboost_listener_holds_its_nineteen_subscriptions_only_while_enabled()
    {
        using var rig = new AdsRig().Started();
        var chartboost = rig.Networks.Chartboost;
        Assert.Equal(19, chartboost.SubscriberCount());
        ChartboostEvent.instance!.Enabled = false;
        Assert.Equal(0, chartboost.SubscriberCount());
        ChartboostEvent.instance!.Enabled = true;
        // Enabling again must give 19 and not 38, which would mean the earlier handlers had not
        // been removed.
        Assert.Equal(19, chartboost.SubscriberCount());
    }

    [Fact]
    public void Chartboost_lines_name_locations_and_error_codes()
    {
        using var rig = new AdsRig().Started();
        var l = ChartboostEvent.instance!;
        int before = rig.Lines.Count;
        l.didInitialize(false);
        l.didFailToLoadInterstitial(ChartboostLocation.Default, ChartboostImpressionError.NoAdFound);
        l.didFailToRecordClick(ChartboostLocation.Default, ChartboostClickError.UriInvalid);
        l.didCompleteRewardedVideo(ChartboostLocation.Named("Level"), 25);
        // Adds no line: six handlers are called here but five lines are expected.
        l.didPauseClickForConfirmation();
        l.willDisplayVideo(ChartboostLocation.Default);
        Assert.Equal(
        [
            "didInitialize: False", "didFailToLoadInterstitial: NoAdFound at location Default", "didFailToRecordClick: UriInvalid at location: Default",
            "didCompleteRewardedVideo: reward 25 at location Level", "willDisplayVideo: Default",
        ], rig.Lines[before..]);
    }

    [Fact]
    public void A_failed_admob_banner_with_unity_disabled_logs_and_its_routine_ends_after_a_frame()
    {
        using var rig = new AdsRig(consent: 1, manager: m =>
        {
            m.EnableFaceBook_Banner = false;
            m.Enable_UnityAdNetwork = false;
        });
        // Audience Network's banner is off, so start-up goes to AdMob, which has no fill and
        // starts the Unity routine. With Unity disabled that routine makes no call and has ended
        // by the time the count is read.
        rig.Runtime.RunSeconds(0.4);
        Assert.Contains("HandleFailedToReceiveAd event received with message: No fill.", rig.Lines);
        Assert.Empty(rig.CallsSince(0, "UnityAds"));
        Assert.Equal(0, rig.Runtime.Scheduler.RoutineCount);
    }

    [Theory]
    [InlineData(nameof(AdsButtoncalling.OnAdmobToggle), nameof(AdsManager.Enable_AdmobAdNetwork))]
    [InlineData(nameof(AdsButtoncalling.OnUnityToggle), nameof(AdsManager.Enable_UnityAdNetwork))]
    [InlineData(nameof(AdsButtoncalling.OnApplovinToggle), nameof(AdsManager.Enable_ApplovinAdNetwork))]
    [InlineData(nameof(AdsButtoncalling.OnChartboostToggle), nameof(AdsManager.Enable_ChartboostAdNetwork))]
    [InlineData(nameof(AdsButtoncalling.OnFacebookToggle), nameof(AdsManager.Enable_FaceBookAdNetwork))]
    public void Each_toggle_flips_its_network_flag_and_twice_restores_it(string toggle, string flag)
    {
        using var rig = new AdsRig().Started();
        var facade = rig.Runtime.FindObjectOfType<AdsButtoncalling>()!;
        // Flag and toggle are both found by name through reflection, so the flags must remain
        // public fields and the toggles public methods without parameters.
        var field = typeof(AdsManager).GetField(flag)!;
        void Press() => typeof(AdsButtoncalling).GetMethod(toggle)!.Invoke(facade, null);

        Press();
        Assert.False((bool)field.GetValue(rig.Manager)!);
        Press();
        Assert.True((bool)field.GetValue(rig.Manager)!);
    }

    [Fact]
    public void Facade_scene_buttons_move_one_build_index_either_way()
    {
        using var rig = new AdsRig().Started();
        var facade = rig.Runtime.FindObjectOfType<AdsButtoncalling>()!;
        facade.NextScene();
        // The scene change takes effect on a later frame, so the index is read only after one has
        // run.
        rig.Frames();
        Assert.Equal(1, rig.Runtime.Scenes.ActiveIndex);
        facade.PrevScene();
        rig.Frames();
        Assert.Equal(0, rig.Runtime.Scenes.ActiveIndex);
        // The manager outlives both scene changes instead of being replaced by a new one.
        Assert.Same(rig.Manager, AdsManager.instance);
    }

    /// <summary>
    /// Turns an InlineData text into the expected list, since attribute arguments cannot hold a
    /// built-up list of lines. An empty text means that nothing is expected. The separator also
    /// means that a log line containing '|' cannot be written in a row.
    /// </summary>
    private static string[] Split(string joined) => joined.Length == 0 ? [] : joined.Split('|', StringSplitOptions.RemoveEmptyEntries);
}
