using DockyardHaul.App;

namespace DockyardHaul.App.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--frames", "abc" }, "--frames")]
    [InlineData(new[] { "--set-pref", "Coins" }, "Coins")]
    [InlineData(new[] { "--set-pref", "Coins=lots" }, "Coins=lots")]
    [InlineData(new[] { "--frames", "-5" }, "--frames")]
    [InlineData(new[] { "--level", "2" }, "--vehicle")]
    [InlineData(new[] { "--quality", "medium" }, "--quality")]
    public void BadFlagsGiveOneLineNamingThem(string[] args, string named)
    {
        var options = CommandLine.Parse(args, out string? error, out _);
        Assert.Null(options);
        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
        Assert.Contains(named, error);
    }

    [Fact]
    public void FlagsAreReadWithRepeatedPrefs()
    {
        var o = CommandLine.Parse(["--headless", "--frames", "120", "--scene", "2", "--data-dir", "/tmp/x",
            "--set-pref", "Coins=500", "--set-pref", "GDPRPolicy=-1", "--seed", "9"], out var error, out _);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(2, o.Scene);
        Assert.Equal(9, o.Seed);
        Assert.Equal(new[] { new KeyValuePair<string, int>("Coins", 500), new("GDPRPolicy", -1) }, o.Prefs);
        Assert.Equal("/tmp/x", o.ResolveDataDirectory());
    }

    [Theory]
    [InlineData(new string[0], Keel.Desktop.QualityChoice.Auto)]
    [InlineData(new[] { "--quality", "auto" }, Keel.Desktop.QualityChoice.Auto)]
    [InlineData(new[] { "--quality", "low" }, Keel.Desktop.QualityChoice.Low)]
    [InlineData(new[] { "--quality", "high" }, Keel.Desktop.QualityChoice.High)]
    public void QualityIsAutoUnlessAsked(string[] args, Keel.Desktop.QualityChoice expected)
    {
        var o = CommandLine.Parse(args, out var error, out _);
        Assert.Null(error);
        Assert.Equal(expected, o!.Quality);
    }
}
