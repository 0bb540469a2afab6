using Keel.Scenes;
using DockyardHaul.Ads;
using DockyardHaul.Ads.Networks;
using DockyardHaul.Ads.Settings;
using Keel.Diagnostics;
using Keel.Platform;

namespace DockyardHaul.Game.Tests.Ads;

/// <summary>
/// A runtime with the game installed and the opening scene loaded, over stand-ins that by default never fill and
/// answer at once (tests opt in to what should load). The manager has been created but not started: the first
/// frame starts it.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const string AdmobApp = "admob-app";
    public const string AdmobBanner = "admob-banner";
    public const string AdmobInter = "admob-inter";
    public const string AdmobReward = "admob-reward";
    public const string FbBanner = "fb-banner";
    public const string FbInter = "fb-inter";
    public const string FbReward = "fb-reward";
    public const string UnityGame = "unity-game";

    public AdsRig(Action<AdsSettings>? settings = null, int? consent = null, bool debugLog = true, IPlatform? platform = null,
        Action<AdsManager>? manager = null, bool headless = true)
    {
        Log = new Log { WriteToConsole = false };
        Log.LineWritten += (_, line) => Lines.Add(line);
        Runtime = new Runtime(Log, platform: platform);
        Runtime.Headless = headless;
        Settings = QuietSettings(debugLog);
        settings?.Invoke(Settings);
        Runtime.Services.Set(Settings);
        GameSetup.Install(Runtime);
        if (consent is int c) Runtime.Prefs.SetInt(AdsManager.ConsentKey, c);
        Runtime.Scenes.LoadNow(0);
        Manager = AdsManager.instance ?? throw new InvalidOperationException("The opening scene made no ad manager.");
        manager?.Invoke(Manager);
        Networks = AdNetworks.For(Runtime);
    }

    public Runtime Runtime { get; }
    public Log Log { get; }
    public AdsSettings Settings { get; }
    public AdsManager Manager { get; }
    public AdNetworks Networks { get; }
    public AdActivityLog Activity => Networks.Activity;
    public int Mark => Activity.Mark;

    public List<string> CallsSince(int mark, string? network = null) => Activity.CallsSince(mark, network);

    /// <summary>Every log line since the runtime was made, without its level prefix.</summary>
    public List<string> Lines { get; } = new();

    public void Frames(int count = 1) => Runtime.RunFrames(count);

    /// <summary>Starts the manager and lets the zero-latency loads of start-up arrive.</summary>
    public AdsRig Started()
    {
        Frames(3);
        return this;
    }

    public void Dispose() => Runtime.Dispose();

    private static AdsSettings QuietSettings(bool debugLog)
    {
        var s = new AdsSettings { DebugLogEnable = debugLog };
        s.Admob = new AdmobIds { AppId = AdmobApp, BannerUnitId = AdmobBanner, InterstitialUnitId = AdmobInter, RewardedUnitId = AdmobReward };
        s.AudienceNetwork = new AudienceNetworkIds { BannerPlacementId = FbBanner, InterstitialPlacementId = FbInter, RewardedVideoPlacementId = FbReward };
        s.UnityAds = new UnityAdsIds { GameId = UnityGame };
        s.Chartboost = new ChartboostIds { AppId = "cb-app", AppSignature = "cb-signature" };
        var si = s.StandIns;
        foreach (var b in new[]
                 {
                     si.Admob.Banner, si.Admob.Interstitial, si.Admob.Rewarded, si.AudienceNetwork.Banner, si.AudienceNetwork.Interstitial,
                     si.AudienceNetwork.Rewarded, si.UnityAds.Banner, si.UnityAds.Interstitial, si.UnityAds.Rewarded, si.AppLovin.Interstitial,
                     si.AppLovin.Rewarded, si.Chartboost.Interstitial,
                 })
        {
            b.Fill = 0;
            b.LoadLatencySeconds = 0;
            b.ShowSeconds = 1;
        }
        return s;
    }
}

/// <summary>A platform that is one of the desktop editors (not the player's device).</summary>
internal sealed class EditorPlatform : IPlatform
{
    public string Name => "Editor";
    public bool IsDevice => false;
    public bool OpenUrl(string url) => false;
    public void Quit() => QuitRequested = true;
    public bool QuitRequested { get; private set; }
}
