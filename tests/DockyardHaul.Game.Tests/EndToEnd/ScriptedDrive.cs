using DockyardHaul.Vehicle;
using Keel.Input;

namespace DockyardHaul.Game.Tests.EndToEnd;

/// <summary>The plain drive for short scripted tests: the given points in order, by the keys alone.</summary>
public static class ScriptedDrive
{
    /// <summary>
    /// Drives through <paramref name="points"/> in order with the keyboard, as a careful player would: steer toward the
    /// next point, keep a modest speed, slow down for sharp turns. False when the truck did not make it in time.
    /// </summary>
    public static bool FollowWay(TestGame game, CarController car, IReadOnlyList<Vector3> points, float seconds, Func<bool>? done = null)
    {
        const float cruise = 9f, reach = 6f;
        var input = game.Runtime.Input;
        int next = 0;
        int frames = (int)(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            if (done?.Invoke() == true) break;
            var p = car.Transform.Position;
            while (next < points.Count && Flat(points[next] - p).Length() < reach) next++;
            if (next >= points.Count) break;
            var to = Flat(points[next] - p);
            float bearing = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
            float error = Mathx.DeltaAngle(car.Transform.EulerAngles.Y, bearing);
            // Steering keys turn less at speed, so a turn round is taken at walking pace.
            float wanted = MathF.Abs(error) > 60f ? 3f : MathF.Abs(error) > 30f || to.Length() < 15f ? 4.5f : cruise;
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
