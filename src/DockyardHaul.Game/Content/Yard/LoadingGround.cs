using DockyardHaul.Content.Vehicles;
using DockyardHaul.Vehicle;
using Keel.Physics;

namespace DockyardHaul.Content.Yard;

/// <summary>
/// Flat test ground for trying the loose cargo headless: the fork-lift picking up a crate and carrying it through a
/// turn, and a crate on a flat bed that is swung sideways harder and harder. Used by the tests and the benchmark.
/// </summary>
public static class LoadingGround
{
    /// <summary>Fork height (local) at which a crate is carried: well clear of the ground, low enough to stay steady.</summary>
    public const float CarryHeight = 0.7f;

    /// <summary>The fork-lift at the origin facing +Z with a crate standing on the ground <paramref name="ahead"/> metres in front of its forks.</summary>
    public static (CarController Lifter, Rigidbody Crate) ForkLiftAndCrate(Runtime runtime, float ahead = 3f)
    {
        var lifter = ProvingGround.Build(runtime, VehicleCatalog.ForkLift);
        var arms = Arms(lifter);
        float tipsZ = arms.Transform.Position.Z + VehicleBodies.TineLength;
        var crate = Crate.Build(runtime, null, "Crate", new Vector3(0f, 0f, tipsZ + ahead + Crate.PalletDepth / 2f), 0f);
        return (lifter, crate.GetComponent<Rigidbody>()!);
    }

    public static SceneObject Arms(CarController lifter) => lifter.LiftObj!.Transform.Find("LifterArms")!.Object;

    /// <summary>
    /// Creeps forward with the forks down until the crate sits over the tines (its deck centre level with their
    /// middle), stops, then lifts it to <see cref="CarryHeight"/>. Gives up after <paramref name="seconds"/>.
    /// Returns whether the crate left the ground on the forks.
    /// </summary>
    public static bool PickUp(Runtime runtime, CarController lifter, Rigidbody crate, float seconds = 20f)
    {
        var arms = Arms(lifter).Transform;
        double until = runtime.Time.GameTime + seconds;
        while (runtime.Time.GameTime < until)
        {
            float middle = arms.Position.Z + VehicleBodies.TineLength / 2f;
            float gap = crate.Transform.Position.Z - middle;
            lifter.inputs.steerAmount = 0f;
            // Creep at walking pace; the pedal held back brakes while the fork-lift still rolls.
            float pace = gap > 1.5f ? 1f : 0.5f;
            if (gap > 0.2f) lifter.inputs.yAxis = lifter.speed < pace ? 0.5f : 0f;
            else lifter.inputs.yAxis = lifter.speed > 0.05f ? -1f : 0f;
            if (gap <= 0.2f && lifter.speed <= 0.05f) break;
            runtime.Frame(Keel.Timing.Clock.FixedStep);
        }
        lifter.inputs.yAxis = 0f;
        lifter.LiftUpStatus(true);
        while (runtime.Time.GameTime < until && lifter.LiftObj!.Transform.LocalPosition.Y < CarryHeight)
            runtime.Frame(Keel.Timing.Clock.FixedStep);
        lifter.LiftUpStatus(false);
        for (int i = 0; i < 50; i++) runtime.Frame(Keel.Timing.Clock.FixedStep);
        return crate.Transform.Position.Y > 0.2f && OnForks(lifter, crate);
    }

    /// <summary>Whether the crate still rests on the tines: over them and less than a hand's width above them.</summary>
    public static bool OnForks(CarController lifter, Rigidbody crate)
    {
        var arms = Arms(lifter).Transform;
        var local = arms.InverseTransformPoint(crate.Transform.Position + Vector3.Transform(new Vector3(0, Crate.RunnerHeight, 0), crate.Transform.Rotation));
        return MathF.Abs(local.X) < 0.45f && local.Z > 0.1f && local.Z < VehicleBodies.TineLength + 0.1f
            && local.Y > VehicleBodies.TineY - 0.05f && local.Y < VehicleBodies.TineY + 0.15f;
    }

