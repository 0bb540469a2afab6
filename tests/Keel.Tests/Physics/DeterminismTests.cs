using System.Diagnostics;
using Keel.TestScenes;
using Keel.Scenes;
using Keel.Timing;

namespace Keel.Tests.Physics;

[Trait("Kind", "Robustness")]
public class DeterminismTests
{
    private static ulong Run(int steps, float extraSteer = 0f)
    {
        using var runtime = new Runtime();
        var scene = HaulScene.Build(runtime);
        for (int i = 0; i < steps; i++)
        {
            scene.Drive(i);
            if (extraSteer != 0f && i == steps / 2) scene.TruckWheels[0].SteerAngle += extraSteer;
            scene.World.Step(Clock.FixedStep);
        }
        Assert.True(scene.Volumes.Sum(v => v.Enters) > 0, "the truck should have driven through trigger volumes");
        ulong hash = scene.World.StateHash();
        scene.World.Dispose();
        return hash;
    }

    [Fact]
    public void The_reference_scene_gives_the_same_state_on_every_run_with_the_same_inputs()
    {
        ulong first = Run(1000);
        ulong second = Run(1000);
        Assert.Equal(first, second);
        // The hash does see the state: a single different input changes it.
        Assert.NotEqual(first, Run(1000, extraSteer: 0.001f));
    }

    // Each child is a fresh process with its own runtime seeds; the game's executable fixes the hash seed the
    // same way the child does.
    private static string HashInChild(int steps, string? extraSteer = null, uint? hashSeed = null)
    {
        string child = Path.Combine(AppContext.BaseDirectory, "SceneHashChild.dll");
        Assert.True(File.Exists(child), $"{child} is missing; the test project builds it through its project reference");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(steps.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (extraSteer != null || hashSeed != null) start.ArgumentList.Add(extraSteer ?? "0");
        if (hashSeed != null) start.ArgumentList.Add(hashSeed.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the child did not finish");
        Assert.True(process.ExitCode == 0, $"the child failed ({process.ExitCode}): {errors}");
        return output.Trim();
    }

    [Fact]
    public void The_reference_scene_gives_the_same_state_in_two_processes_and_a_slightly_different_input_changes_it()
    {
        string first = HashInChild(3000);
        string second = HashInChild(3000);
        Assert.Matches("^[0-9a-f]{16}$", first);
        Assert.Equal(first, second);
        Assert.NotEqual(first, HashInChild(3000, "0.001"));
    }

    // The process's hash seed decides the order of Jitter's broad-phase table; a run must not follow it (test runs
    // and the game's own process differ there, and the crates on the trailer make the order of contacts matter).
    [Fact]
    public void The_reference_scene_gives_the_same_state_whatever_the_process_hash_seed()
    {
        Assert.Equal(HashInChild(3000, hashSeed: 1), HashInChild(3000, hashSeed: 0x9E3779B9));
    }
}
