using DockyardHaul.Ads.Display;
using DockyardHaul.Ads.Inspector;
using DockyardHaul.Ads.Settings;
using Keel.UI;

namespace DockyardHaul.Ads.Networks;

/// <summary>
/// The five network stand-ins of a run and the object they live on: the event pump, the ad screen and the inspector,
/// kept across scene loads. Created on first use with the run's ad settings.
/// </summary>
public sealed class AdNetworks
{
    public const string HostName = "AdNetworks";

    private AdNetworks(Runtime runtime, AdsSettings settings)
    {
        Runtime = runtime;
        Host = new SceneObject(runtime, HostName);
        Host.KeepAcrossLoads();
        var pump = Host.AddComponent<AdEventPump>();
        pump.Queue = Queue;

        var screenObject = new SceneObject(runtime, "AdScreen", Host.Transform);
        screenObject.AddComponent<Canvas>().SortOrder = AdScreen.SortOrder;
        Screen = screenObject.AddComponent<AdScreen>();

        var context = new StandInContext(runtime, Activity, Queue, Screen);
        var standIns = settings.StandIns;
        Admob = new AdmobStandIn(context, standIns.Admob);
        AudienceNetwork = new AudienceNetworkStandIn(context, standIns.AudienceNetwork);
        UnityAds = new UnityAdsStandIn(context, standIns.UnityAds);
        AppLovin = new AppLovinStandIn(context, standIns.AppLovin, settings.AppLovinSdkKey);
        Chartboost = new ChartboostStandIn(context, standIns.Chartboost);

        var inspectorObject = new SceneObject(runtime, "AdInspector", Host.Transform);
        inspectorObject.AddComponent<Canvas>().SortOrder = AdInspector.SortOrder;
        var inspector = inspectorObject.AddComponent<AdInspector>();
        inspector.Networks = this;
    }

    public Runtime Runtime { get; }
    public SceneObject Host { get; }
    public AdActivityLog Activity { get; } = new();
    public AdEventQueue Queue { get; } = new();
    public AdScreen Screen { get; }
    public AdmobStandIn Admob { get; }
    public AudienceNetworkStandIn AudienceNetwork { get; }
    public UnityAdsStandIn UnityAds { get; }
    public AppLovinStandIn AppLovin { get; }
    public ChartboostStandIn Chartboost { get; }

    public IEnumerable<NetworkJournal> Journals =>
        [Admob.Journal, AudienceNetwork.Journal, UnityAds.Journal, AppLovin.Journal, Chartboost.Journal];

    /// <summary>The networks of this run, created with the run's settings on first use.</summary>
    public static AdNetworks For(Runtime runtime) =>
        runtime.Services.GetOrCreate(() => new AdNetworks(runtime, AdsSettingsFile.For(runtime)));

    /// <summary>The report section: per network whether it was started up and every operation called on it.</summary>
    public static object Report(Runtime runtime)
    {
        var networks = runtime.Services.Get<AdNetworks>();
        var section = new Dictionary<string, object>();
        if (networks == null) return section;
        foreach (var j in networks.Journals) section[j.Network] = j.Report();
        return section;
    }
}
