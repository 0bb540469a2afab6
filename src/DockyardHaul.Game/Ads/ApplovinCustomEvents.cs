using DockyardHaul.Ads.Networks;

namespace DockyardHaul.Ads;

/// <summary>
/// Receives AppLovin's event texts (on the object named "ApplovinCustomEvents"). Two passes, both always made: the
/// interstitial one and the rewarded one, each acting on its first match. All tests are containment tests except
/// "LOADINTERFAILED", which must be the whole text.
/// </summary>
public sealed class ApplovinCustomEvents : Behaviour, IAppLovinEventReceiver
{
    public void onAppLovinEventReceived(string ev)
    {
        ev ??= "";
        IAppLovinNetwork appLovin = AdNetworks.For(Runtime).AppLovin;

        if (ev.Contains("DISPLAYEDINTER", StringComparison.Ordinal))
        {
            Print("Applovin interstitial is shown now");
        }
        else if (ev.Contains("HIDDENINTER", StringComparison.Ordinal))
        {
            Print("Applovin interstitial was closed");
            appLovin.PreloadInterstitial();
        }
        else if (ev.Contains("LOADEDINTER", StringComparison.Ordinal))
        {
            Print("Applovin interstitial ad was successfully loaded.");
        }
        else if (ev == "LOADINTERFAILED")
        {
            Print("Applovin interstitial ad failed to load.");
        }

        if (ev.Contains("REWARDAPPROVEDINFO", StringComparison.Ordinal))
        {
            Print("Applovin Rewarded ad display");
        }
        else if (ev.Contains("LOADEDREWARDED", StringComparison.Ordinal))
        {
            Print("Applovin rewarded video was successfully loaded.");
        }
        else if (ev.Contains("LOADREWARDEDFAILED", StringComparison.Ordinal))
        {
            Print("Applovin rewarded video failed to load.");
        }
        else if (ev.Contains("HIDDENREWARDED", StringComparison.Ordinal))
        {
            Print("Applovin rewarded video was closed");
            appLovin.LoadRewardedVideo();
        }
    }

    private void Print(string line) => AdsDebugLog.Info(Runtime, line);
}
