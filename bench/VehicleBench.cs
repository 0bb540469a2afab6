using System.Diagnostics;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Vehicle;
using Keel.Scenes;

namespace DockyardHaul.Bench;

/// <summary>
/// Drives each vehicle headless on flat test ground with full pedal, the pedal held back, full steering and the
/// hand brake, and prints what a player would feel: top speed, 0–50 km/h, 50–0 km/h braking distance, turning
/// circle (kerb to kerb, outer front wheel), top speed in reverse, the turn of a one-second steering press, drift while parked with the hand brake, and the cost of one physics
/// step with a vehicle driving. The fork-lift cannot reach 50 km/h: its 0–50 and 50–0 read n/a, and it reports 0–15
/// and 15–0 instead.
/// </summary>
public static class VehicleBench
{
    private const double Step = 0.02;

    public static void Run(TextWriter output)
    {
        for (int k = 1; k <= VehicleCatalog.ForkLift; k++)
        {
            string p = $"vehicle.{k}.";
            bool forklift = k == VehicleCatalog.ForkLift;
            float testKmh = forklift ? 15f : 50f;
            output.WriteLine($"{p}top_speed_kmh: {TopSpeedKmh(k):F1}");
            if (forklift)
            {
                output.WriteLine($"{p}accel_0_50_s: n/a");
                output.WriteLine($"{p}brake_50_0_m: n/a");
            }
            output.WriteLine($"{p}accel_0_{testKmh:F0}_s: {Accelerate(k, testKmh):F2}");
            output.WriteLine($"{p}brake_{testKmh:F0}_0_m: {BrakingDistance(k, testKmh):F1}");
            output.WriteLine($"{p}turn_circle_m: {TurningCircle(k):F1}");
            output.WriteLine($"{p}reverse_top_kmh: {ReverseTopKmh(k):F1}");
            output.WriteLine($"{p}steer_1s_at_{testKmh * 0.6f:F0}_deg: {SteeringPress(k, testKmh * 0.6f):F1}");
            output.WriteLine($"{p}parked_drift_cm_60s: {ParkedDriftCm(k):F3}");
        }
        var (median, p90, bytes) = StepCost();
        output.WriteLine($"vehicle.step_us_median: {median:F1}");
        output.WriteLine($"vehicle.step_us_p90: {p90:F1}");
        output.WriteLine($"vehicle.step_alloc_bytes: {bytes:F0}");
    }

    private static CarController Fresh(Runtime runtime, int k) => ProvingGround.Build(runtime, k, withCamera: true);

    /// <summary>Full pedal until the speed stops rising (less than 0.1 km/h in 5 s) or 120 s.</summary>
    private static float TopSpeedKmh(int k)
    {
        using var runtime = new Runtime(seed: k);
        var car = Fresh(runtime, k);
        car.inputs.yAxis = 1f;
        float best = 0f, bestAtCheck = 0f;
        for (int i = 1; i <= 120 / Step; i++)
        {
            runtime.Frame(Step);
            best = MathF.Max(best, car.speed * 3.6f);
            if (i % 250 == 0)
            {
                if (best - bestAtCheck < 0.1f) break;
                bestAtCheck = best;
            }
        }
        return best;
    }

    /// <summary>Degrees the heading turns for one second of full steering at a held speed, counted until it settles (2 s after).</summary>
    private static float SteeringPress(int k, float kmh)
    {
        using var runtime = new Runtime(seed: k);
        var car = Fresh(runtime, k);
        float cruise = kmh / 3.6f;
        car.inputs.yAxis = 1f;
        while (car.speed < cruise && runtime.Time.GameTime < 30) runtime.Frame(Step);
        float heading = 0f;
        for (int i = 0; i < 4 / Step; i++)
        {
            if (i == 1 / Step) heading = car.Transform.EulerAngles.Y;
            car.inputs.steerAmount = i >= 1 / Step && i < 2 / Step ? 1f : 0f;
            car.inputs.yAxis = car.speed < cruise ? 0.6f : 0f;
            runtime.Frame(Step);
        }
        return MathF.Abs(Keel.Maths.Mathx.DeltaAngle(heading, car.Transform.EulerAngles.Y));
    }

