using DockyardHaul.Ads.Networks;

namespace DockyardHaul.Ads;

/// <summary>
/// The ad layer's class-wide references (one of each per game process). They live in the runtime so that each test
/// runtime starts with a fresh set.
/// </summary>
internal sealed class AdsClassState
{
    public AdsManager? Manager;
    public AdmobEvent? AdmobEvent;
    public ChartboostEvent? ChartboostEvent;
    public IAdmobBanner? AdmobBanner;
    public IAdmobInterstitial? AdmobInterstitial;
    public IAdmobRewardedAd? AdmobRewarded;
    public IAudienceInterstitial? AudienceInterstitial;
    public IAudienceBanner? AudienceBanner;
    public IAudienceRewardedVideo? AudienceRewarded;

    /// <summary>The current runtime's set; an empty one when no runtime is current (nothing is kept then).</summary>
    public static AdsClassState Current =>
        Runtime.Current?.Services.GetOrCreate(static () => new AdsClassState()) ?? new AdsClassState();
}

/// <summary>The ad layer's diagnostic lines: written only while the manager's <c>debugLogEnable</c> is set.</summary>
internal static class AdsDebugLog
{
    public static bool Enabled => AdsManager.instance is { debugLogEnable: true };

    public static void Info(Runtime runtime, string line)
    {
        if (Enabled) runtime.Log.Info(line);
    }

    public static void Warning(Runtime runtime, string line)
    {
        if (Enabled) runtime.Log.Warning(line);
    }
}
