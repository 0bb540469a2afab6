/*
 * Turns the text of "ads.json" into an AdsSettings object that has passed validation, and falls
 * back to built-in defaults when it can't. For gives callers the run's shared instance and uses
 * Load to create it. Load reads the text and passes it to Parse, which deserializes it and has
 * Validate check the values. A text that fails either step goes through SetAside before Write puts
 * the defaults in its place. Load's own returns are never null, so callers need no fallback of
 * their own.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using DockyardHaul.Ads.Networks;
using Keel.Storage;

namespace DockyardHaul.Ads.Settings;

/// <summary>
/// Reads "ads.json" from the data folder once per run, writing it with defaults on the first run. A file that cannot
/// be used is reported with one error line, renamed out of the way and replaced by defaults; without a data folder the
/// defaults live in memory only.
/// </summary>
public static class AdsSettingsFile
{
    public const string FileName = "ads.json";

    /// <summary>Far above any real settings file; a larger one is not read.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>
    /// Shared by Serialize and Parse, so what one writes the other reads back. Unknown keys are
    /// refused, and names are matched case-sensitively: "TestMode" instead of "testMode" makes the
    /// whole text malformed. A key that is left out is no error; its property keeps the value from
    /// its initializer. Enum values are accepted as text such as "interstitial", not as numbers.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        // The same line ends on every system, as in the defaults' text.
        NewLine = "\n",
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        // Generated at build time: the reflection-based reader costs a tenth of a second at every start.
        TypeInfoResolver = AdsSettingsJson.Default,
    };

    // The file a first run writes: what Serialize(new AdsSettings()) gives, kept as text so that a first start
    // does not wait for the serializer to warm up (a test holds the two together).
    internal const string DefaultsText = """
        {
          "testMode": false,
          "debugLogEnable": false,
          "links": {
            "rateUs": "https://www.example.com/dockyard-haul/rate",
            "moreApps": "https://www.example.com/dockyard-haul/more-games",
            "privacyPolicy": "https://www.example.com/dockyard-haul/privacy-policy"
          },
          "appLovinSdkKey": "",
          "admob": {
            "appId": "ca-app-pub-0000000000000000~0000000000",
            "bannerUnitId": "ca-app-pub-0000000000000000/0000000001",
            "interstitialUnitId": "ca-app-pub-0000000000000000/0000000002",
            "rewardedUnitId": "ca-app-pub-0000000000000000/0000000003"
          },
          "audienceNetwork": {
            "bannerPlacementId": "000000000000000_000000000000001",
            "interstitialPlacementId": "000000000000000_000000000000002",
            "rewardedVideoPlacementId": "000000000000000_000000000000003"
          },
          "unityAds": {
            "gameId": "0000000",
            "bannerPlacementId": "Banner",
            "videoPlacementId": "video",
            "rewardedVideoPlacementId": "rewardedVideo"
          },
          "chartboost": {
            "appId": "000000000000000000000000",
            "appSignature": "0000000000000000000000000000000000000000"
          },
          "standIns": {
            "admob": {
              "banner": {
                "fill": 0.95,
                "loadLatencySeconds": 1,
                "failureMessage": "No fill.",
                "showSeconds": 0
              },
              "interstitial": {
                "fill": 0.9,
                "loadLatencySeconds": 2,
                "failureMessage": "No fill.",
                "showSeconds": 5
              },
              "rewarded": {
                "fill": 0.85,
                "loadLatencySeconds": 3,
                "failureMessage": "No fill.",
                "showSeconds": 10
              }
            },
            "audienceNetwork": {
              "banner": {
                "fill": 0.8,
                "loadLatencySeconds": 1,
                "failureMessage": "No fill",
                "showSeconds": 0
              },
              "interstitial": {
                "fill": 0.6,
                "loadLatencySeconds": 2,
                "failureMessage": "No fill",
                "showSeconds": 5
              },
              "rewarded": {
                "fill": 0.6,
                "loadLatencySeconds": 3,
                "failureMessage": "No fill",
                "showSeconds": 10
              }
            },
            "unityAds": {
              "banner": {
                "fill": 0.9,
                "loadLatencySeconds": 1.5,
                "failureMessage": "No fill for placement",
                "showSeconds": 0
              },
              "interstitial": {
                "fill": 0.9,
                "loadLatencySeconds": 2,
                "failureMessage": "No fill for placement",
                "showSeconds": 5
              },
              "rewarded": {
                "fill": 0.9,
                "loadLatencySeconds": 3,
                "failureMessage": "No fill for placement",
                "showSeconds": 10
              },
              "defaultPlacementId": "video",
              "placements": {
                "video": "interstitial",
                "rewardedVideo": "rewarded",
                "Banner": "banner"
              }
            },
            "appLovin": {
              "interstitial": {
                "fill": 0.8,
                "loadLatencySeconds": 2,
                "failureMessage": "LOADINTERFAILED",
                "showSeconds": 5
              },
              "rewarded": {
                "fill": 0.8,
                "loadLatencySeconds": 3,
                "failureMessage": "LOADREWARDEDFAILED",
                "showSeconds": 10
              }
            },
            "chartboost": {
              "interstitial": {
                "fill": 0.7,
                "loadLatencySeconds": 2,
                "failureMessage": "NoAdFound",
                "showSeconds": 5
              }
            }
          }
        }
        """;

    /// <summary>The settings of this run (loaded on first use; tests may place their own with Services.Set first).</summary>
    public static AdsSettings For(Runtime runtime) => runtime.Services.GetOrCreate(() => Load(runtime));

    /// <summary>
    /// Goes to the disk on each call; For is what keeps one result for the run. The cases are tried
    /// in order: no data folder, no file yet, a file that can't be read, a malformed one, a usable
    /// one.
    /// </summary>
    public static AdsSettings Load(Runtime runtime)
    {
        if (runtime.DataDirectory == null) return new AdsSettings();
        string path = Path.Combine(runtime.DataDirectory, FileName);
        if (!File.Exists(path))
        {
            // The result is ignored because Write has already logged a failure and the defaults
            // are returned either way. This run uses the object while the next run parses the
            // text, so DefaultsText has to agree with the initializers in AdsSettings.
            Write(runtime, path, DefaultsText);
            return new AdsSettings();
        }

        // Only a regular file of sensible size is read: a FIFO in its place would hang the start-up.
        if (!RegularFile.TryReadText(path, out string text, out string unreadable, MaxBytes))
        {
            // An unreadable file stays where it is, unlike a malformed one, so the next run tries
            // it again.
            runtime.Log.Error($"Ad settings file '{path}' couldn't be read ({unreadable}); using the defaults for this run");
            return new AdsSettings();
        }

        var settings = Parse(text, out string? problem);
        if (settings != null) return settings;
        problem ??= "";
        // The file has to be moved before the defaults are written: Write replaces whatever is at
        // the path, and the user's own text would be lost.
        string aside = SetAside(path);
        var replacement = new AdsSettings();
        // When the move failed, the && skips the write and the malformed file stays untouched.
        // Write is kept quiet because the message below already reports whether it succeeded.
        bool written = aside.Length > 0 && Write(runtime, path, DefaultsText, quiet: true);
        // The messages below add their own full stop, so a reason ending in "5." is cut to "5" and
        // doesn't come out as "5..".
        problem = problem.TrimEnd('.', ' ');
        runtime.Log.Error(aside.Length == 0
            ? $"Ad settings file '{path}' is malformed: {problem}. It couldn't be set aside, so it stays as it is and this run uses the defaults"
            : written
                ? $"Ad settings file '{path}' is malformed: {problem}. It was set aside as '{Path.GetFileName(aside)}' and replaced by the defaults"
                : $"Ad settings file '{path}' is malformed: {problem}. It was set aside as '{Path.GetFileName(aside)}'; the defaults couldn't be written, so this run keeps them in memory");
        return replacement;
    }

    public static string Serialize(AdsSettings settings) => JsonSerializer.Serialize(settings, Options);

    /// <summary>Settings from the text of a settings file; null and the problem when they cannot be used.</summary>
    public static AdsSettings? Parse(string text, out string? problem)
    {
        AdsSettings? settings = null;
        try
        {
            // The JSON text "null" is valid and deserializes to null without an exception, so it
            // needs its own problem text.
            settings = JsonSerializer.Deserialize<AdsSettings>(text, Options);
            problem = settings == null ? "the file holds null instead of an object" : Validate(settings);
        }
        catch (JsonException e) { problem = e.Message; }
        // Exactly one of the result and the problem is null, so settings that were read but failed
        // Validate are dropped here.
        return problem == null ? settings : null;
    }

    /// <summary>The first problem that makes the values unusable, or null.</summary>
    public static string? Validate(AdsSettings s)
    {
        // An explicit null in the JSON replaces the object made by the initializer, so "links":
        // null is caught here while a missing "links" keeps its defaults. The sections are checked
        // from the outside in, because the later checks read through them.
        if (s.Links == null) return "links is missing its object";
        if (s.Admob == null || s.AudienceNetwork == null || s.UnityAds == null || s.Chartboost == null) return "an identifier section is null";
        if (s.StandIns == null) return "standIns is null";
        var si = s.StandIns;
        if (si.Admob == null || si.AudienceNetwork == null || si.UnityAds == null || si.AppLovin == null || si.Chartboost == null)
            return "a standIns section is null";
        if (si.UnityAds.Placements == null) return "standIns.unityAds.placements is null";
        if (s.AppLovinSdkKey == null) return "appLovinSdkKey is null";

        (string Name, AdBehaviour? B)[] behaviours =
        [
            ("standIns.admob.banner", si.Admob.Banner), ("standIns.admob.interstitial", si.Admob.Interstitial), ("standIns.admob.rewarded", si.Admob.Rewarded),
            ("standIns.audienceNetwork.banner", si.AudienceNetwork.Banner), ("standIns.audienceNetwork.interstitial", si.AudienceNetwork.Interstitial),
            ("standIns.audienceNetwork.rewarded", si.AudienceNetwork.Rewarded),
            ("standIns.unityAds.banner", si.UnityAds.Banner), ("standIns.unityAds.interstitial", si.UnityAds.Interstitial), ("standIns.unityAds.rewarded", si.UnityAds.Rewarded),
            ("standIns.appLovin.interstitial", si.AppLovin.Interstitial), ("standIns.appLovin.rewarded", si.AppLovin.Rewarded),
            ("standIns.chartboost.interstitial", si.Chartboost.Interstitial),
        ];
        // Stops at the first problem in table order. The name is the JSON path of the entry, so a
        // fill of 2 for the first one reads "standIns.admob.banner.fill is 2, outside 0..1".
        foreach (var (name, b) in behaviours)
        {
            if (b == null) return $"{name} is null";
            // Both ends are allowed: 0 never fills and 1 always does. NaN compares false with
            // either bound, so only the IsFinite test catches it.
            if (!double.IsFinite(b.Fill) || b.Fill < 0 || b.Fill > 1) return $"{name}.fill is {b.Fill}, outside 0..1";
            // Zero is accepted here and for showSeconds; neither has an upper limit.
            if (!double.IsFinite(b.LoadLatencySeconds) || b.LoadLatencySeconds < 0) return $"{name}.loadLatencySeconds is {b.LoadLatencySeconds}, below 0";
            if (!double.IsFinite(b.ShowSeconds) || b.ShowSeconds < 0) return $"{name}.showSeconds is {b.ShowSeconds}, below 0";
            if (b.FailureMessage == null) return $"{name}.failureMessage is null";
        }
        // Has to follow the loop, which has ruled out a null behaviour and a null message. Case
        // counts: "NoAdFound" passes and "noadfound" is refused, with the known names listed in
        // the problem.
        if (!Enum.TryParse<ChartboostImpressionError>(si.Chartboost.Interstitial.FailureMessage, ignoreCase: false, out _))
            return $"standIns.chartboost.interstitial.failureMessage '{si.Chartboost.Interstitial.FailureMessage}' is not a Chartboost error name ({string.Join(", ", Enum.GetNames<ChartboostImpressionError>())})";
        return null;
    }

    /// <summary>
    /// Returns whether the text reached the path. I/O and access errors become false instead of an
    /// exception, so a read-only folder doesn't stop the start-up.
    /// </summary>
    private static bool Write(Runtime runtime, string path, string text, bool quiet = false)
    {
        // The text goes to a temporary file in the same folder first, so an interrupted write
        // leaves a partial ".tmp" and not a partial settings file.
        string temp = path + ".tmp";
        try
        {
            // The data folder may not exist yet on a first run. GetFullPath gives a relative path
            // a folder part to create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!quiet) runtime.Log.Error($"Ad settings file '{path}' couldn't be written ({e.Message}); the defaults are kept in memory for this run");
            // Clearing up is best effort: a second failure is swallowed because the caller gets
            // false anyway. Deleting a file that was never created doesn't throw.
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Renames the unusable file beside itself; returns the new path, or "" when it couldn't be moved.</summary>
    private static string SetAside(string path)
    {
        // The invariant culture keeps the stamp the same on every system, whatever calendar the
        // user's culture has.
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{path}.malformed-{stamp}";
        // The stamp is only exact to the second, so a name already taken gets "-2", then "-3" and
        // so on, until a free one is found.
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.malformed-{stamp}-{n}";
        try
        {
            // Without the overwrite flag the move fails if the name has been taken since the
            // check, so a file set aside earlier is not replaced.
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }
}

[JsonSerializable(typeof(AdsSettings))]
internal sealed partial class AdsSettingsJson : JsonSerializerContext;