    /// <summary>Fastest backward speed in 15 s with the pedal held back from rest.</summary>
    private static float ReverseTopKmh(int k)
    {
        using var runtime = new Runtime(seed: k);
        var car = Fresh(runtime, k);
        car.inputs.yAxis = -1f;
        float best = 0f;
        for (int i = 0; i < 15 / Step; i++)
        {
            runtime.Frame(Step);
            best = MathF.Max(best, -car.velocity * 3.6f);
        }
        return best;
    }

    /// <summary>Seconds from rest (gearbox as built) to the given speed with full pedal; NaN if never reached in 60 s.</summary>
    private static float Accelerate(int k, float kmh)
    {
        using var runtime = new Runtime(seed: k);
        var car = Fresh(runtime, k);
        runtime.RunSeconds(1, Step);
        car.inputs.yAxis = 1f;
        double start = runtime.Time.GameTime;
        while (car.speed * 3.6f < kmh)
        {
            if (runtime.Time.GameTime - start > 60) return float.NaN;
            runtime.Frame(Step);
        }
        return (float)(runtime.Time.GameTime - start);
    }

    /// <summary>Metres from the given speed to a stop with the pedal held back (the game's brake), ABS on.</summary>
    private static float BrakingDistance(int k, float kmh)
    {
        using var runtime = new Runtime(seed: k);
        var car = Fresh(runtime, k);
        car.inputs.yAxis = 1f;
        while (car.speed * 3.6f < kmh && runtime.Time.GameTime < 60) runtime.Frame(Step);
        var start = car.Transform.Position;
        car.inputs.yAxis = -1f;
        while (car.velocity > 0.05f && runtime.Time.GameTime < 120) runtime.Frame(Step);
        return Vector3Distance(start, car.Transform.Position);
    }

    /// <summary>
    /// Diameter of the circle the outer front wheel draws at full steering at walking pace (about 5 km/h, held by
    /// easing the pedal), measured over one full turn after the circle has settled.
    /// </summary>
    private static float TurningCircle(int k)
    {
        using var runtime = new Runtime(seed: k);
        var car = Fresh(runtime, k);
        car.inputs.steerAmount = 1f;
        var outer = car.axleInfos[0].leftWheel.visual!; // steering right: the left front wheel runs outside
        float turned = 0f;
        var points = new List<(float X, float Z)>();
        for (int i = 0; i < 180 / Step; i++)
        {
            car.inputs.yAxis = car.speed * 3.6f < 5f ? 0.6f : 0f;
            float before = car.Transform.EulerAngles.Y;
            runtime.Frame(Step);
            if (runtime.Time.GameTime < 8) continue;
            turned += Keel.Maths.Mathx.DeltaAngle(before, car.Transform.EulerAngles.Y);
            points.Add((outer.Position.X, outer.Position.Z));
            if (MathF.Abs(turned) >= 360f) break;
        }
        return 2f * MeanRadius(points);
    }

    private static float MeanRadius(List<(float X, float Z)> points)
    {
        float cx = 0, cz = 0;
        foreach (var (x, z) in points) { cx += x; cz += z; }
        cx /= points.Count; cz /= points.Count;
        float r = 0;
        foreach (var (x, z) in points) r += MathF.Sqrt((x - cx) * (x - cx) + (z - cz) * (z - cz));
        return r / points.Count;
    }

    /// <summary>Centimetres the body moves in 60 s standing with the hand brake on and no pedal, after settling.</summary>
    private static float ParkedDriftCm(int k)
    {
        using var runtime = new Runtime(seed: k);
        var car = Fresh(runtime, k);
        car.bikeCamera!.BikeHandBrake(true);
        runtime.RunSeconds(3, Step);
        var parked = car.Transform.Position;
        runtime.RunSeconds(60, Step);
        return Vector3Distance(parked, car.Transform.Position) * 100f;
    }

    /// <summary>Median and 90th percentile of one frame with one physics step, truck 2 (three axles) driving; bytes allocated per step.</summary>
    private static (double Median, double P90, double Bytes) StepCost()
    {
        using var runtime = new Runtime(seed: 9);
        var car = Fresh(runtime, 2);
        car.inputs.yAxis = 1f;
        car.inputs.steerAmount = 0.3f;
        runtime.RunSeconds(2, Step);
        const int n = 3000;
        var times = new double[n];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            runtime.Frame(Step);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return (times[n / 2], times[n * 9 / 10], bytes / (double)n);
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
