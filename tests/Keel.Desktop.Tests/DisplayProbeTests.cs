namespace Keel.Desktop.Tests;

/// <summary>The window library crashes on a missing display, so the probe must say no on its own, without crashing.</summary>
// Serialised with the window tests: Xlib and the window library's globals are not for two threads at once.
[Trait("Kind", "Robustness")]
[Collection(Window.WindowCollection.Name)]
public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "wayland-0", "Wayland session without an X display")]
    [InlineData(":987", null, "':987' does not answer")]
    public void Missing_displays_are_reported_not_crashed_on(string? display, string? wayland, string expected)
    {
        string? Env(string name) => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;

        bool available = DisplayProbe.Check(Env, out string reason);

        Assert.False(available);
        Assert.Contains(expected, reason);
        Assert.Contains("--headless", DesktopHost.NoDisplayMessage(reason));
    }

    [Window.WindowTheory]
    [InlineData("1")]
    [InlineData("true")]
    public void Software_drawing_asked_for_in_the_environment_is_known_before_the_window(string forced)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? Env(string name) => name == "DISPLAY" ? display : name == "LIBGL_ALWAYS_SOFTWARE" ? forced : null;

        Assert.True(DisplayProbe.Check(Env, out _, out bool software));
        Assert.True(software);
    }
}
