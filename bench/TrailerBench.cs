using System.Diagnostics;
using DockyardHaul.Cargo;
using DockyardHaul.Content.Town;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Vehicle;
using Keel.Maths;
using Keel.Physics;
using Keel.Scenes;
using V3 = System.Numerics.Vector3;

namespace DockyardHaul.Bench;

/// <summary>
/// Each truck with the flatbed coupled, headless, against the same truck alone in the same run: 0–50 km/h and
/// 50–0 km/h braking (and their ratios to solo), how far inside the fifth wheel's 20 m circle the trailer's rear
/// axle runs, the parked coupled trailer's pitch on flat ground, the drift of the coupled pair parked with the hand
/// brake on the town's hill ramp, and the cost of a physics step with truck and trailer driving (against the truck
/// alone).
/// </summary>
public static class TrailerBench
{
    private const double Step = 0.02;

    public static void Run(TextWriter output)
    {
        for (int k = 1; k <= 3; k++)
        {
            string p = $"trailer.{k}.";
            float soloAccel = Accelerate(k, coupled: false), accel = Accelerate(k, coupled: true);
            float soloBrake = Brake(k, coupled: false), brake = Brake(k, coupled: true);
            output.WriteLine($"{p}accel_0_50_s: {accel:F2}");
            output.WriteLine($"{p}solo_accel_0_50_s: {soloAccel:F2}");
            output.WriteLine($"{p}accel_ratio: {accel / soloAccel:F2}");
            output.WriteLine($"{p}brake_50_0_m: {brake:F1}");
            output.WriteLine($"{p}solo_brake_50_0_m: {soloBrake:F1}");
            output.WriteLine($"{p}brake_ratio: {brake / soloBrake:F2}");
            output.WriteLine($"{p}offtrack_m: {Offtrack(k, 20f):F2}");
            output.WriteLine($"{p}ride_tilt_deg: {RideTilt(k):F3}");
            output.WriteLine($"{p}parked_drift_cm_60s: {RampDriftCm(k):F3}");
        }
        double solo = StepMedian(coupled: false), pair = StepMedian(coupled: true);
        output.WriteLine($"trailer.step_us_median: {pair:F1}");
        output.WriteLine($"trailer.solo_step_us_median: {solo:F1}");
        output.WriteLine($"trailer.step_ratio: {pair / solo:F2}");
    }