    /// <summary>
    /// Drives the carried crate through a 90° right turn of <paramref name="radius"/> metres at
    /// <paramref name="kmh"/>: a straight run-up to speed, the arc, and a straight run-out. Returns whether the
    /// crate stayed on the forks and the speed held through the arc (km/h, mean).
    /// </summary>
    public static (bool Held, float ArcKmh) TurnWithCrate(Runtime runtime, CarController lifter, Rigidbody crate, float kmh, float radius = 8f)
    {
        var start = lifter.Transform.Position;
        float runUp = 25f + kmh;
        var corner = new Vector2(start.X, start.Z + runUp);
        var centre = corner + new Vector2(radius, 0f);
        var path = new List<Vector2> { new(start.X, start.Z) };
        for (int i = 0; i <= 18; i++)
        {
            float a = MathF.PI - i * (MathF.PI / 2f) / 18f;
            path.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        path.Add(centre + new Vector2(0f, radius) + new Vector2(30f, 0f));

        float target = kmh / 3.6f, arcSpeed = 0f;
        int arcSteps = 0;
        for (int step = 0; step < 40 / Keel.Timing.Clock.FixedStep; step++)
        {
            var p = new Vector2(lifter.Transform.Position.X, lifter.Transform.Position.Z);
            if (p.X > path[^1].X - 12f) break;
            bool inArc = p.Y > corner.Y - 0.5f && p.X < centre.X + 0.5f;
            if (inArc) { arcSpeed += lifter.speed; arcSteps++; }
            Pursue(lifter, path, p, target);
            runtime.Frame(Keel.Timing.Clock.FixedStep);
            if (!OnForks(lifter, crate)) return (false, arcSteps > 0 ? arcSpeed / arcSteps * 3.6f : 0f);
        }
        lifter.inputs.yAxis = 0f;
        lifter.inputs.steerAmount = 0f;
        return (OnForks(lifter, crate), arcSteps > 0 ? arcSpeed / arcSteps * 3.6f : 0f);
    }

    /// <summary>Pure pursuit of the path with a cruise control on the pedal.</summary>
    private static void Pursue(CarController car, List<Vector2> path, Vector2 p, float speed)
    {
        // The nearest point of the path, then a point a few metres further along.
        int best = 0;
        float bestD = float.MaxValue, bestT = 0f;
        for (int i = 0; i < path.Count - 1; i++)
        {
            var ab = path[i + 1] - path[i];
            float t = Math.Clamp(Vector2.Dot(p - path[i], ab) / ab.LengthSquared(), 0f, 1f);
            float d = Vector2.DistanceSquared(p, path[i] + ab * t);
            if (d < bestD) { bestD = d; best = i; bestT = t; }
        }
        float look = 2.5f + 0.4f * car.speed, left = look;
        var aim = path[^1];
        var at = path[best] + (path[best + 1] - path[best]) * bestT;
        for (int i = best; i < path.Count - 1; i++)
        {
            float seg = Vector2.Distance(at, path[i + 1]);
            if (seg >= left) { aim = at + Vector2.Normalize(path[i + 1] - at) * left; break; }
            left -= seg;
            at = path[i + 1];
        }
        var f = car.Transform.Forward;
        var heading = Vector2.Normalize(new Vector2(f.X, f.Z));
        var to = Vector2.Normalize(aim - p);
        float alpha = MathF.Atan2(heading.Y * to.X - heading.X * to.Y, Vector2.Dot(heading, to));
        const float wheelbase = 1.35f;
        float angle = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / MathF.Max(Vector2.Distance(p, aim), 1f)) * Mathx.Rad2Deg;
        car.inputs.steerAmount = Mathx.Clamp(angle / car.SteerAngleFor(1f, car.speed), -1f, 1f);
        car.inputs.yAxis = Mathx.Clamp((speed - car.velocity) * 0.8f, 0f, 1f);
    }

    /// <summary>A bed this long, wide and rough: the stand-in for a trailer's deck, as a kinematic slab at the bed's height.</summary>
    public static Rigidbody Bed(Runtime runtime, float friction, float height = 1.4f)
    {
        var bed = new SceneObject(runtime, "Bed");
        bed.Transform.Position = new Vector3(0f, height - 0.1f, 0f);
        var box = bed.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.5f, 0.2f, 12f);
        box.Friction = friction;
        var rb = bed.AddComponent<Rigidbody>();
        rb.Mass = 6000f;
        rb.IsKinematic = true;
        return rb;
    }

    /// <summary>
    /// Sets a crate on the bed (turned <paramref name="yaw"/> degrees) and swings the bed sideways with a lateral
    /// acceleration that rises steadily from 0.2 g to 0.7 g. Returns the acceleration (in g) at which the crate first
    /// slides (more than 0.1 m/s against the bed), or NaN if it never does.
    /// </summary>
    public static float LateralSlipG(Runtime runtime, Rigidbody bed, float yaw)
    {
        float top = bed.Transform.Position.Y + 0.1f;
        var crate = Crate.Build(runtime, null, "Crate", new Vector3(0f, top, 0f), yaw).GetComponent<Rigidbody>()!;
        float dt = Keel.Timing.Clock.FixedStep;
        for (int i = 0; i < 100; i++) runtime.Frame(dt);
        const float g = 9.81f, from = 0.2f, to = 0.7f, seconds = 10f;
        float velocity = 0f;
        for (float t = 0f; t < seconds; t += dt)
        {
            float a = (from + (to - from) * t / seconds) * g;
            velocity += a * dt;
            bed.Transform.Position += new Vector3(velocity * dt, 0f, 0f);
            runtime.Frame(dt);
            if (MathF.Abs(crate.Velocity.X - velocity) > 0.1f) return a / g;
        }
        return float.NaN;
    }
}
