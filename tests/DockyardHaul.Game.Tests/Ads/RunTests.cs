/*
 * Plays whole runs of the game and checks what the ads leave on screen, in the log, in the run
 * report and in the inspector. The first tests build a plain Runtime through NewRuntime, with the
 * game installed over a temporary data folder, and load scene 0 themselves. The later ones use
 * AdsRig, which brings the manager, the networks and a record of their calls. Nothing moves until
 * a test runs frames or seconds, so every check depends on how much time was played before it. To
 * look at only the later part of a run, a test takes a mark on the activity record and reads the
 * calls since then.
 */
using System.Text.Json;
using DockyardHaul.Ads;
using DockyardHaul.Ads.Inspector;
using DockyardHaul.Ads.Settings;
using Keel.Diagnostics;
using Keel.Input;
using Keel.Platform;
using Keel.Scenes;
using Keel.UI;

namespace DockyardHaul.Game.Tests.Ads;

/// <summary>Whole runs as the program makes them, and what the player and the developer see of the ads.</summary>
public sealed class RunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts from an
    /// empty folder and no stored consent or settings carry over.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ads-run-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The caller owns the runtime and disposes it with using. That happens before the class's
    /// Dispose deletes the folder the runtime works in.
    /// </summary>
    private Runtime NewRuntime(Log log)
    {
        var runtime = new Runtime(log) { DataDirectory = _folder };
        GameSetup.Install(runtime);
        return runtime;
    }

    [Fact]
    public void From_an_empty_data_folder_an_undecided_run_stays_in_the_opening_scene()
    {
        var log = new Log { WriteToConsole = false };
        using var runtime = NewRuntime(log);
        runtime.Scenes.LoadNow(0);
        runtime.RunFrames(600);

        Assert.Equal(0, runtime.Scenes.ActiveIndex);
        // The fallback 99 would come back if the key were missing, so -1 shows that the run itself
        // stored the undecided state.
        Assert.Equal(-1, runtime.Prefs.GetInt(AdsManager.ConsentKey, 99));
        Assert.True(runtime.Find("GDPRDialog")!.ActiveInHierarchy);
        Assert.True(File.Exists(Path.Combine(_folder, AdsSettingsFile.FileName)));
        // Writing the settings file for the first time counts as normal, so it must not leave a
        // line in the log.
        Assert.Equal(0, log.Lines);
    }

    [Fact]
    public void With_consent_stored_before_start_the_splash_scene_is_reached_within_four_seconds()
    {
        var log = new Log { WriteToConsole = false };
        using var runtime = NewRuntime(log);
        // Consent has to be stored before scene 0 loads, because a stored answer is what makes the
        // manager schedule the hand-off at its start.
        runtime.Prefs.SetInt(AdsManager.ConsentKey, 1);
        runtime.Scenes.LoadNow(0);

        int frames = 0;
        // The cap of 600 frames at 1/60 s is 10 seconds of game time. A run that never leaves
        // scene 0 then fails the assertion below instead of looping forever.
        while (runtime.Scenes.ActiveIndex == 0 && frames < 600)
        {
            runtime.Frame(1.0 / 60);
            frames++;
        }
        Assert.Equal(1, runtime.Scenes.ActiveIndex);
        // The lower bound matters too: a splash cut short of three seconds fails just as a late
        // one does.
        Assert.InRange(runtime.Time.GameTime, 3.0, 4.0);
        Assert.Equal(0, log.Errors);
        // The manager and the ad screen came along; the opening scene's splash and dialog did not.
        Assert.NotNull(AdsManager.instance);
        Assert.Null(runtime.Find("Splash"));
        Assert.NotNull(runtime.Find("AdScreen"));
    }

    [Fact]
    public void After_the_splash_the_main_menu_asks_for_its_banner()
    {
        var log = new Log { WriteToConsole = false };
        using var runtime = NewRuntime(log);
        runtime.Prefs.SetInt(AdsManager.ConsentKey, 1);
        runtime.Scenes.LoadNow(0);
        runtime.RunSeconds(4);
        Assert.Equal(1, runtime.Scenes.ActiveIndex);

        // Allows at most 1200 more frames, 20 seconds at 1/60 s, for the way from the splash scene
        // to the main menu.
        int guard = 0;
        while (runtime.Scenes.ActiveIndex != DockyardHaul.Content.SceneCatalog.MainMenu && guard++ < 1200) runtime.Frame(1.0 / 60);
        Assert.Equal(DockyardHaul.Content.SceneCatalog.MainMenu, runtime.Scenes.ActiveIndex);
        var activity = DockyardHaul.Ads.Networks.AdNetworks.For(runtime).Activity;
        // Marked only after the main menu is reached. A stored consent already causes a banner
        // request in the opening scene, and without the mark that earlier call could satisfy the
        // check.
        int mark = activity.Mark;
        runtime.RunSeconds(0.6);
        // The main menu's banner request: the preferred network (Audience Network) disposes and reloads its banner.
        Assert.Contains("AudienceNetwork.CreateBanner(000000000000000_000000000000001, BannerHeight50)", activity.CallsSince(mark));
    }

    [Fact]
    public void The_consent_dialog_buttons_answer_and_its_link_opens_the_privacy_policy()
    {
        using var rig = new AdsRig().Started();
        var platform = (DesktopPlatform)rig.Runtime.Platform;
        Assert.True(Button(rig, "PrivacyPolicy").Click());
        Assert.Equal([rig.Manager.PrivacyPloicyURL], platform.OpenedLinks);

        Assert.True(Button(rig, "Refuse").Click());
        // The undecided run had stored -1, so the 0 read here comes from the click on Refuse.
        Assert.Equal(0, rig.Runtime.Prefs.GetInt(AdsManager.ConsentKey));
        Assert.False(rig.Manager.GDPRDialoge!.ActiveSelf);
    }

    [Theory]
    [InlineData("https://example.com/rate?id=1", true)]
    [InlineData("http://example.com/more", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    // Shell characters are harmless: the link goes to the opener as one argument, with no shell in between.
    [InlineData("https://example.com/a\" ; rm -rf ~", true)]
    [InlineData("", false)]
    public void Link_operations_open_only_http_and_https_links(string link, bool opened)
    {
        // All three links get the same value, so each case opens either three links or none.
        using var rig = new AdsRig(manager: m =>
        {
            m.rateUsLink = link;
            m.moreAppsLink = link;
            m.PrivacyPloicyURL = link;
        });
        var platform = (DesktopPlatform)rig.Runtime.Platform;
        // Goes through the registered service rather than the manager, the way other game code can
        // ask for ads without knowing the manager type.
        IAdRequests requests = rig.Runtime.Services.Get<IAdRequests>()!;
        requests.RateUs();
        requests.MoreApps();
        requests.PrivacyPolicy();
        Assert.Equal(opened ? 3 : 0, platform.OpenedLinks.Count);
        // A refused link is reported as an error once per operation, so three refused operations
        // give exactly three errors and open nothing.
        Assert.Equal(opened ? 0 : 3, rig.Log.Errors);
    }

    [Fact]
    public void The_report_lists_per_network_whether_it_started_and_its_calls_in_order()
    {
        // Chartboost is switched off to give the report one network that never started, next to
        // others that did.
        using var rig = new AdsRig(consent: 1, manager: m => m.Enable_ChartboostAdNetwork = false).Started();
        var section = rig.Runtime.Report.All.Single(r => r.Name == "ads").Read();
        // Serialising the section and parsing it again checks the names and order a reader of the
        // JSON sees, not the shape of the C# object behind it.
        using var doc = JsonDocument.Parse(JsonSerializer.Serialize(section));
        var root = doc.RootElement;

        // The sequence is compared, so reordering the networks breaks this. Chartboost is still
        // listed although it is disabled.
        Assert.Equal(["AdMob", "AudienceNetwork", "UnityAds", "AppLovin", "Chartboost"], root.EnumerateObject().Select(p => p.Name));
        var admob = root.GetProperty("AdMob");
        Assert.True(admob.GetProperty("initialised").GetBoolean());
        // Only the first three operations are pinned; later AdMob calls may change freely. The
        // value npa=0 follows from the consent of 1 given to the rig.
        Assert.Equal(["Initialize(admob-app)", "CreateInterstitial(admob-inter)", "Load(interstitial, npa=0)"],
            admob.GetProperty("operations").EnumerateArray().Select(e => e.GetString()).Take(3));
        Assert.True(root.GetProperty("UnityAds").GetProperty("initialised").GetBoolean());
        Assert.False(root.GetProperty("Chartboost").GetProperty("initialised").GetBoolean());
        Assert.Empty(root.GetProperty("Chartboost").GetProperty("operations").EnumerateArray());
    }

    [Fact]
    public void The_unity_stand_in_reports_a_failed_start_up_for_an_empty_game_id()
    {
        using var rig = new AdsRig(s => s.UnityAds.GameId = "").Started();
        Assert.False(rig.Networks.UnityAds.Initialised);
        Assert.Contains("OnUnityAdsDidError : Initialization failed: the game id is empty", rig.Lines);
    }

    [Fact]
    public void F9_toggles_the_inspector_with_network_states_and_the_last_twenty_entries()
    {
        // Filling only the Unity interstitial gives the inspector one ready ad beside the failed
        // AdMob and Chartboost ones, so both states appear in the text.
        using var rig = new AdsRig(s => s.StandIns.UnityAds.Interstitial.Fill = 1, consent: 1).Started();
        var inspector = rig.Runtime.FindObjectOfType<AdInspector>()!;
        Assert.False(inspector.Visible);

        PressF9(rig);
        Assert.True(inspector.Visible);
        string text = inspector.Text;
        Assert.Contains("consent GDPRPolicy = 1", text);
        Assert.Contains("AdMob · started · interstitial Failed", text);
        Assert.Contains("Unity Ads · started · video ready", text);
        Assert.Contains("Chartboost · started · Default Failed · auto-cache on", text);
        var recent = rig.Activity.Recent().ToList();
        Assert.Equal(20, recent.Count);
        Assert.Contains(recent[^1].ToString(), text);
        var listed = text.Split("calls and events:\n")[1].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Each listed line is trimmed and its first word dropped, so "  x call" becomes "call".
        // What remains must match the recent entries in the same order, which also proves that
        // there are exactly twenty.
        Assert.Equal(recent.Select(a => a.ToString()), listed.Select(l => l.Trim()[(l.Trim().IndexOf(' ') + 1)..].Trim()));

        rig.Manager.Enable_AdmobAdNetwork = false;
        // The open inspector gets 0.3 seconds to pick up the changed switch before its text is
        // read again.
        rig.Runtime.RunSeconds(0.3);
        Assert.Contains("AdMob [off]", inspector.Text);

        PressF9(rig);
        Assert.False(inspector.Visible);
    }

    [Fact]
    public void The_ad_screen_draws_over_every_game_canvas_and_stays_across_scene_loads()
    {
        using var rig = new AdsRig(s => s.StandIns.AudienceNetwork.Banner.Fill = 1, consent: 1);
        // The hand-off is due by about three seconds, so after 3.2 the next scene is active and
        // whatever is still found has survived the load.
        rig.Runtime.RunSeconds(3.2);
        Assert.Equal(1, rig.Runtime.Scenes.ActiveIndex);
        var canvas = rig.Runtime.Find("AdScreen")!.GetComponent<Keel.UI.Canvas>()!;
        Assert.True(canvas.SortOrder >= 1000);
        var banner = rig.Networks.AudienceNetwork.LatestBanner!;
        Assert.True(banner.OnScreen);
        // Reads the list of things to draw, not just the banner's own state, so a banner that
        // claims to be on screen but is not drawn fails.
        var drawn = rig.Runtime.Ui.DrawList().OfType<Keel.UI.Label>().Select(l => l.Text);
        Assert.Contains("Test ad · Audience Network · banner", drawn);
    }

    /// <summary>
    /// The sizes cover 16:9, a very wide window (about 2.6:1) and 4:3, since the layout shifts with
    /// the aspect ratio.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1800, 700)]
    [InlineData(1024, 768)]
    public void The_splash_pictures_crane_and_containers_stay_clear_of_the_title_and_tagline(int width, int height)
    {
        using var rig = new AdsRig(consent: 1);
        var screen = new Vector2(width, height);
        // Resolves the rectangle for the size under test, without needing a window of that size.
        ScreenRect Rect(string name) => rig.Runtime.Find(name)!.GetComponent<UiRect>()!.Resolve(screen);
        var sky = Rect("Sky");
        // Y grows upwards, so the strip at the top ends at the height minus 50 scaled units. With
        // a scale of 1 and a height of 720 that is 670.
        float bannerBottom = height - 50 * UiScale.For(screen);

        foreach (var text in new[] { Rect("Title"), Rect("Tagline") })
        {
            // Inside the sky band and below the banner strip that appears at the top once consent is known.
            Assert.True(text.X >= sky.X && text.XMax <= sky.XMax && text.Y >= sky.Y && text.YMax <= bannerBottom, $"{text} leaves the sky below the banner");
            foreach (var part in new[] { "Crane", "Jib", "Cable", "Container", "StackBlue", "StackGreen", "StackRed" })
            {
                var r = Rect(part);
                // The comparisons are strict, so shapes that only share an edge do not overlap: a
                // part ending at x = 100 is clear of a text starting at 100.
                bool overlaps = r.X < text.XMax && text.X < r.XMax && r.Y < text.YMax && text.Y < r.YMax;
                Assert.False(overlaps, $"{part} {r} overlaps {text}");
            }
        }
        Assert.Equal(width, sky.Width);
    }

    /// <summary>
    /// The key is held for a step and then released for another. Without the release, a second call
    /// would find the key still down and would not count as a new press.
    /// </summary>
    private static void PressF9(AdsRig rig)
    {
        rig.Runtime.Input.SetKey(Key.F9, true);
        rig.Frames();
        rig.Runtime.Input.SetKey(Key.F9, false);
        rig.Frames();
    }

    /// <summary>
    /// A missing object or component ends the test with a null reference, so a renamed button is
    /// noticed at once.
    /// </summary>
    private static Keel.UI.Button Button(AdsRig rig, string name) => rig.Runtime.Find(name)!.GetComponent<Keel.UI.Button>()!;
}