    private sealed record Rig(Runtime Runtime, CarController Car, Rigidbody Truck, Rigidbody? Trailer) : IDisposable
    {
        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>Truck <paramref name="k"/> on flat ground (or on the town's hill ramp), the flatbed coupled when asked.</summary>
    private static Rig Build(int k, bool coupled, bool onRamp = false)
    {
        var runtime = new Runtime(seed: k);
        CarController car;
        if (onRamp)
        {
            HarbourTown.Build(runtime);
            ChaseCameraFactory.Build(runtime);
            float slope = MathF.Atan2(TownMap.HillHeight, TownMap.RampEndX - TownMap.RampStartX);
            float x = TownMap.RampEndX - 10f;
            var at = new V3(x, (x - TownMap.RampStartX) * MathF.Tan(slope) + 0.05f, TownMap.HillRoadZ);
            car = VehicleFactory.Build(runtime, k, at, Rotation.Euler(-slope * Mathx.Rad2Deg, 90f, 0f)).GetComponent<CarController>()!;
        }
        else car = ProvingGround.Build(runtime, k, withCamera: true);
        var truck = car.GetComponent<Rigidbody>()!;
        Rigidbody? trailer = null;
        if (coupled)
        {
            var parent = new SceneObject(runtime, "Trailers");
            var built = TrailerFactory.Build(runtime, parent.Transform, "Flatbed", TrailerKind.Flatbed, car.Transform.Position, car.Transform.EulerAngles.Y, null);
            trailer = built.Trailer.GetComponent<Rigidbody>()!;
            checker.Hitch(built.Trailer, trailer, truck, car.JointPos!.Transform);
        }
        runtime.RunSeconds(2, Step);
        return new Rig(runtime, car, truck, trailer);
    }

    private static float Accelerate(int k, bool coupled)
    {
        using var rig = Build(k, coupled);
        rig.Car.inputs.yAxis = 1f;
        double start = rig.Runtime.Time.GameTime;
        while (rig.Car.speed * 3.6f < 50f)
        {
            if (rig.Runtime.Time.GameTime - start > 90) return float.NaN;
            rig.Runtime.Frame(Step);
        }
        return (float)(rig.Runtime.Time.GameTime - start);
    }

    private static float Brake(int k, bool coupled)
    {
        using var rig = Build(k, coupled);
        rig.Car.inputs.yAxis = 1f;
        while (rig.Car.speed * 3.6f < 50f && rig.Runtime.Time.GameTime < 90) rig.Runtime.Frame(Step);
        var start = rig.Car.Transform.Position;
        rig.Car.inputs.yAxis = -1f;
        while (rig.Car.velocity > 0.05f && rig.Runtime.Time.GameTime < 180) rig.Runtime.Frame(Step);
        return V3.Distance(start, rig.Car.Transform.Position);
    }

    /// <summary>
    /// The fifth wheel held on a circle of <paramref name="radius"/> at walking pace (steering fed forward and corrected
    /// by the distance from the circle); once settled, the circle's radius less the trailer rear axle's mean radius.
    /// </summary>
    private static float Offtrack(int k, float radius)
    {
        using var rig = Build(k, coupled: true);
        var car = rig.Car;
        var kingpin = car.JointPos!.Transform;
        var centre = kingpin.Position + car.Transform.Right * radius;
        centre.Y = 0f;
        float front = car.axleInfos[0].leftWheel.visual!.LocalPosition.Z;
        float rear = car.axleInfos.Skip(1).Average(a => a.leftWheel.visual!.LocalPosition.Z);
        float feed = MathF.Atan((front - rear) / radius) * Mathx.Rad2Deg;
        var rearAxle = rig.Trailer!.GetComponent<TrailerController>()!.trailerAxleInfos[^1];
        float sumTruck = 0f, sumTrailer = 0f;
        int samples = 0;
        for (int i = 0; i < 150 / Step; i++)
        {
            var pin = kingpin.Position;
            float error = Flat(pin - centre).Length() - radius;
            car.inputs.steerAmount = Math.Clamp((feed + 8f * error) / car.maxSteeringAngle, -1f, 1f);
            car.inputs.yAxis = car.speed < 2f ? 0.5f : 0f;
            rig.Runtime.Frame(Step);
            if (rig.Runtime.Time.GameTime < 90) continue;
            var axle = (rearAxle.leftWheel.visual!.Position + rearAxle.rightWheel.visual!.Position) / 2f;
            sumTruck += Flat(pin - centre).Length();
            sumTrailer += Flat(axle - centre).Length();
            samples++;
        }
        return (sumTruck - sumTrailer) / samples;
    }

    private static float RideTilt(int k)
    {
        using var rig = Build(k, coupled: true);
        rig.Car.bikeCamera!.BikeHandBrake(true);
        rig.Runtime.RunSeconds(5, Step);
        return MathF.Abs(Mathx.DeltaAngle(0f, rig.Trailer!.Transform.EulerAngles.X));
    }

    /// <summary>Both bodies' larger movement in 60 s parked with the hand brake on the ramp, after settling.</summary>
    private static float RampDriftCm(int k)
    {
        using var rig = Build(k, coupled: true, onRamp: true);
        rig.Car.bikeCamera!.BikeHandBrake(true);
        rig.Runtime.RunSeconds(5, Step);
        var truck = rig.Truck.Transform.Position;
        var trailer = rig.Trailer!.Transform.Position;
        rig.Runtime.RunSeconds(60, Step);
        return 100f * MathF.Max(V3.Distance(truck, rig.Truck.Transform.Position), V3.Distance(trailer, rig.Trailer.Transform.Position));
    }

    /// <summary>Median of one frame with one physics step, truck 2 driving a gentle curve, with or without the flatbed.</summary>
    private static double StepMedian(bool coupled)
    {
        using var rig = Build(2, coupled);
        rig.Car.inputs.yAxis = 1f;
        rig.Car.inputs.steerAmount = 0.3f;
        rig.Runtime.RunSeconds(2, Step);
        const int n = 3000;
        var times = new double[n];
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rig.Runtime.Frame(Step);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(times);
        return times[n / 2];
    }

    private static System.Numerics.Vector2 Flat(V3 v) => new(v.X, v.Z);
}
