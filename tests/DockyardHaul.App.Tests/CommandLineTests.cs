/*
 * Pins down what CommandLine.Parse makes of an argument array: options on success, or null
 * together with either an error text or the sign that help or version was printed. The tests call
 * the parser directly, so no game starts. Where the answer depends on what a path leads to on
 * disk, a test builds real folders and links in a temporary folder and deletes them in a finally
 * block. Resolving the data folder is checked on the options themselves, with a function standing
 * in for the environment.
 */
using DockyardHaul.App;

namespace DockyardHaul.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs arguments with a fragment that the error must contain; "--frames abc" appears
    /// twice so that the flag's name and the range text are checked separately. The numbers sit
    /// just outside the limits: width 0 is below 1, and height 16385 is above 16384. A flag
    /// followed by another flag, or by nothing, lacks its value even if the same flag had a good
    /// one earlier.
    /// </summary>
    [Trait("Kind", "Robustness")]
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--frames", "abc" }, "--frames")]
    [InlineData(new[] { "--set-pref", "Coins" }, "Coins")]
    [InlineData(new[] { "--set-pref", "Coins=lots" }, "Coins=lots")]
    [InlineData(new[] { "--frames", "-5" }, "--frames")]
    [InlineData(new[] { "--level", "2" }, "--vehicle")]
    [InlineData(new[] { "--quality", "medium" }, "--quality")]
    [InlineData(new[] { "--frames", "abc" }, "expected a whole number from 0 to 2147483647")]
    [InlineData(new[] { "--scene", "99" }, "expected a whole number from 0 to 5")]
    [InlineData(new[] { "--scene", "-1" }, "--scene")]
    [InlineData(new[] { "--width", "0" }, "expected a whole number from 1 to 16384")]
    [InlineData(new[] { "--height", "16385" }, "--height")]
    [InlineData(new[] { "--level", "99", "--vehicle", "1" }, "--level")]
    [InlineData(new[] { "--level", "1", "--vehicle", "4" }, "expected a whole number from 1 to 3")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir")]
    [InlineData(new[] { "--data-dir", "  " }, "--data-dir")]
    [InlineData(new[] { "--report", "" }, "--report")]
    [InlineData(new[] { "--frames", "10", "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--report", "a.json", "--report", "--headless" }, "--report needs a value")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value")]
    [InlineData(new[] { "--replay", "a.replay", "--level", "1", "--vehicle", "1" }, "--replay cannot be combined with --level")]
    [InlineData(new[] { "--replay", "a.replay", "--seed", "3" }, "--replay cannot be combined with --seed")]
    [InlineData(new[] { "--replay", "a.replay", "--set-pref", "Coins=1" }, "--replay cannot be combined with --set-pref")]
    [InlineData(new[] { "--record", "" }, "--record")]
    [InlineData(new[] { "--replay", "a.replay", "--autopilot" }, "--replay cannot be combined with --autopilot")]
    public void Bad_flags_give_one_line_naming_them(string[] args, string named)
    {
        var options = CommandLine.Parse(args, out string? error, out _);
        Assert.Null(options);
        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
        Assert.Contains(named, error);
        // A "System." in the text would mean that an exception's type name had leaked into a
        // message meant for the player.
        Assert.DoesNotContain("System.", error);
    }

    /// <summary>
    /// A null expectation means the fallback under the home folder, which an attribute cannot spell
    /// out because it depends on the user running the tests.
    /// </summary>
    [Theory]
    [InlineData("/srv/data", "/srv/data/DockyardHaul")]
    [InlineData("relative/data", null)] // only an absolute XDG_DATA_HOME counts
    [InlineData("", null)]
    [InlineData(null, null)]
    public void TheDataFolderFollowsXdgDataHomeElseTheHomeFolder(string? xdg, string? expected)
    {
        string home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "DockyardHaul");
        var options = new LaunchOptions();
        // The lookup answers for XDG_DATA_HOME alone, so the result does not depend on the
        // environment of the machine.
        Assert.Equal(expected ?? home, options.ResolveDataDirectory(name => name == "XDG_DATA_HOME" ? xdg : null));
        // A folder chosen explicitly wins over the environment and is used as it stands, with no
        // DockyardHaul folder appended.
        Assert.Equal("/tmp/chosen", (options with { DataDirectory = "/tmp/chosen" }).ResolveDataDirectory(_ => "/srv/data"));
    }

    [Theory]
    [InlineData("--help", "--data-dir")]
    [InlineData("--version", "dockyardhaul ")]
    public void Help_and_version_print_without_parsing_a_run(string flag, string expected)
    {
        var output = new StringWriter();
        // "--frames abc" is an error in its own right, so a null error here shows that the
        // information flag ends the parse first. Options are null in both cases, and infoShown is
        // what tells them apart.
        var options = CommandLine.Parse([flag, "--frames", "abc"], out string? error, out bool infoShown, output);
        Assert.Null(options);
        Assert.Null(error);
        Assert.True(infoShown);
        Assert.Contains(expected, output.ToString());
    }

    [Trait("Kind", "Robustness")]
    [Theory]
    [InlineData("prefs.db")]
    [InlineData("prefs.db-journal")]
    [InlineData("prefs.db.broken-20260101-000000")]
    [InlineData("dockyardhaul.log")]
    [InlineData("ads.json")]
    [InlineData("sub/../prefs.db")]
    public void A_report_over_a_file_the_game_keeps_is_refused(string name)
    {
        string dir = Directory.CreateTempSubdirectory("dh-cl-").FullName;
        try
        {
            // With this folder present, "sub/../prefs.db" is a path the file system can follow,
            // and it reaches prefs.db under another spelling.
            Directory.CreateDirectory(Path.Combine(dir, "sub"));
            foreach (string flag in (string[])["--report", "--record"])
            {
                // None of the named files exist in the new folder, so the refusal has to come from
                // where the path points and not from finding a file there.
                var options = CommandLine.Parse(["--data-dir", dir, flag, Path.Combine(dir, name)], out string? error, out _);
                Assert.Null(options);
                Assert.Contains("would overwrite a file the game keeps", error);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Trait("Kind", "Robustness")]
    [Fact]
    public void A_report_reaching_the_store_through_a_link_is_refused_and_one_beside_it_is_not()
    {
        string dir = Directory.CreateTempSubdirectory("dh-cl-").FullName;
        try
        {
            string link = Path.Combine(dir, "out.json");
            // The link's own name is harmless and its target does not exist yet; only following
            // the link reveals the store.
            File.CreateSymbolicLink(link, Path.Combine(dir, "prefs.db"));
            Assert.Null(CommandLine.Parse(["--data-dir", dir, "--report", link], out string? error, out _));
            Assert.Contains("would overwrite", error);

            // This link stands beside the folder, not in it, and borrows its unique name to avoid
            // clashes between runs.
            string linkedFolder = Path.Combine(Path.GetTempPath(), Path.GetFileName(dir) + "-link");
            Directory.CreateSymbolicLink(linkedFolder, dir);
            try
            {
                // Here the last part of the path is no link, but a folder above it is, so
                // resolving the file alone would miss the store.
                Assert.Null(CommandLine.Parse(["--data-dir", dir, "--report", Path.Combine(linkedFolder, "prefs.db")], out _, out _));
            }
            finally { Directory.Delete(linkedFolder); }

            // The counterpart: an ordinary name in the same data folder is accepted, so the
            // refusal covers particular files and not the whole folder.
            Assert.NotNull(CommandLine.Parse(["--data-dir", dir, "--report", Path.Combine(dir, "report.json")], out error, out _));
            Assert.Null(error);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Flags_are_read_with_repeated_prefs()
    {
        var o = CommandLine.Parse(["--headless", "--frames", "120", "--scene", "2", "--data-dir", "/tmp/x",
            "--set-pref", "Coins=500", "--set-pref", "GDPRPolicy=-1", "--seed", "9"], out var error, out _);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(2, o.Scene);
        Assert.Equal(9, o.Seed);
        // Both repeats are kept, in the order given, and a negative value is valid for a
        // preference.
        Assert.Equal(new[] { new KeyValuePair<string, int>("Coins", 500), new("GDPRPolicy", -1) }, o.Prefs);
        Assert.Equal("/tmp/x", o.ResolveDataDirectory());
    }

    [Theory]
    [InlineData(new string[0], Keel.Desktop.QualityChoice.Auto)]
    [InlineData(new[] { "--quality", "auto" }, Keel.Desktop.QualityChoice.Auto)]
    [InlineData(new[] { "--quality", "low" }, Keel.Desktop.QualityChoice.Low)]
    [InlineData(new[] { "--quality", "high" }, Keel.Desktop.QualityChoice.High)]
    public void Quality_is_auto_unless_asked(string[] args, Keel.Desktop.QualityChoice expected)
    {
        var o = CommandLine.Parse(args, out var error, out _);
        Assert.Null(error);
        Assert.Equal(expected, o!.Quality);
        // Asking for "auto" gives the same Quality as leaving the flag out, so QualityGiven has to
        // tell them apart. The argument count can stand for it because the non-empty rows hold
        // only --quality.
        Assert.Equal(args.Length > 0, o.QualityGiven);
    }

    /// <summary>
    /// The seed takes negative numbers down to the lowest int, whereas --frames refuses them;
    /// leading zeros and a plus sign do not change the value.
    /// </summary>
    [Theory]
    [InlineData("--seed", "-7", -7)]
    [InlineData("--seed", "-2147483648", int.MinValue)]
    [InlineData("--frames", "007", 7)]
    [InlineData("--width", "+800", 800)]
    public void Whole_numbers_are_read_in_every_plain_form(string flag, string text, int expected)
    {
        var o = CommandLine.Parse([flag, text], out var error, out _);
        Assert.Null(error);
        Assert.Equal(expected, flag switch { "--seed" => o!.Seed, "--frames" => o!.Frames, _ => o!.Width });
    }
}
