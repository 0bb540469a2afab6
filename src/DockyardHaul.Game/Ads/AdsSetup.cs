using DockyardHaul.Ads.Networks;

namespace DockyardHaul.Ads;

/// <summary>What the ad layer adds to a fresh runtime: its section of the run report.</summary>
public static class AdsSetup
{
    public static void Install(Runtime runtime) => runtime.Report.Add("ads", () => AdNetworks.Report(runtime));
}
