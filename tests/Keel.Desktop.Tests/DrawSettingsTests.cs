/*
 * Pins the drawing quality presets and the detector that decides when frames run too slow. The
 * theories feed renderer names and quality choices to DrawSettings and compare the resulting
 * fields, while the last one plays sixty made-up frame times into a FrameBudget. Nothing here
 * opens a window or draws, so the tests need no graphics device.
 */
using Keel.Desktop;
using Keel.Desktop.Rendering;

namespace Keel.Desktop.Tests;

public class DrawSettingsTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_known_by_name(string? renderer, bool software) =>
        Assert.Equal(software, DrawSettings.IsSoftwareRenderer(renderer));

    [Theory]
    [InlineData(QualityChoice.Auto, true, false, 2, true, 1f)]
    [InlineData(QualityChoice.Auto, false, true, 1, true, 1f)]
    [InlineData(QualityChoice.High, true, true, 1, false, 1f)]
    [InlineData(QualityChoice.Low, false, false, 2, false, 0.7f)] // chosen low also brings the fog nearer and thins the smoke
    public void Auto_draws_low_on_a_software_renderer_and_fixed_choices_stay_put(QualityChoice choice, bool software, bool msaa, int divisor, bool adapts, float fog)
    {
        var s = DrawSettings.For(choice, software);
        Assert.Equal(msaa, s.Msaa);
        Assert.Equal(divisor, s.TargetDivisor);
        Assert.Equal(adapts, s.AdaptToBudget);
        Assert.Equal(fog, s.FogScale);
        // The particle share has no column of its own: it is expected to be halved exactly in the
        // row whose fog is scaled below 1, the chosen Low.
        Assert.Equal(fog < 1f ? 0.5f : 1f, s.ParticleShare);
    }

    [Fact]
    public void Reducing_the_minimap_keeps_multisampling_and_stops_adapting()
    {
        var reduced = DrawSettings.For(QualityChoice.Auto, softwareRenderer: false).WithReducedTargets();
        Assert.True(reduced.Msaa);
        // Compared with the Low preset rather than with literal numbers, so retuning Low does not
        // break this test.
        Assert.Equal(DrawSettings.Low.TargetDivisor, reduced.TargetDivisor);
        Assert.Equal(DrawSettings.Low.TargetInterval, reduced.TargetInterval);
        Assert.False(reduced.AdaptToBudget);
    }

    // One slow frame or a short hitch must not count; a second of mostly slow frames must, once.
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(20, 0, false)]
    [InlineData(60, 0, true)]
    [InlineData(50, 10, true)]
    [InlineData(40, 20, false)]
    public void The_budget_is_found_exceeded_only_by_a_run_of_slow_frames(int slow, int fast, bool exceeded)
    {
        var budget = new FrameBudget();
        // Record may report the overrun on any frame, so the results are OR-ed together and a
        // later false cannot hide it.
        bool seen = false;
        for (int i = 0; i < slow; i++) seen |= budget.Record(1 / 30.0);
        for (int i = 0; i < fast; i++) seen |= budget.Record(1 / 120.0);
        // Tops each run up to 60 frames with fast ones: the row (20, 0) becomes 20 slow and 40
        // fast, while (40, 20) adds none.
        for (int i = slow + fast; i < 60; i++) seen |= budget.Record(1 / 120.0);
        Assert.Equal(exceeded, seen);
    }
}
