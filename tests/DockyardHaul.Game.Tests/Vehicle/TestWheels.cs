using System.Numerics;
using DockyardHaul.Vehicle;
using Keel.Scenes;

namespace DockyardHaul.Game.Tests.Vehicle;

/// <summary>A wheel whose outputs a test sets by hand and whose inputs it reads back.</summary>
internal sealed class TestWheel : IWheel
{
    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    public float SteerAngle { get; set; }
    public float Rpm { get; set; }
    public float Radius { get; set; } = 0.5f;
    public bool IsGrounded { get; set; } = true;
    public Vector3 PosePosition;
    public Quaternion PoseRotation = Quaternion.Identity;
    public int SubstepsBelow;

    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = PosePosition;
        rotation = PoseRotation;
    }

    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove) => SubstepsBelow = stepsBelow;
}

/// <summary>A body whose velocity a test sets; records the forces and rotations it is given.</summary>
internal sealed class TestBody : Component, IVehicleBody
{
    public Vector3 Velocity { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public readonly List<Vector3> Forces = new();

    public void AddForce(Vector3 force) => Forces.Add(force);
}

/// <summary>Builds controllers on test wheels: a runtime whose frame time is one physics step, and an inactive car.</summary>
internal static class TestCars
{
    /// <summary>
    /// A car with <paramref name="axles"/> axles (the first steers, all powered unless said otherwise), left inactive so
    /// that a test drives its models by hand. The runtime has run one 0.02 s frame, so frame time reads 0.02.
    /// </summary>
    public static CarController Build(Runtime runtime, int axles = 2, bool active = false)
    {
        runtime.Frame(0.02);
        var obj = new SceneObject(runtime, "Car");
        obj.SetActive(active);
        var body = obj.AddComponent<TestBody>();
        var car = obj.AddComponent<CarController>();
        car.body = body;
        for (int i = 0; i < axles; i++)
        {
            car.axleInfos.Add(new AxleInfo
            {
                steering = i == 0,
                leftWheel = { collider = new TestWheel() },
                rightWheel = { collider = new TestWheel() },
            });
        }
        car.motorAxleCount = axles;
        return car;
    }

    public static TestWheel Left(this AxleInfo axle) => (TestWheel)axle.leftWheel.collider!;
    public static TestWheel Right(this AxleInfo axle) => (TestWheel)axle.rightWheel.collider!;
}
