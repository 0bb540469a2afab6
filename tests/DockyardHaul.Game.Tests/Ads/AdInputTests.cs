using DockyardHaul.Content;
using Keel.Input;

namespace DockyardHaul.Game.Tests.Ads;

/// <summary>A full-screen ad owns the input while it is up.</summary>
public class AdInputTests
{
    /// <summary>
    /// Regression (play-test): Escape on the level selection's interstitial closed it and also went back a screen,
    /// so the player landed away from the level selection they had chosen.
    /// </summary>
    [Fact]
    public void Escape_closes_a_closable_ad_and_never_reaches_the_screen_beneath()
    {
        using var rig = new AdsRig(s => InterstitialTests.Ready(s, "admob"), consent: 1).Started();
        rig.Runtime.Scenes.LoadNow(SceneCatalog.LevelSelection);
        rig.Frames(3);
        Assert.NotNull(rig.Networks.Screen.Current);
        Assert.Equal("Close (Escape)", rig.Runtime.Find("Close")!.GetComponent<Keel.UI.Button>()!.Caption);

        rig.Runtime.Input.SetKey(Key.Escape, true);
        rig.Frames(1);
        Assert.Null(rig.Networks.Screen.Current);
        Assert.False(rig.Runtime.Suspended);
        rig.Frames(20); // still held after the ad went
        rig.Runtime.Input.SetKey(Key.Escape, false);
        rig.Frames(20);
        Assert.Equal(SceneCatalog.LevelSelection, rig.Runtime.Scenes.ActiveIndex);

        // The next press is the level selection's own again.
        rig.Runtime.Input.SetKey(Key.Escape, true);
        rig.Frames(120);
        Assert.Equal(SceneCatalog.VehicleSelection, rig.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void Escape_does_nothing_while_a_rewarded_ad_cannot_be_closed_yet()
    {
        using var rig = new AdsRig(s => s.StandIns.AudienceNetwork.Rewarded.Fill = 1, consent: 1, manager: m => m.RewardedVideoActive = true).Started();
        rig.Runtime.Scenes.LoadNow(SceneCatalog.LevelSelection);
        rig.Frames(3);
        rig.Networks.Screen.CloseFullScreen(); // the level selection's interstitial, if any
        rig.Manager.Show_FB_RewardedVideo();
        rig.Frames(1);
        var ad = rig.Networks.Screen.Current;
        Assert.True(ad is { Rewarded: true });

        rig.Runtime.Input.SetKey(Key.Escape, true);
        rig.Frames(3);
        Assert.Same(ad, rig.Networks.Screen.Current);
        Assert.Equal(SceneCatalog.LevelSelection, rig.Runtime.Scenes.ActiveIndex);
    }
}
