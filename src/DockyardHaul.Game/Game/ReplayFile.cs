/*
 * Holds a recorded run in memory and converts it to line-based text and back. ReplayRecorder fills
 * the three frame lists, and Save builds the text with ToText before putting it on disk. In the
 * other direction Load reads the bytes, Parse checks the first line, the end line and the
 * checksum, and the nested Reader consumes the remaining lines in order to build an object for
 * ReplayPlayer. ToText and Reader have to change together, since a line written by one must be
 * accepted by the other. Refusals while reading come back as null plus a reason, whereas Save
 * reports failure by throwing.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Keel.Input;

namespace DockyardHaul.Game;

/// <summary>
/// A recorded run: how it started (build, seed, level and truck or scene, preferences, ad settings) and, frame by
/// frame, the input the game read, the frame lengths and periodic state hashes. The text format is described in
/// docs/replay-format.md; <see cref="Parse"/> refuses anything that does not follow it exactly.
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "dockyardhaul-replay";
    /// <summary>
    /// Parse accepts exactly this number, so a change to the line layout needs a new value;
    /// otherwise files in the old layout fail later with a less helpful message.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Larger files are refused unread (an hour of play at 60 frames a second stays well below).</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Upper bound for the "frames" line, applied by Read. At 60 frames a second it is 10,000,000 /
    /// 60 = 166,667 seconds, about 46 hours.
    /// </summary>
    public const int MaxFrames = 10_000_000;
    private const int MaxPrefs = 1000;

    /// <summary>
    /// New recordings take the running build by default, and Read only lets through files whose
    /// build equals it.
    /// </summary>
    public string Build { get; init; } = CurrentBuild;
    public int Seed { get; init; }
    /// <summary>
    /// Level and Vehicle count only as a pair: ToText writes the level form of the start line when
    /// both are set and falls back to Scene otherwise.
    /// </summary>
    public int? Level { get; init; }
    public int? Vehicle { get; init; }
    public int Scene { get; init; }
    public bool Headless { get; init; }
    public SortedDictionary<string, int> Prefs { get; init; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Settable after construction because ReplayRecorder may fill it in only when the recording is
    /// first written.
    /// </summary>
    public string AdsSettings { get; set; } = "";
    /// <summary>
    /// Settable because the recorder knows the count only when it finishes; for a save in mid-run
    /// it sets the count so far and then restores the old value.
    /// </summary>
    public int FrameCount { get; set; }

    /// <summary>
    /// Lengths and Inputs hold changes, not one entry per frame: an entry applies until the next
    /// one. With lengths at frames 0 and 90, frames 0 to 89 use the first. All three lists must be
    /// in ascending frame order, at most one entry per frame, or the written file is refused on
    /// reading.
    /// </summary>
    public List<(int Frame, float Seconds)> Lengths { get; } = new();
    public List<(int Frame, InputFrame Input)> Inputs { get; } = new();
    /// <summary>
    /// Hashes are ordered as RunHashes.Names. An entry describes the state before its frame runs,
    /// so one whose frame equals FrameCount describes the state after the last frame.
    /// </summary>
    public List<(int Frame, ulong[] Hashes)> Checks { get; } = new();

    /// <summary>
    /// This build of the simulation: the game's version and the identities of the game and engine assemblies,
    /// which change with any change to their code. A recording replays exactly only on the build that made it.
    /// </summary>
    public static string CurrentBuild { get; } = BuildId();

    private static string BuildId()
    {
        var game = typeof(ReplayFile).Assembly;
        string version = game.GetName().Version?.ToString() ?? "0";
        string engine = typeof(Runtime).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8];
        return $"{version}-{game.ManifestModule.ModuleVersionId.ToString("N")[..8]}{engine}";
    }

    /// <summary>
    /// Numbers are written with the invariant culture so that the text, and with it the checksum,
    /// does not depend on the machine's regional settings.
    /// </summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append(' ').Append(FormatVersion).Append('\n');
        sb.Append("build ").Append(Build).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (Level is int level && Vehicle is int vehicle)
            sb.Append("start level ").Append(level.ToString(CultureInfo.InvariantCulture)).Append(" vehicle ").Append(vehicle.ToString(CultureInfo.InvariantCulture)).Append('\n');
        else
            sb.Append("start scene ").Append(Scene.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("headless ").Append(Headless ? '1' : '0').Append('\n');
        foreach (var (key, value) in Prefs) sb.Append("pref ").Append(key).Append(' ').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // Base64 keeps the settings a single field even when their text holds spaces or line
        // breaks, which would otherwise break the splitting in Reader.
        sb.Append("ads ").Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(AdsSettings))).Append('\n');
        sb.Append("frames ").Append(FrameCount.ToString(CultureInfo.InvariantCulture)).Append('\n');

        // Body lines in frame order; at one frame: length, input, check.
        int l = 0, i = 0, c = 0;
        while (l < Lengths.Count || i < Inputs.Count || c < Checks.Count)
        {
            // Merges the three lists by taking the smallest frame still waiting; a list that has
            // run out counts as int.MaxValue. Lengths at 0 and 75, inputs at 0 and 60 and checks
            // at 0 and 60 give t 0, i 0, h 0, i 60, h 60, t 75. Each pass consumes at least one
            // entry, so the loop ends.
            int next = Math.Min(l < Lengths.Count ? Lengths[l].Frame : int.MaxValue,
                Math.Min(i < Inputs.Count ? Inputs[i].Frame : int.MaxValue, c < Checks.Count ? Checks[c].Frame : int.MaxValue));
            if (l < Lengths.Count && Lengths[l].Frame == next)
                sb.Append("t ").Append(next.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(InputFrame.Bits(Lengths[l++].Seconds)).Append('\n');
            if (i < Inputs.Count && Inputs[i].Frame == next)
            {
                sb.Append("i ").Append(next.ToString(CultureInfo.InvariantCulture)).Append(' ');
                Inputs[i++].Input.Write(sb);
                sb.Append('\n');
            }
            if (c < Checks.Count && Checks[c].Frame == next)
            {
                sb.Append("h ").Append(next.ToString(CultureInfo.InvariantCulture));
                var hashes = Checks[c++].Hashes;
                for (int k = 0; k < RunHashes.Names.Length; k++)
                    sb.Append(' ').Append(RunHashes.Names[k]).Append('=').Append(hashes[k].ToString("x16", CultureInfo.InvariantCulture));
                sb.Append('\n');
            }
        }
        // The checksum covers everything up to and including the line break before "end", which is
        // the same span Parse hashes.
        string body = sb.ToString();
        return body + "end " + Checksum(body) + "\n";
    }

    /// <summary>
    /// Lower-case hex, compared ordinally in Parse, so an end line with the same digits in upper
    /// case does not match.
    /// </summary>
    private static string Checksum(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Writes the file whole or not at all (a temporary file beside it, then renamed).</summary>
    public void Save(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder != null) Directory.CreateDirectory(folder);
        string text = ToText();
        // A file the game would refuse to load is not written: the player is told instead of finding it unplayable.
        if (Encoding.UTF8.GetByteCount(text) > MaxBytes)
            throw new IOException($"the recording is larger than the {MaxBytes / (1024 * 1024)} MB a replay may have");
        string temp = full + ".tmp";
        // Written without a byte order mark: Load does not strip one, and it would stand before
        // the magic word and make Parse refuse the file.
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Reads a recording; null and the one-line reason when it cannot be replayed.</summary>
    public static ReplayFile? Load(string path, out string? problem)
    {
        byte[] bytes;
        try
        {
            // The size is checked before the bytes are read, so an oversized file is never brought
            // into memory.
            var info = new FileInfo(path);
            if (!info.Exists) return Fail(out problem, "no such file");
            if (info.Length > MaxBytes) return Fail(out problem, $"the file is larger than {MaxBytes / (1024 * 1024)} MB");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(out problem, "the file could not be read: " + e.Message);
        }
        string text;
        // The strict decoder throws on invalid UTF-8 instead of putting in replacement characters,
        // so a binary file is reported as not being text.
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { return Fail(out problem, "not a Dockyard Haul replay (not text)"); }
        return Parse(text, out problem);
    }

    /// <summary>
    /// The version is checked before the end line and checksum, so a file in another format version
    /// is reported as such and not as damaged.
    /// </summary>
    public static ReplayFile? Parse(string text, out string? problem)
    {
        int firstBreak = text.IndexOf('\n');
        string first = firstBreak < 0 ? text : text[..firstBreak];
        if (!first.StartsWith(Magic + " ", StringComparison.Ordinal)) return Fail(out problem, "not a Dockyard Haul replay");
        if (!int.TryParse(first.AsSpan(Magic.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            return Fail(out problem, "not a Dockyard Haul replay (malformed format version)");
        if (version != FormatVersion)
            return Fail(out problem, $"replay format version {version} is not supported (this game reads version {FormatVersion})");

        if (!text.EndsWith('\n')) return Fail(out problem, "the file is truncated (it does not end with its end line)");
        // Starts the search one character before the final line break to find the break that
        // precedes the end line. If there is none, LastIndexOf gives -1 and endAt becomes 0, so
        // the first line is taken as the end line and refused.
        int endAt = text.LastIndexOf('\n', text.Length - 2) + 1;
        string endLine = text[endAt..^1];
        if (!endLine.StartsWith("end ", StringComparison.Ordinal)) return Fail(out problem, "the file is truncated (it does not end with its end line)");
        if (!string.Equals(endLine[4..], Checksum(text[..endAt]), StringComparison.Ordinal))
            return Fail(out problem, "the checksum does not match: the file was changed or damaged");

        // The text before the end line closes with a line break, so Split leaves an empty last
        // element: "a\nb\n" gives three entries. That is why Reader stops at lines.Length - 1.
        var lines = text[..endAt].Split('\n');
        return new Reader(lines).Read(out problem);
    }

    /// <summary>
    /// Sets the reason and returns null in one expression, so each refusal can be a single return
    /// statement.
    /// </summary>
    private static ReplayFile? Fail(out string? problem, string why)
    {
        problem = why;
        return null;
    }

    /// <summary>Reads the checked lines in order; every line is accounted for.</summary>
    private sealed class Reader(string[] lines)
    {
        /// <summary>
        /// Zero-based index of the next line to read.
        /// </summary>
        private int _n = 1; // the first line was read by Parse

        /// <summary>
        /// Returns the fields of the next line and moves past it if it starts with the keyword.
        /// Otherwise it sets the problem, stays where it is and returns null, so callers simply
        /// return null themselves.
        /// </summary>
        private string[]? Next(string keyword, out string? problem)
        {
            problem = null;
            if (_n >= lines.Length - 1) { problem = $"line {_n + 1}: expected '{keyword}', found the end"; return null; }
            var fields = lines[_n].Split(' ');
            if (fields[0] != keyword) { problem = $"line {_n + 1}: expected '{keyword}', found '{Shorten(fields[0])}'"; return null; }
            _n++;
            return fields;
        }

        private static string Shorten(string s) => s.Length > 20 ? s[..20] + "…" : s;

        private string At(string what) => $"line {_n}: {what}";

        /// <summary>
        /// Accepts only the spelling ToText would write: the parsed value is formatted again and
        /// must give the same string, so "+5", "007" and "-0" are refused.
        /// </summary>
        private static bool Int(string s, out int v) =>
            int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) && v.ToString(CultureInfo.InvariantCulture) == s;

        /// <summary>
        /// Header lines have a fixed order: build, seed, start, headless, any number of pref lines,
        /// ads, frames. The body is read only once all of them have passed.
        /// </summary>
        public ReplayFile? Read(out string? problem)
        {
            var f = Next("build", out problem);
            if (f == null) return null;
            if (f.Length != 2) return Fail(out problem, At("malformed build line"));
            if (f[1] != CurrentBuild) return Fail(out problem, $"recorded by game build {Shorten(f[1])}; this is build {CurrentBuild}, which cannot replay it exactly");
            string build = f[1];

            f = Next("seed", out problem);
            if (f == null) return null;
            if (f.Length != 2 || !Int(f[1], out int seed)) return Fail(out problem, At("malformed seed"));

            f = Next("start", out problem);
            if (f == null) return null;
            int? level = null, vehicle = null;
            int scene = 0;
            if (f.Length == 5 && f[1] == "level" && f[3] == "vehicle" && Int(f[2], out int l) && Int(f[4], out int p))
            {
                level = l;
                vehicle = p;
            }
            else if (!(f.Length == 3 && f[1] == "scene" && Int(f[2], out scene) && scene >= 0 && scene < Content.SceneCatalog.Count))
            {
                return Fail(out problem, At("malformed start line"));
            }

            f = Next("headless", out problem);
            if (f == null) return null;
            if (f.Length != 2 || f[1] is not ("0" or "1")) return Fail(out problem, At("malformed headless line"));
            bool headless = f[1] == "1";

            var prefs = new SortedDictionary<string, int>(StringComparer.Ordinal);
            // Preferences are optional; the loop ends at the first line of another kind, which
            // must then be the ads line.
            while (_n < lines.Length - 1 && lines[_n].StartsWith("pref ", StringComparison.Ordinal))
            {
                f = lines[_n++].Split(' ');
                if (f.Length != 3 || f[1].Length is 0 or > 64 || !f[1].All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.') || !Int(f[2], out int value))
                    return Fail(out problem, At("malformed preference"));
                // The count is tested after adding, so 1000 preferences pass and the 1001st is
                // refused.
                if (!prefs.TryAdd(f[1], value) || prefs.Count > MaxPrefs) return Fail(out problem, At("repeated or too many preferences"));
            }

            f = Next("ads", out problem);
            if (f == null) return null;
            string ads;
            // A wrong number of fields throws the same exception as bad Base64, so both end in the
            // one handler below.
            try { ads = f.Length == 2 ? new UTF8Encoding(false, true).GetString(Convert.FromBase64String(f[1])) : throw new FormatException(); }
            catch (Exception e) when (e is FormatException or DecoderFallbackException) { return Fail(out problem, At("malformed ad settings")); }
            // The parse result serves only as a check here; the recording keeps the settings as
            // text.
            if (Ads.Settings.AdsSettingsFile.Parse(ads, out string? adsProblem) == null) return Fail(out problem, At("unusable ad settings: " + adsProblem));

            f = Next("frames", out problem);
            if (f == null) return null;
            if (f.Length != 2 || !Int(f[1], out int frames) || frames < 1 || frames > MaxFrames) return Fail(out problem, At("malformed frame count"));

            var file = new ReplayFile
            {
                Build = build, Seed = seed, Level = level, Vehicle = vehicle, Scene = scene, Headless = headless,
                Prefs = prefs, AdsSettings = ads, FrameCount = frames,
            };
            return ReadBody(file, out problem);
        }

        private ReplayFile? ReadBody(ReplayFile file, out string? problem)
        {
            // One last frame per line kind, since a length, an input and a check may share a
            // frame. Starting at -1 lets frame 0 pass the "greater than the last" test.
            int lastT = -1, lastI = -1, lastH = -1;
            for (; _n < lines.Length - 1; _n++)
            {
                var f = lines[_n].Split(' ');
                // A frame equal to FrameCount passes here because the final check carries it. The
                // t and i cases refuse it themselves, as no frame runs there: with 120 frames,
                // they may go up to 119 and h up to 120.
                if (f.Length < 2 || !Int(f[1], out int frame) || frame < 0 || frame > file.FrameCount)
                    return Fail(out problem, $"line {_n + 1}: malformed frame number");
                switch (f[0])
                {
                    case "t":
                        if (frame <= lastT || frame == file.FrameCount) return Fail(out problem, $"line {_n + 1}: frame {frame} out of order");
                        if (f.Length != 3 || !InputFrame.TryBits(f[2], out float seconds) || seconds < 0f || seconds > 10f)
                            return Fail(out problem, $"line {_n + 1}: malformed frame length");
                        file.Lengths.Add((frame, seconds));
                        lastT = frame;
                        break;
                    case "i":
                        if (frame <= lastI || frame == file.FrameCount) return Fail(out problem, $"line {_n + 1}: frame {frame} out of order");
                        var input = InputFrame.Parse(f.AsSpan(2), out string? why);
                        if (input == null) return Fail(out problem, $"line {_n + 1}: {why}");
                        file.Inputs.Add((frame, input));
                        lastI = frame;
                        break;
                    case "h":
                        if (frame <= lastH) return Fail(out problem, $"line {_n + 1}: frame {frame} out of order");
                        if (f.Length != 2 + RunHashes.Names.Length) return Fail(out problem, $"line {_n + 1}: expected {RunHashes.Names.Length} hashes");
                        var hashes = new ulong[RunHashes.Names.Length];
                        for (int k = 0; k < hashes.Length; k++)
                        {
                            // Hashes must appear in the order of RunHashes.Names, each with its
                            // name and exactly 16 hex digits, matching the "x16" format in ToText.
                            // ReplayPlayer compares them by index, so the order matters.
                            string prefix = RunHashes.Names[k] + "=";
                            if (!f[2 + k].StartsWith(prefix, StringComparison.Ordinal) || f[2 + k].Length != prefix.Length + 16
                                || !ulong.TryParse(f[2 + k].AsSpan(prefix.Length), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out hashes[k]))
                                return Fail(out problem, $"line {_n + 1}: malformed hash '{Shorten(f[2 + k])}'");
                        }
                        file.Checks.Add((frame, hashes));
                        lastH = frame;
                        break;
                    default:
                        return Fail(out problem, $"line {_n + 1}: unknown line '{Shorten(f[0])}'");
                }
            }
            // ReplayPlayer starts at the first entry of both lists and uses it without looking at
            // its frame, so both lists need an entry for frame 0.
            if (file.Lengths.Count == 0 || file.Lengths[0].Frame != 0 || file.Inputs.Count == 0 || file.Inputs[0].Frame != 0)
                return Fail(out problem, "the recording does not give the length and input of its first frame");
            problem = null;
            return file;
        }
    }
}
