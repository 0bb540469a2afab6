using Keel.TestScenes;
using Keel.Scenes;
using Keel.Timing;

namespace Keel.Tests.Physics;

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
}
