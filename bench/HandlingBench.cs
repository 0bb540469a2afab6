using System.Numerics;
using DockyardHaul.Content.Town;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Vehicle;
using Keel.Input;
using Keel.Maths;
using Keel.Physics;
using Keel.Scenes;

namespace DockyardHaul.Bench;

/// <summary>
/// How the trucks feel by keyboard, driven headless through the same key handling as a player's: the time to get
/// free of a wall after running into it, the heading change of a short steering tap at town speed, and how closely
/// a simple key-tapping driver holds a lane. Targets: escape ≤ 3 s, tap 2–8°, lane ≤ 50 cm. The baseline line
/// is the one-second press of the on-screen steering button at the same speed, which the keys must not become.
/// </summary>
public static class HandlingBench
{
    private const double Frame = 1.0 / 60.0;
    private const float TapKmh = 40f;

    public static void Run(TextWriter output)
    {
        for (int k = 1; k <= VehicleCatalog.TruckCount; k++)
        {
            string p = $"handling.{k}.";
            output.WriteLine($"{p}wall_escape_s: {WallEscape(k):F2}");
            output.WriteLine($"{p}tap_heading_deg: {Tap(k, keys: true):F1}");
            output.WriteLine($"{p}button_tap_heading_deg: {Tap(k, keys: false):F1}");
            output.WriteLine($"{p}lane_hold_cm: {LaneHold(k):F0}");
        }
    }

    private static (Runtime, CarController) Fresh(int k, float yaw = 0f)
    {
        var runtime = new Runtime(seed: k);
        var car = ProvingGround.Build(runtime, k, withCamera: true);
        car.GetComponent<Rigidbody>()!.Rotation = Rotation.Euler(0f, yaw, 0f);
        runtime.RunSeconds(1, Frame);
        return (runtime, car);
    }

    private static void Cruise(Runtime runtime, CarController car, float kmh) =>
        runtime.Input.SetKey(Key.Up, car.speed * 3.6f < kmh);

    /// <summary>
    /// Heading change 3 s after the start of a 0.2 s steering tap at 40 km/h, by the Right key or (baseline) by the
    /// on-screen button's action, which steers at full value at once.
    /// </summary>
    private static float Tap(int k, bool keys)
    {
        var (runtime, car) = Fresh(k);
        using (runtime)
        {
            while (car.speed * 3.6f < TapKmh && runtime.Time.GameTime < 40) { Cruise(runtime, car, TapKmh); runtime.Frame(Frame); }
            float heading = car.Transform.EulerAngles.Y;
            var actions = car.bikeCamera!.GetComponent<DriveActions>()!;
            for (int i = 0; i < 3.0 / Frame; i++)
            {
                bool down = i < 0.2 / Frame;
                if (keys) runtime.Input.SetKey(Key.Right, down);
                else if (down) actions.Press(DriveAction.SteerRight, DriveSource.Screen);
                else actions.Release(DriveAction.SteerRight, DriveSource.Screen);
                Cruise(runtime, car, TapKmh);
                runtime.Frame(Frame);
            }
            return MathF.Abs(Mathx.DeltaAngle(heading, car.Transform.EulerAngles.Y));
        }
    }

    /// <summary>
    /// Largest sideways distance from the lane's centre line over 200 m at 40 km/h, entering 3° off the lane. The
    /// driver looks 12 m ahead and holds a key while the point there is more than 15 cm off, after a 0.2 s reaction.
    /// </summary>
    private static float LaneHold(int k)
    {
        var (runtime, car) = Fresh(k, yaw: 3f);
        using (runtime)
        {
            var input = runtime.Input;
            int delay = (int)(0.2 / Frame);
            var seen = new Queue<float>();
            float worst = 0f, startZ = float.NaN;
            while (runtime.Time.GameTime < 90)
            {
                var p = car.Transform.Position;
                if (float.IsNaN(startZ) && car.speed * 3.6f >= TapKmh - 1f) startZ = p.Z;
                if (!float.IsNaN(startZ))
                {
                    worst = MathF.Max(worst, MathF.Abs(p.X));
                    if (p.Z - startZ > 200f) break;
                }
                float yaw = car.Transform.EulerAngles.Y * Mathx.Deg2Rad;
                seen.Enqueue(p.X + 12f * MathF.Sin(yaw));
                float ahead = seen.Count > delay ? seen.Dequeue() : 0f;
                input.SetKey(Key.Left, ahead > 0.15f);
                input.SetKey(Key.Right, ahead < -0.15f);
                Cruise(runtime, car, TapKmh);
                runtime.Frame(Frame);
            }
            return worst * 100f;
        }
    }

    /// <summary>
    /// A truck runs at 20 km/h into a wall at 30° and comes to stand against it; then Up and full lock away (Left) are held
    /// until every corner of its solid boxes is 2 m from the wall's face. Seconds from the hold, or NaN after 15 s.
    /// </summary>
    private static float WallEscape(int k)
    {
        const float wallX = 12f;
        var (runtime, car) = Fresh(k, yaw: 30f);
        using (runtime)
        {
            var wall = new SceneObject(runtime, "Wall");
            StaticColliders.Box(runtime, wall.Transform, "WallBox", new Vector3(wallX + 1f, 2f, 40f), new Vector3(2f, 4f, 200f));
            var input = runtime.Input;
            while (car.speed * 3.6f < 20f && runtime.Time.GameTime < 20) { input.SetKey(Key.Up, true); runtime.Frame(Frame); }
            input.SetKey(Key.Up, false);
            // Coast into the wall; the truck counts as standing once it has been still against it for a second.
            double until = runtime.Time.GameTime + 15, still = 0;
            while (still < 1.0 && runtime.Time.GameTime < until)
            {
                runtime.Frame(Frame);
                still = Gap(car, wallX) < 0.5f && car.speed < 0.3f ? still + Frame : 0;
            }
            input.SetKey(Key.Up, true);
            input.SetKey(Key.Left, true);
            double start = runtime.Time.GameTime;
            while (Gap(car, wallX) < 2f)
            {
                if (runtime.Time.GameTime - start > 15) return float.NaN;
                runtime.Frame(Frame);
            }
            return (float)(runtime.Time.GameTime - start);
        }
    }

    /// <summary>Smallest distance from any corner of the vehicle's solid boxes to the wall face at x = <paramref name="wallX"/>.</summary>
    private static float Gap(CarController car, float wallX)
    {
        float gap = float.MaxValue;
        foreach (var box in car.Object.GetComponentsInChildren<BoxCollider>())
        {
            if (box.IsTrigger) continue;
            var t = box.Transform;
            var h = box.Size / 2f;
            for (int c = 0; c < 8; c++)
            {
                var local = box.Center + new Vector3((c & 1) == 0 ? -h.X : h.X, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z);
                gap = MathF.Min(gap, wallX - t.TransformPoint(local).X);
            }
        }
        return gap;
    }
}
