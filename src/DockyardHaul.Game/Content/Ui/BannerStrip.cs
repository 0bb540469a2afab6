using DockyardHaul.Ads;
using DockyardHaul.Ads.Networks;
using DockyardHaul.Game;
using Keel.UI;

namespace DockyardHaul.Content.Ui;

/// <summary>
/// Where the ad layer's banner strip sits on the menu screens, so that they keep their controls out of it. The strip
/// is 50 reference pixels high across the top or the bottom of the screen; its side comes from the ad manager's
/// banner positions (top unless every banner network is set to the bottom). Read once when a screen is built.
/// </summary>
public static class BannerStrip
{
    /// <summary>Height of the strip in reference pixels, as the ad layer draws it.</summary>
    public const float Height = 50f;

    /// <summary>True when banners appear at the bottom of the screen rather than the top.</summary>
    public static bool AtBottom(Runtime runtime)
    {
        if (AdRequests.Of(runtime) is not AdsManager ads) return false;
        return ads.FB_BannerAdViewPosition == AudienceBannerPosition.BOTTOM
            && ads.Admob_BannerPosition is AdmobBannerPosition.Bottom or AdmobBannerPosition.BottomLeft or AdmobBannerPosition.BottomRight
            && ads.unity_BannerPosition is UnityBannerPosition.BOTTOM_LEFT or UnityBannerPosition.BOTTOM_CENTER or UnityBannerPosition.BOTTOM_RIGHT;
    }

    /// <summary>
    /// A group filling <paramref name="parent"/> except the banner strip: a screen lays out its controls in it
    /// exactly as it would in the whole screen.
    /// </summary>
    public static SceneObject SafeArea(Runtime runtime, Transform parent)
    {
        var obj = new SceneObject(runtime, "BannerSafeArea", parent);
        var rect = obj.AddComponent<UiRect>().Stretch();
        rect.Size = new Vector2(0, -Height);
        rect.Position = new Vector2(0, AtBottom(runtime) ? Height / 2f : -Height / 2f);
        return obj;
    }
}
