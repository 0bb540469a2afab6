using DockyardHaul.Vehicle;
using Keel.Input;

namespace DockyardHaul.Game.Tests.Content;

/// <summary>
/// Drives the chosen truck along road waypoints with the keyboard, as a careful player would: steer toward the next
/// point, keep a modest speed, slow down for sharp turns.
/// </summary>
public sealed class Autopilot(TestGame game, CarController car)
{
    public float Cruise = 9f;
    public float Reach = 6f;

    /// <summary>Drives through <paramref name="points"/> in order; false when the truck did not make it in time.</summary>
    public bool Follow(IReadOnlyList<Vector3> points, float seconds, Func<bool>? done = null)
    {
        var input = game.Runtime.Input;
        int next = 0;
        int frames = (int)(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            if (done?.Invoke() == true) break;
            var p = car.Transform.Position;
            while (next < points.Count && Flat(points[next] - p).Length() < Reach) next++;
            if (next >= points.Count) break;
            var to = Flat(points[next] - p);
            float bearing = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
            float error = Mathx.DeltaAngle(car.Transform.EulerAngles.Y, bearing);
            // Steering keys turn less at speed, so a turn round is taken at walking pace.
            float wanted = MathF.Abs(error) > 60f ? 3f : MathF.Abs(error) > 30f || to.Length() < 15f ? 4.5f : Cruise;
            input.SetKey(Key.D, error > 4f);
            input.SetKey(Key.A, error < -4f);
            input.SetKey(Key.W, car.velocity < wanted);
            input.SetKey(Key.S, car.velocity > wanted + 2.5f);
            game.Frames(1);
        }
        input.ReleaseAll();
        return next >= points.Count || done?.Invoke() == true;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
