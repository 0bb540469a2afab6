/*
 * Checks how AdsManager finds, shows and reloads rewarded videos. The availability check and the
 * show use different orders: the check begins with AppLovin and asks Audience Network last, while
 * the show prefers Audience Network. A check that finds nothing reloads four networks, but a show
 * that finds nothing leaves them alone. The other tests follow a single video through its events,
 * its reward notice and its close. Those that need a video ready straight after Started() set
 * RewardedVideoActive as well as a fill.
 */
using DockyardHaul.Ads;
using DockyardHaul.Ads.Networks;
using Keel.Scenes;

namespace DockyardHaul.Game.Tests.Ads;

public class RewardedTests
{
    [Fact]
    public void Nothing_ready_asks_in_check_order_then_reloads_all_four_in_their_order()
    {
        using var rig = new AdsRig(consent: 1).Started();
        int mark = rig.Mark, lines = rig.Lines.Count;

        // Asking is not free of effects: a false answer also starts the reloads. Of the eleven
        // calls below the first two are questions and the other nine are reloads.
        Assert.False(rig.Manager.CheckRewardedVideoIsAvailable());
        Assert.Equal(
        [
            "AppLovin.IsRewardedVideoReady", "UnityAds.IsReady(rewardedVideo)",
            "AppLovin.InitializeSdk", "AppLovin.SetEventReceiver(ApplovinCustomEvents)", "AppLovin.LoadRewardedVideo",
            "AdMob.CreateRewardedAd(admob-reward)", "AdMob.Load(rewarded, npa=0)",
            "UnityAds.Initialize(unity-game, testMode=False)",
            "AudienceNetwork.CreateRewardedVideo(fb-reward)", "AudienceNetwork.Register(rewarded video, AdsManager)", "AudienceNetwork.Load(rewarded video)",
        ], rig.CallsSince(mark));
        // The AdMob and Audience Network checks make no network call, so the full check order of
        // AppLovin, AdMob, Unity and Audience Network can be seen only in these lines.
        Assert.Equal(
        [
            "CheckRewardedVideoIsAvailable At Adsmanager", "Check_ApplovinRewardedVideo At Adsmanager", "Check_ShowAdmob_RewardAd At Adsmanager",
            "Check_Unity_RewardAd At Adsmanager", "Check_FB_RewardedVideo At Adsmanager", "InitApplovin RewardedVideo At Adsmanager",
            "Request_Admob_RewardAdVideo At Adsmanager", "InitUnityAd At AdsManager", "Loading rewardedVideo ad At Adsmanager",
        ], rig.Lines[lines..]);
    }

    [Fact]
    public void The_check_stops_at_applovin_while_the_show_prefers_audience_network_then_moves_on_once_it_closed()
    {
        using var rig = new AdsRig(s =>
        {
            s.StandIns.AppLovin.Rewarded.Fill = 1;
            s.StandIns.AudienceNetwork.Rewarded.Fill = 1;
        }, consent: 1, manager: m => m.RewardedVideoActive = true).Started();
        Assert.True(rig.Manager.isLoaded_RewardAd_FB);
        Assert.Contains("Ad loaded and is valid. Click show to present!", rig.Lines);

        int mark = rig.Mark;
        Assert.True(rig.Manager.CheckRewardedVideoIsAvailable());
        Assert.Equal(["AppLovin.IsRewardedVideoReady"], rig.CallsSince(mark));

        mark = rig.Mark;
        rig.Manager.ShowRewardedVideo();
        // Audience Network's readiness comes from its flag, so the show goes ahead without asking
        // any network first.
        Assert.Equal(["AudienceNetwork.Show(rewarded video)"], rig.CallsSince(mark));
        Assert.True(rig.Networks.Screen.Current!.Rewarded);
        // Cleared when the video is shown, not when it closes, so a used video is not offered
        // again.
        Assert.False(rig.Manager.isLoaded_RewardAd_FB);

        rig.Runtime.RunFrames(70);
        Assert.True(rig.Manager.didClose_Reward);
        Assert.Contains("AudienceNetwork.Dispose(rewarded video)", rig.CallsSince(mark));
        // Unlike the interstitial, a closed rewarded video is disposed without a new one being
        // requested. The flag stays false, and the next show moves on to AppLovin.
        Assert.DoesNotContain("AudienceNetwork.Load(rewarded video)", rig.CallsSince(mark));

        mark = rig.Mark;
        rig.Manager.ShowRewardedVideo();
        Assert.Equal(["AppLovin.IsRewardedVideoReady", "AppLovin.ShowRewardedVideo"], rig.CallsSince(mark));
        rig.Runtime.RunFrames(70);
        // Closing after the countdown earns the reward notice, then the hidden event loads the next video.
        Assert.Contains("Applovin Rewarded ad display", rig.Lines);
        Assert.Equal("AppLovin.LoadRewardedVideo", rig.CallsSince(mark, "AppLovin")[^1]);
    }

