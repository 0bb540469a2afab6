namespace DockyardHaul.Ads.Networks;

/// <summary>Audience Network banner position.</summary>
public enum AudienceBannerPosition { CUSTOM = 0, TOP = 1, BOTTOM = 2 }

/// <summary>Audience Network banner sizes; the game uses the 50-unit-high banner.</summary>
public enum AudienceAdSize { BannerHeight50 }

/// <summary>The Audience Network SDK as the game calls it.</summary>
public interface IAudienceNetwork
{
    IAudienceInterstitial CreateInterstitial(string placementId);
    IAudienceBanner CreateBanner(string placementId, AudienceAdSize size);

    /// <summary>A rewarded video without reward data (no server-side reward payload).</summary>
    IAudienceRewardedVideo CreateRewardedVideo(string placementId);
}

/// <summary>What every Audience Network ad offers.</summary>
public interface IAudienceAd
{
    /// <summary>Attaches the network's dispatcher to <paramref name="owner"/>; the ad's callbacks then arrive on the frame thread.</summary>
    void Register(SceneObject owner);

    void Load();
    void Dispose();

    Action? OnLoaded { get; set; }
    Action<string>? OnFailed { get; set; }
    Action? OnImpression { get; set; }
    Action? OnClicked { get; set; }
}

public interface IAudienceInterstitial : IAudienceAd
{
    bool Show();

    Action? OnClosed { get; set; }
    Action? OnActivityDestroyed { get; set; }
}

public interface IAudienceBanner : IAudienceAd
{
    bool Show(AudienceBannerPosition position);
}

public interface IAudienceRewardedVideo : IAudienceAd
{
    bool Show();
    bool IsValid();

    Action? OnRewardValidated { get; set; }
    Action? OnRewardNotValidated { get; set; }
    Action? OnClosed { get; set; }
    Action? OnActivityDestroyed { get; set; }
}
