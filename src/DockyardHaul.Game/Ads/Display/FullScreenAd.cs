namespace DockyardHaul.Ads.Display;

/// <summary>Where a banner strip sits on the screen.</summary>
public enum BannerSlot { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A full-screen ad as a network asks the screen to present it.</summary>
public sealed class FullScreenAd
{
    public required string Network { get; init; }

    /// <summary>"interstitial" or "rewarded video".</summary>
    public required string Format { get; init; }

    public required string Placement { get; init; }

    /// <summary>Headless runs close the ad after this many real seconds; a rewarded ad's close button waits as long.</summary>
    public double Seconds { get; init; }

    public bool Rewarded { get; init; }
    public bool TestAd { get; init; }

    /// <summary>Called once when the ad closes; true when it ran its full time (a finished rather than skipped view).</summary>
    public Action<bool>? Closed { get; init; }

    public Action? Clicked { get; init; }
}
