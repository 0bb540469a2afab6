/*
 * Holds the fixed data of the vehicles in two parallel arrays, one for display and one for
 * building and driving. A vehicle's number minus one is its index in both, so entries must be
 * added, removed or reordered in both together. Get and TuningOf pass the number through
 * CheckNumber before indexing. Static initialisers run in textual order, so the colours must stay
 * above the arrays that read them, and Infos above the lists made from it.
 */
using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>
/// The game's vehicles: three trucks the player can choose (1 free, 2 and 3 bought with coins earned in the first
/// levels) and the fork-lift (4) that fork-lift levels hand over to. Ratings follow the tuning: see the vehicle bench.
/// </summary>
public static class VehicleCatalog
{
    /// <summary>
    /// The trucks must fill the first TruckCount entries, since Trucks is cut from the start of
    /// Infos.
    /// </summary>
    public const int TruckCount = 3;
    /// <summary>
    /// Serves both as the fork-lift's number and as the highest number CheckNumber accepts, so a
    /// fifth vehicle needs a new upper limit.
    /// </summary>
    public const int ForkLift = 4;

    /// <summary>
    /// Each colour is used twice, in the display entry and as the body paint, so the selection and
    /// the model match.
    /// </summary>
    private static readonly Rgba RunnerRed = Rgba.Hex(0xC62828);
    private static readonly Rgba HaulerBlue = Rgba.Hex(0x1E5AA8);
    private static readonly Rgba TitanOrange = Rgba.Hex(0xEF8A17);
    private static readonly Rgba LiftYellow = Rgba.Hex(0xF2C230);

    /// <summary>
    /// The first value of an entry must equal its position plus one, because lookups go by position
    /// and do not search for the number.
    /// </summary>
    private static readonly VehicleInfo[] Infos =
    {
        new(1, "Harbour Runner", 0, 0.55f, 0.45f, 0.85f, 0.75f, 0.70f,
            "Two-axle cab-over tractor. Light, nimble and forgiving: the dock workhorse.", RunnerRed),
        new(2, "Quay Hauler", 500, 0.70f, 0.70f, 0.65f, 0.55f, 0.75f,
            "Three-axle long-nose tractor with a turbo diesel and twin drive axles.", HaulerBlue),
        new(3, "Titan Mover", 1500, 0.90f, 0.95f, 0.50f, 0.55f, 0.85f,
            "Heavy-haul six-wheel-drive tractor. Turbocharged, seven gears, pulls anything.", TitanOrange),
        new(4, "Fork-lift", 0, 0.15f, 0.30f, 0.95f, 0.95f, 0.60f,
            "Counterbalance fork-lift with rear-wheel steering for tight quays.", LiftYellow),
    };

