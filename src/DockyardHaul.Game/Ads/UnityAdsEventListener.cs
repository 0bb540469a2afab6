/*
 * Turns Unity Ads callbacks into debug log lines, with a failed show logged as a warning, and
 * hands control to AdsManager only from the finish callback.
 */
using DockyardHaul.Ads.Networks;

namespace DockyardHaul.Ads;

/// <summary>Receives the Unity Ads events; every finished, skipped or failed show re-initialises Unity Ads.</summary>
public sealed class UnityAdsEventListener : Behaviour, IUnityAdsListener
{
    /// <summary>
    /// The ids are compared case-sensitively, and a placement other than these three logs nothing.
    /// </summary>
    public void OnUnityAdsReady(string placementId)
    {
        // Fixed texts, not the manager's placement fields.
        if (placementId == "rewardedVideo") Print("Unity rewarded video is ready");
        if (placementId == "Banner") Print("Unity Banner Ad is ready");
        if (placementId == "video") Print("Unity video Ad is ready");
    }

    /// <summary>
    /// Only logs; an error reported here does not start Unity Ads again.
    /// </summary>
    public void OnUnityAdsDidError(string message) => Print("OnUnityAdsDidError : " + message);

    public void OnUnityAdsDidStart(string placementId) => Print("OnUnityAdsDidStart : " + placementId);

    public void OnUnityAdsDidFinish(string placementId, ShowResult showResult)
    {
        switch (showResult)
        {
            case ShowResult.Failed:
                AdsDebugLog.Warning(Runtime, "The ad did not finish due to an error.");
                break;
            case ShowResult.Skipped:
                Print("Skipped unity ad : " + placementId + " with result : " + showResult);
                break;
            case ShowResult.Finished:
                Print("Finished unity ad : " + placementId + " with result : " + showResult);
                break;
        }
        // Placed after the switch so that it runs whatever the result was. With no manager
        // instance the call is skipped.
        AdsManager.instance?.InitUnityAd();
    }

    private void Print(string line) => AdsDebugLog.Info(Runtime, line);
}