    [Fact]
    public void Closing_an_audience_network_video_disposes_that_video_not_a_fresher_one_loaded_while_it_played()
    {
        using var rig = new AdsRig(s => s.StandIns.AudienceNetwork.Rewarded.Fill = 1, consent: 1, manager: m => m.RewardedVideoActive = true).Started();
        rig.Manager.Show_FB_RewardedVideo();
        var playing = rig.Networks.AudienceNetwork.LatestRewarded!;
        // Replaces the static field while the first video is still playing. The close handler must
        // therefore act on the video it belongs to; going through the field would destroy the
        // fresh one and leave the flag true for a video that is gone.
        rig.Manager.LoadRewardedVideo_FB();
        rig.Runtime.RunFrames(70);

        Assert.Null(rig.Networks.Screen.Current);
        Assert.Equal(AdState.Destroyed, playing.State);
        var fresh = rig.Networks.AudienceNetwork.LatestRewarded!;
        Assert.Same(fresh, AdsManager.rewardedVideoAd_FB);
        Assert.Equal(AdState.Loaded, fresh.State);
        Assert.True(rig.Manager.isLoaded_RewardAd_FB);

        // The flag that says "loaded" is true: the fresh video really shows.
        rig.Manager.Show_FB_RewardedVideo();
        Assert.True(rig.Networks.Screen.Current!.Rewarded);
    }

    [Fact]
    public void Show_order_tries_each_network_in_turn_and_does_nothing_when_none_is_ready()
    {
        using var rig = new AdsRig(consent: 1).Started();
        int mark = rig.Mark;
        rig.Manager.ShowRewardedVideo();
        // Audience Network and AdMob are passed over without a recorded call. No reload follows,
        // in contrast to the availability check.
        Assert.Equal(["AppLovin.IsRewardedVideoReady", "UnityAds.IsReady(rewardedVideo)"], rig.CallsSince(mark));
        Assert.Null(rig.Networks.Screen.Current);
    }

    [Fact]
    public void Per_network_shows_without_an_ad_log_request_or_fail_as_their_network_does()
    {
        using var rig = new AdsRig(consent: 1).Started();
        int mark = rig.Mark;
        rig.Manager.Show_FB_RewardedVideo();
        rig.Manager.ShowAdmob_RewardAd();
        rig.Manager.ShowUnity_RewardAd();
        rig.Frames(2);

        Assert.Contains("Ad not loaded. Click load to request an ad.", rig.Lines);
        // Audience Network only logs, so the first call is AdMob requesting a new ad. Unity
        // attempts the show without asking whether it is ready, and the failure comes back through
        // its listener.
        Assert.Equal(["AdMob.CreateRewardedAd(admob-reward)", "AdMob.Load(rewarded, npa=0)", "UnityAds.Show(rewardedVideo)"], rig.CallsSince(mark)[..3]);
        // Unity reports the failed show, and its listener re-initialises Unity Ads.
        Assert.Contains("The ad did not finish due to an error.", rig.Lines);
        Assert.Contains("UnityAds.Initialize(unity-game, testMode=False)", rig.CallsSince(mark));
    }

    [Fact]
    public void An_admob_rewarded_view_ends_with_its_reward_notice_and_changes_no_progress()
    {
        using var rig = new AdsRig(s => s.StandIns.Admob.Rewarded.Fill = 1, consent: 1, manager: m => m.RewardedVideoActive = true).Started();
        // Taken after start-up, so that preferences written there do not count as a change made by
        // the ad.
        var before = rig.Runtime.Prefs.Snapshot();
        rig.Manager.ShowAdmob_RewardAd();
        rig.Runtime.RunFrames(70);

        // The reward notice has to come before the closed event, and the filter keeps the AdMob
        // rewarded lines only.
        Assert.Equal(
        [
            "HandleRewardedAdLoaded event received", "HandleRewardedAdOpening event received",
            "HandleRewardedAdRewarded event received for 1 Reward", "HandleRewardedAdClosed event received",
        ], rig.Lines.Where(l => l.StartsWith("HandleRewarded")));
        Assert.Equal(before, rig.Runtime.Prefs.Snapshot());
    }

    [Fact]
    public void A_rewarded_ad_keeps_its_close_button_hidden_until_the_countdown_ends()
    {
        using var rig = new AdsRig(s =>
        {
            s.StandIns.Admob.Rewarded.Fill = 1;
            s.StandIns.Admob.Rewarded.ShowSeconds = 3;
        }, consent: 1, manager: m => m.RewardedVideoActive = true, headless: false).Started();
        rig.Manager.ShowAdmob_RewardAd();
        var close = rig.Runtime.Find("Close");
        // Find does not return the button while it is hidden, so null here means that the player
        // cannot close the ad yet.
        Assert.Null(close);
        var countdown = rig.Runtime.Find("Countdown")!.GetComponent<Keel.UI.Label>()!;
        rig.Frames();
        Assert.Equal("Reward in 3 s", countdown.Text);

        // At about 60 frames a second this is some 3.3 s, just past the three-second countdown.
        rig.Runtime.RunFrames(200);
        // A windowed run waits for the player: the ad stays up with its close button shown.
        Assert.NotNull(rig.Networks.Screen.Current);
        var button = rig.Runtime.Find("Close")!.GetComponent<Keel.UI.Button>()!;
        Assert.True(button.Click());
        // The click ends the suspension at once, but the reward event is only delivered on the
        // next frame.
        Assert.False(rig.Runtime.Suspended);
        rig.Frames();
        Assert.Contains("HandleRewardedAdRewarded event received for 1 Reward", rig.Lines);
    }
}