    /// <summary>
    /// Gear ratios start with the negative reverse ratio, then 0 for neutral, then the forward
    /// gears from low to high. With a final ratio of 3.7, the first truck's gears run from 7.0 ×
    /// 3.7 = 25.9 down to 2.6 × 3.7 = 9.62. The factory clones the power and gear arrays, so a car
    /// does not share them with this table.
    /// </summary>
    private static readonly VehicleTuning[] Tunings =
    {
        new()
        {
            // The rear axle drives without steering, so the factory widens its tyres to 0.34 × 1.8
            // = 0.612, while the steered front axle keeps 0.34.
            Body = VehicleBody.CabOver, Mass = 7000f, CentreOfMass = new Vector3(0f, -0.1f, 0.3f),
            WheelRadius = 0.52f, WheelWidth = 0.34f, TrackWidth = 2.0f,
            Axles = new[] { new AxleLayout(1.9f, false, true), new AxleLayout(-1.9f, true, false) },
            PowerTable = new[] { 0f, 45f, 85f, 115f, 135f, 145f, 140f },
            GearRatios = new[] { -18.0f, 0.0f, 7.0f, 5.0f, 3.7f, 3.0f, 2.6f }, FinalRatio = 3.7f,
            MaxBrakeTorque = 30000f, Footprint = new Vector2(6.4f, 2.4f),
            Paint = RunnerRed, Trim = Rgba.Hex(0xD8D8D8), Accent = Rgba.Hex(0xF5F5F5),
        },
        new()
        {
            Body = VehicleBody.LongNose, Mass = 9000f, CentreOfMass = new Vector3(0f, -0.1f, 0.2f),
            WheelRadius = 0.54f, WheelWidth = 0.36f, TrackWidth = 2.05f,
            Axles = new[] { new AxleLayout(2.6f, false, true), new AxleLayout(-1.3f, true, false), new AxleLayout(-2.65f, true, false) },
            PowerTable = new[] { 0f, 60f, 115f, 155f, 180f, 195f, 185f },
            GearRatios = new[] { -20.0f, 0.0f, 7.0f, 5.0f, 3.7f, 3.0f, 2.6f }, FinalRatio = 3.4f, Turbo = true,
            MaxBrakeTorque = 36000f, Footprint = new Vector2(7.6f, 2.5f),
            Paint = HaulerBlue, Trim = Rgba.Hex(0xE0E0E0), Accent = Rgba.Hex(0xF0C000),
        },
        new()
        {
            Body = VehicleBody.HeavyHaul, Mass = 12000f, CentreOfMass = new Vector3(0f, -0.15f, 0.2f),
            WheelRadius = 0.56f, WheelWidth = 0.4f, TrackWidth = 2.1f,
            Axles = new[] { new AxleLayout(2.5f, true, true), new AxleLayout(-1.3f, true, false), new AxleLayout(-2.7f, true, false) },
            PowerTable = new[] { 0f, 90f, 170f, 230f, 265f, 285f, 270f },
            GearRatios = new[] { -20.0f, 0.0f, 7.5f, 5.5f, 4.2f, 3.3f, 2.7f, 2.2f }, FinalRatio = 3.5f, Turbo = true,
            MaxBrakeTorque = 48000f, Footprint = new Vector2(7.8f, 2.55f),
            Paint = TitanOrange, Trim = Rgba.Hex(0x303030), Accent = Rgba.Hex(0xFFFFFF),
        },
        new()
        {
            Body = VehicleBody.ForkLift, Mass = 3200f, CentreOfMass = new Vector3(0f, -0.35f, -0.3f),
            WheelRadius = 0.34f, WheelWidth = 0.26f, TrackWidth = 1.1f,
            Axles = new[] { new AxleLayout(0.55f, true, false), new AxleLayout(-0.8f, false, true, -1f) },
            PowerTable = new[] { 0f, 20f, 32f, 38f, 40f },
            GearRatios = new[] { -6.5f, 0.0f, 6.0f, 4.0f }, FinalRatio = 5.5f, MaxRpm = 2800f, MinRpm = 650f,
            ShiftUpRpm = 2200, ShiftDownRpm = 1100, MaxBrakeTorque = 12000f, MaxSteeringAngle = 55f, SpeedSensitiveSteering = 7f,
            SuspensionTravel = 0.12f, Footprint = new Vector2(2.6f, 1.25f),
            Paint = LiftYellow, Trim = Rgba.Hex(0x2A2A2A), Accent = Rgba.Hex(0xE53935),
        },
    };

    /// <summary>The three trucks of the vehicle selection, in vehicle order.</summary>
    public static IReadOnlyList<VehicleInfo> Trucks { get; } = Infos[..TruckCount];

    /// <summary>All four vehicles (trucks 1–3, fork-lift 4).</summary>
    public static IReadOnlyList<VehicleInfo> All { get; } = Infos;

    /// <summary>Display data of vehicle 1..4.</summary>
    public static VehicleInfo Get(int playerNumber) => Infos[CheckNumber(playerNumber) - 1];

    /// <summary>
    /// Hands out the shared instance, not a copy, so changing it would affect vehicles built later.
    /// </summary>
    public static VehicleTuning TuningOf(int playerNumber) => Tunings[CheckNumber(playerNumber) - 1];

    /// <summary>
    /// Returns the number unchanged, so callers still subtract one: 4 leads to index 3, while 0 or
    /// 5 throws here with the valid range in the message instead of failing at the array.
    /// </summary>
    private static int CheckNumber(int playerNumber) =>
        playerNumber is >= 1 and <= ForkLift
            ? playerNumber
            : throw new ArgumentOutOfRangeException(nameof(playerNumber), playerNumber,
                $"Vehicles are numbered 1 to {ForkLift} (trucks 1–{TruckCount}, fork-lift {ForkLift}).");
}
