/*
 * Checks how the ad settings file is read, created, rejected and replaced, and how its values
 * reach the manager. The file tests put something at FilePath, call Load, and compare the
 * settings, the log and the folder afterwards. Two kinds of bad file are kept apart: one that
 * cannot be read stays in place, while one that is read but malformed is moved aside and replaced
 * by defaults. Settings are compared through their serialised text, which covers all serialised
 * values at once. The last tests start the ads through AdsRig to follow the settings into the
 * manager and the networks.
 */
using System.Text.Json;
using DockyardHaul.Ads;
using DockyardHaul.Ads.Settings;
using Keel.Diagnostics;
using Keel.Scenes;

namespace DockyardHaul.Game.Tests.Ads;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Fresh for each test case, as xUnit creates a new class instance every time; the checks that
    /// count files in the folder depend on that.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ads-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, AdsSettingsFile.FileName);

    /// <summary>
    /// Builds a new runtime and log on every call, so calling it twice in a test acts like two runs
    /// of the program over the same folder. The game is not installed, so the log holds only what
    /// loading the file wrote.
    /// </summary>
    private (AdsSettings Settings, Log Log) Load()
    {
        var log = new Log { WriteToConsole = false };
        using var runtime = new Runtime(log) { DataDirectory = _folder };
        return (AdsSettingsFile.Load(runtime), log);
    }

    [Fact]
    public void A_first_run_writes_the_defaults_quietly_and_reads_them_back()
    {
        var (settings, log) = Load();
        Assert.True(File.Exists(FilePath));
        Assert.Equal(0, log.Lines);
        Assert.Equal(AdsSettingsFile.Serialize(new AdsSettings()), File.ReadAllText(FilePath));
        // This second Load finds the file written by the first one, so it covers reading the
        // defaults back and not just creating them.
        Assert.Equal(AdsSettingsFile.Serialize(settings), AdsSettingsFile.Serialize(Load().Settings));
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.False(doc.RootElement.GetProperty("debugLogEnable").GetBoolean());
        Assert.Equal("LOADINTERFAILED", doc.RootElement.GetProperty("standIns").GetProperty("appLovin").GetProperty("interstitial").GetProperty("failureMessage").GetString());
    }

    [Fact]
    public void Without_a_data_folder_the_defaults_stay_in_memory()
    {
        // DataDirectory is left unset here, so there is no place to write a file and the settings
        // must come from memory.
        using var runtime = new Runtime(new Log { WriteToConsole = false });
        var settings = AdsSettingsFile.Load(runtime);
        Assert.Equal(AdsSettingsFile.Serialize(new AdsSettings()), AdsSettingsFile.Serialize(settings));
    }

    [Fact]
    public void A_hand_edited_file_is_honoured_with_comments_and_trailing_commas()
    {
        // Strict JSON would reject both the comment and the commas before the closing braces. A
        // loader that loses either allowance would set a player's edited file aside as malformed.
        File.WriteAllText(FilePath, """
            {
              // switched on for a test session
              "testMode": true,
              "debugLogEnable": true,
              "links": { "rateUs": "https://example.org/rate", },
              "standIns": { "unityAds": { "placements": { "video": "rewarded" }, "defaultPlacementId": "video" } },
            }
            """);
        var (s, log) = Load();
        Assert.Equal(0, log.Lines);
        Assert.True(s.TestMode);
        Assert.True(s.DebugLogEnable);
        Assert.Equal("https://example.org/rate", s.Links.RateUs);
        Assert.Equal(AdFormat.Rewarded, s.StandIns.UnityAds.Placements["video"]);
        // The links section is present but names only rateUs, so this shows that defaults fill in
        // single missing values and not just whole sections.
        Assert.Equal(new AdLinks().MoreApps, s.Links.MoreApps);
    }

    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("too large", "larger than")]
    [InlineData("not UTF-8", "")]
    public async Task A_file_that_cannot_be_read_gives_the_defaults_with_one_line_and_stays_where_it_is(string kind, string problem)
    {
        switch (kind)
        {
            // A result of 0 means the pipe was created; without this check a failed set-up could
            // pass for a loader problem.
            case "fifo": Assert.Equal(0, Fifo.Make(FilePath)); break;
            // The text is well-formed JSON, and the padding alone is MaxBytes long, so size is the
            // only reason to refuse it. The testMode value inside must not get through.
            case "too large": File.WriteAllText(FilePath, "{ \"testMode\": true, \"x\": \"" + new string('a', AdsSettingsFile.MaxBytes) + "\" }"); break;
            default: File.WriteAllBytes(FilePath, [0x7B, 0xFF, 0xFE, 0x7D]); break;
        }
        // Read on another thread: a read that blocks fails the test instead of hanging the run.
        var load = Task.Run(Load);
        try
        {
            // If the ten-second delay finishes first, WhenAny returns that task and the comparison
            // fails. When the load wins, awaiting it again rethrows any exception it ended with.
            Assert.Same(load, await Task.WhenAny(load, Task.Delay(10_000, TestContext.Current.CancellationToken)));
            var (settings, log) = await load;
            Assert.Equal(AdsSettingsFile.Serialize(new AdsSettings()), AdsSettingsFile.Serialize(settings));
            string line = Assert.Single(log.Recent());
            Assert.Contains(FilePath, line);
            Assert.Contains(problem, line);
            Assert.Contains("using the defaults", line);
            Assert.True(File.Exists(FilePath));
            // The unreadable file is the only entry left: nothing was set aside, and no temporary
            // file remains.
            Assert.Single(Directory.GetFileSystemEntries(_folder));
        }
        finally
        {
            // A reader still blocked on the FIFO is let go.
            if (!load.IsCompleted && kind == "fifo") await using (new FileStream(FilePath, FileMode.Open, FileAccess.Write)) { }
        }
    }

    [Fact]
    public void Defaults_that_cannot_be_written_are_used_from_memory_with_one_line()
    {
        // A directory occupying the temporary name makes the write fail, without relying on file
        // permissions.
        Directory.CreateDirectory(FilePath + ".tmp");
        var (settings, log) = Load();
        Assert.Equal(AdsSettingsFile.Serialize(new AdsSettings()), AdsSettingsFile.Serialize(settings));
        string line = Assert.Single(log.Recent());
        Assert.Contains("couldn't be written", line);
        // A failed write must leave nothing under the real name, or the next run would read a
        // partial file.
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void A_section_left_out_takes_its_defaults_without_a_line()
    {
        File.WriteAllText(FilePath, "{ \"testMode\": true }");
        var (s, log) = Load();
        Assert.Equal(0, log.Lines);
        Assert.True(s.TestMode);
        // Comparing against defaults with only TestMode changed shows that the one given value did
        // not disturb any other.
        Assert.Equal(AdsSettingsFile.Serialize(new AdsSettings { TestMode = true }), AdsSettingsFile.Serialize(s));
    }

    /// <summary>
    /// The rows cover broken syntax, numbers out of range (1.5 for a fill, -1 for a latency), names
    /// that match no setting, nulls and unknown words. The name testmode is refused because names
    /// are case-sensitive. The second column is a piece of text that lets the reader of the log
    /// find the fault.
    /// </summary>
    [Theory]
    [InlineData("{ \"testMode\": tru", "LineNumber")]
    [InlineData("{ \"standIns\": { \"admob\": { \"banner\": { \"fill\": 1.5 } } } }", "standIns.admob.banner.fill is 1.5")]
    [InlineData("{ \"standIns\": { \"appLovin\": { \"rewarded\": { \"loadLatencySeconds\": -1 } } } }", "standIns.appLovin.rewarded.loadLatencySeconds")]
    [InlineData("{ \"testmode\": true, \"debuglog\": 1 }", "testmode")]
    [InlineData("{ \"admob\": null }", "identifier section is null")]
    [InlineData("null", "null instead of an object")]
    [InlineData("{ \"standIns\": { \"chartboost\": { \"interstitial\": { \"failureMessage\": \"Oops\" } } } }", "not a Chartboost error name")]
    [InlineData("{ \"standIns\": { \"unityAds\": { \"placements\": { \"video\": \"poster\" } } } }", "placements")]
    public void A_malformed_file_is_named_in_one_error_line_set_aside_and_replaced_by_defaults(string content, string problem)
    {
        File.WriteAllText(FilePath, content);
        var (settings, log) = Load();

        Assert.Equal(1, log.Errors);
        // With one error and one line in total, there is no additional warning about the
        // replacement.
        Assert.Equal(1, log.Lines);
        string line = log.Recent()[0];
        Assert.Contains("malformed", line);
        Assert.Contains(problem, line);
        var aside = Assert.Single(Directory.GetFiles(_folder, "ads.json.malformed-*"));
        // The rejected text is preserved exactly, so a player can repair it and put it back.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(Path.GetFileName(aside), line);
        Assert.Equal(AdsSettingsFile.Serialize(new AdsSettings()), File.ReadAllText(FilePath));
        Assert.Equal(AdsSettingsFile.Serialize(new AdsSettings()), AdsSettingsFile.Serialize(settings));

        // The replacement is good: the next run reads it without a word.
        Assert.Equal(0, Load().Log.Lines);
    }

    [Fact]
    public void A_second_malformed_file_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(FilePath, "{");
        Load();
        // The first Load left a file of defaults here, which this overwrites. Ending with two
        // set-aside files shows that the second did not replace the first.
        File.WriteAllText(FilePath, "[");
        Load();
        Assert.Equal(2, Directory.GetFiles(_folder, "ads.json.malformed-*").Length);
    }

    [Fact]
    public void The_applovin_sdk_key_reaches_the_sdk_but_no_log_line_report_or_inspector()
    {
        const string key = "k3y-9f8e7d6c5b4a-SECRET";
        using var rig = new AdsRig(s =>
        {
            s.AppLovinSdkKey = key;
            // Making every ad load lets the session show ads and record more, which gives the
            // search for the key more text to go through.
            SilenceTests.FillEverything(s);
        }, consent: 1, manager: m => m.RewardedVideoActive = true).Started();
        rig.Manager.Show_Priority_InterStitialAd();
        rig.Runtime.RunSeconds(2);
        var inspector = rig.Runtime.FindObjectOfType<DockyardHaul.Ads.Inspector.AdInspector>()!;
        inspector.Toggle();

        // Confirms that the key arrived. Without this, the searches below would also pass if the
        // key had been lost on the way.
        Assert.True(rig.Networks.AppLovin.KeyConfigured);
        Assert.Contains("SDK key set", inspector.Text);
        Assert.DoesNotContain(key, inspector.Text);
        Assert.DoesNotContain(rig.Lines, l => l.Contains(key));
        Assert.DoesNotContain(rig.Activity.All, a => a.ToString().Contains(key));
        string report = JsonSerializer.Serialize(rig.Runtime.Report.All.Single(r => r.Name == "ads").Read());
        Assert.DoesNotContain(key, report);
        Assert.Equal("", rig.Manager.applovinAndroidKey);
    }

    [Fact]
    public void The_chartboost_app_signature_is_not_recorded()
    {
        using var rig = new AdsRig().Started();
        Assert.DoesNotContain(rig.Activity.All, a => a.ToString().Contains("cb-signature"));
        // The recorded creation names only the app id. It also proves that Chartboost was created,
        // so the missing signature means something.
        Assert.Contains("Chartboost.Create(cb-app)", rig.CallsSince(0));
    }

    [Fact]
    public void The_opening_scene_applies_the_settings_to_the_manager()
    {
        // No frames are run here: the values must be on the manager as soon as the opening scene
        // has loaded, before the networks start and use them.
        using var rig = new AdsRig(s =>
        {
            s.TestMode = true;
            s.Links.MoreApps = "https://example.org/more";
            s.UnityAds.VideoPlacementId = "interstitialVideo";
        });
        Assert.True(rig.Manager.TestAdsEnable);
        Assert.True(rig.Manager.debugLogEnable);
        Assert.Equal("https://example.org/more", rig.Manager.moreAppsLink);
        Assert.Equal("interstitialVideo", rig.Manager.Unity_Android_Video_PlacementId);
        Assert.Equal(AdsRig.AdmobInter, rig.Manager.admob_Interstitial_AndroidId);
        Assert.Equal(AdsRig.FbBanner, rig.Manager.FB_Banner_AndroidID);
    }
}
