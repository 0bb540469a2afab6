using DockyardHaul.Game;
using Keel.Diagnostics;
using Keel.Physics;
using Keel.Scenes;
using Keel.Storage;

namespace DockyardHaul.Game.Tests;

/// <summary>A fresh runtime per test with the log lines kept for assertions.</summary>
public sealed class TestGame : IDisposable
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public TestGame(IPreferences? prefs = null, bool install = true, bool ads = true)
    {
        Log = new Log { WriteToConsole = false };
        Log.LineWritten += (level, text) => Lines.Add((level, text));
        Prefs = prefs ?? new MemoryPreferences();
        Runtime = new Runtime(Log, Prefs);
        if (install) GameSetup.Install(Runtime);
        if (ads) Ads = Register();
    }

    public Runtime Runtime { get; }
    public Log Log { get; }
    public IPreferences Prefs { get; }
    /// <summary>The ad requests made (null when the game runs without an ad layer).</summary>
    public RecordingAds? Ads { get; }

    private RecordingAds Register()
    {
        var ads = new RecordingAds();
        Runtime.Services.Set<IAdRequests>(ads);
        return ads;
    }

    public bool Logged(string text) => Lines.Exists(l => l.Text == text);
    public int Count(string text) => Lines.FindAll(l => l.Text == text).Count;
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Frames(int n = 1) => Runtime.RunFrames(n);
    /// <summary>Runs 1/60 s frames for <paramref name="s"/> seconds of real time (game time stops once the level freezes).</summary>
    public void Seconds(double s) => Runtime.RunFrames((int)Math.Ceiling(s * 60 - 1e-6));

    /// <summary>Makes <paramref name="other"/> touch the trigger volume <paramref name="volume"/>.</summary>
    public void Enter(SceneObject volume, SceneObject other) => volume.SendTrigger(TriggerPhase.Enter, Contacts.ColliderOf(other));

    public void Exit(SceneObject volume, SceneObject other) => volume.SendTrigger(TriggerPhase.Exit, Contacts.ColliderOf(other));

    /// <summary>An object with a collider, as the physics would hand it to a trigger.</summary>
    public SceneObject Body(string tag, int layer = 0, string name = "Body")
    {
        var obj = new SceneObject(Runtime, name) { Tag = tag, Layer = layer };
        Contacts.ColliderOf(obj);
        return obj;
    }

    public void Dispose() => Runtime.Dispose();
}

public static class Contacts
{
    public static Collider ColliderOf(SceneObject obj) => obj.GetComponent<Collider>() ?? obj.AddComponent<BoxCollider>();
}

/// <summary>The ad requests the game made, in order.</summary>
public sealed class RecordingAds : IAdRequests
{
    public readonly List<string> Calls = new();
    public void ShowBanner() => Calls.Add(nameof(ShowBanner));
    public void HideBanner() => Calls.Add(nameof(HideBanner));
    public void ShowAppLovin() => Calls.Add(nameof(ShowAppLovin));
    public void ShowInterstitial_Admob() => Calls.Add(nameof(ShowInterstitial_Admob));
    public void ShowChartBoost() => Calls.Add(nameof(ShowChartBoost));
    public void ShowUnityAd() => Calls.Add(nameof(ShowUnityAd));
    public void RateUs() => Calls.Add(nameof(RateUs));
    public void MoreApps() => Calls.Add(nameof(MoreApps));
    public void PrivacyPolicy() => Calls.Add(nameof(PrivacyPolicy));
}
