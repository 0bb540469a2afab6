/*
 * Defines the contract between the game and AdMob: a network object makes interstitials, banners
 * and rewarded ads, and each of those is then driven by its own calls. A load returns nothing to
 * its caller; the outcome comes back through the loaded or failed-to-load event, so a handler must
 * be attached before that event arrives. Banners and interstitials take their events from one
 * shared interface, while rewarded ads declare their own set, which adds a failed show and the
 * earned reward.
 */
namespace DockyardHaul.Ads.Networks;

/// <summary>AdMob banner placement on screen.</summary>
public enum AdmobBannerPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

/// <summary>AdMob banner sizes; the game only uses the smart banner (full width).</summary>
public enum AdmobAdSize { SmartBanner }

/// <summary>An AdMob ad request: only string extras ("npa" carries the consent answer).</summary>
public sealed class AdmobRequest(IReadOnlyDictionary<string, string> extras)
{
    public IReadOnlyDictionary<string, string> Extras { get; } = extras;

    /// <summary>
    /// One extra npa with value 1 gives "npa=1", further extras follow after a comma, and no extras
    /// give an empty string.
    /// </summary>
    public override string ToString() => string.Join(",", Extras.Select(static e => e.Key + "=" + e.Value));
}

public sealed class AdmobFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

public sealed class AdmobReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>The AdMob SDK as the game calls it.</summary>
public interface IAdmobNetwork
{
    void Initialize(string appId);
    IAdmobInterstitial CreateInterstitial(string unitId);
    IAdmobBanner CreateBanner(string unitId, AdmobAdSize size, AdmobBannerPosition position);
    IAdmobRewardedAd CreateRewardedAd(string unitId);
}

/// <summary>Events shared by AdMob banners and interstitials.</summary>
public interface IAdmobViewEvents
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdmobFailedEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;
}

public interface IAdmobInterstitial : IAdmobViewEvents
{
    void Load(AdmobRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

public interface IAdmobBanner : IAdmobViewEvents
{
    void Load(AdmobRequest request);
    void Show();
    void Hide();
    void Destroy();
}

public interface IAdmobRewardedAd
{
    void Load(AdmobRequest request);
    bool IsLoaded();
    void Show();

    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdmobFailedEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    /// <summary>
    /// Answers a Show that could not put the ad up; the shared banner and interstitial events have
    /// no counterpart.
    /// </summary>
    event EventHandler<AdmobFailedEventArgs>? OnAdFailedToShow;
    event EventHandler<AdmobReward>? OnUserEarnedReward;
    event EventHandler<EventArgs>? OnAdClosed;
}
