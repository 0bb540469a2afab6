using DockyardHaul.Ads.Networks;
using DockyardHaul.Ads.Settings;
using DockyardHaul.Content.Ads;

namespace DockyardHaul.Content;

/// <summary>
/// Build index 0: the splash picture, the consent dialog and the ad manager. Once the consent answer is known the
/// manager hands over to the next scene by build index; an undecided run stays here.
/// </summary>
public static class OpeningScene
{
    public static void Build(Runtime runtime)
    {
        var settings = AdsSettingsFile.For(runtime);
        AdNetworks.For(runtime);
        var (splash, dialog) = OpeningScreen.Build(runtime);
        AdsManagerObject.Build(runtime, settings, splash, dialog);
    }
}
