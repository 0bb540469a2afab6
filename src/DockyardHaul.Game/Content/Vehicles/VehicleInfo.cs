using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>What the vehicle selection shows of a vehicle: its name, price and ratings in 0..1 (steer: how tight it turns).</summary>
public sealed record VehicleInfo(
    int Number,
    string Name,
    int Price,
    float Speed,
    float Power,
    float Handling,
    float Steer,
    float Braking,
    string Description,
    Rgba Paint);

/// <summary>One axle of a vehicle's layout: its position along the body and what it does.</summary>
public sealed record AxleLayout(float Z, bool Motor, bool Steering, float SteerCoeff = 1f);

/// <summary>Build kind: the look and extra parts of a vehicle.</summary>
public enum VehicleBody { CabOver, LongNose, HeavyHaul, ForkLift }

/// <summary>Everything the factory needs to build one vehicle and tune its drivetrain.</summary>
public sealed class VehicleTuning
{
    public required VehicleBody Body { get; init; }
    public required float Mass { get; init; }
    public required Vector3 CentreOfMass { get; init; }
    public required float WheelRadius { get; init; }
    public required float WheelWidth { get; init; }
    public required float TrackWidth { get; init; }
    public required AxleLayout[] Axles { get; init; }
    public required float[] PowerTable { get; init; }
    public required float[] GearRatios { get; init; }
    public required float FinalRatio { get; init; }
    public float MaxRpm { get; init; } = 4200f;
    public float MinRpm { get; init; } = 700f;
    public int ShiftUpRpm { get; init; } = 2700;
    public int ShiftDownRpm { get; init; } = 1400;
    public bool Turbo { get; init; }
    public float MaxBrakeTorque { get; init; } = 30000f;
    public float MaxSteeringAngle { get; init; } = 42f;
    public float SpeedSensitiveSteering { get; init; } = 7f;
    public float SuspensionTravel { get; init; } = 0.3f;

    /// <summary>Body length and width in metres (colliders and meshes).</summary>
    public required Vector2 Footprint { get; init; }

    public required Rgba Paint { get; init; }
    public required Rgba Trim { get; init; }
    public required Rgba Accent { get; init; }
}
