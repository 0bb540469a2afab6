/*
 * Pins the conventions of the maths helpers to values worked out by hand: the direction of
 * positive rotations, the range of angles read back, rounding, clamping, damping and random
 * bounds. Rotations are mostly compared by their effect or by the angle between them, because
 * different Euler angles can describe the same rotation.
 */
using System.Numerics;
using Keel.Maths;
using Keel.Scenes;

namespace Keel.Tests.Maths;

public class MathsTests
{
    /// <summary>
    /// Compares by the distance between the two points, so the tolerance covers the vector as a
    /// whole and not each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Rotations_follow_the_left_handed_convention()
    {
        // A yaw of +90° turns forward (+Z) to the right (+X).
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0)));
        Assert.True(Vector3.Transform(Vector3.UnitZ, Rotation.Euler(20, 0, 0)).Y < 0f, "positive pitch looks down");
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotation.Euler(0, 0, 90)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 270)]
    [InlineData(0, 359.5f, 0)]
    [InlineData(45, 180, 90)]
    [InlineData(280, 100, 10)]
    public void Euler_angles_round_trip_into_zero_to_360(float x, float y, float z)
    {
        var e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        // The upper bound lies just under 360, so a full turn has to come back as about 0.
        foreach (float a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        // Same rotation, whichever angles came back.
        Assert.True(Rotation.Angle(Rotation.Euler(x, y, z), Rotation.Euler(e)) < 0.01f, $"{e}");
        // Pitch can be compared by value because every row keeps it within 90° of level: 280 is
        // the same as -80 and comes back as 280.
        Assert.Equal(Rotation.Wrap360(x), e.X, 2);
    }

    [Fact]
    public void Gimbal_lock_readback_keeps_the_rotation()
    {
        // At 90° of pitch, yaw and roll turn about the same axis, so the angles read back may
        // differ from (90, 30, 0); only the rotation is compared.
        var q = Rotation.Euler(90, 30, 0);
        Assert.True(Rotation.Angle(q, Rotation.Euler(Rotation.ToEuler(q))) < 0.05f);
    }

    [Fact]
    public void Quaternion_components_read_literally_as_degrees()
    {
        // Rules that feed a quaternion's x component in as an angle get the raw component, e.g. 0.3826 for 45° of pitch.
        var t = new SceneObject(new Runtime(), "t").Transform;
        t.Rotation = Rotation.Euler(45, 0, 0);
        Assert.Equal(MathF.Sin(22.5f * Mathx.Deg2Rad), t.Rotation.X, 4);
        Assert.Equal(0f, t.Rotation.Y, 4);
    }

    /// <summary>
    /// Differences are taken round the circle: 350 to 10 is +20, not -340. Half a turn comes out as
    /// +180 from either side, so -180 is not returned for it.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 0f, 0f)]
    public void Delta_angle_is_the_shortest_signed_difference(float a, float b, float expected) =>
        Assert.Equal(expected, Mathx.DeltaAngle(a, b), 3);

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.51f, 3)]
    public void Rounding_sends_halves_to_even(float v, int expected) => Assert.Equal(expected, Mathx.RoundToInt(v));

    [Fact]
    public void Scalar_helpers_clamp_and_never_overshoot()
    {
        Assert.Equal(10f, Mathx.Lerp(0, 10, 2f));
        Assert.Equal(0f, Mathx.Lerp(0, 10, -1f));
        // The step of 3 is longer than the 1 that remains, so the value stops at the target.
        Assert.Equal(5f, Mathx.MoveTowards(4f, 5f, 3f));
        Assert.Equal(2f, Mathx.MoveTowards(4f, -5f, 2f));
        Assert.True(Mathx.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathx.Approximately(1f, 1.001f));
        Assert.Equal(90f, Mathx.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        // A zero vector has no direction; the result must be 0 and not NaN.
        Assert.Equal(0f, Mathx.Angle(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Smooth_damp_matches_the_spring_approximation_by_hand()
    {
        // smoothTime 0.3, dt 0.1 from 0 toward 10, starting at rest:
        // ω = 6.6667, x = 0.66667, k = 1 / (1 + x + 0.48x² + 0.235x³) = 1 / 1.94963 = 0.51292;
        // c = −10, tmp = (0 + ω·c)·dt = −6.6667; vel = (0 − ω·tmp)·k = 22.796; out = 10 + (c + tmp)·k = 1.4513.
        float vel = 0f;
        float output = Mathx.SmoothDamp(0f, 10f, ref vel, 0.3f, 0.1f);
        Assert.Equal(1.4513f, output, 3);
        Assert.Equal(22.796f, vel, 2);

        // Once a step would pass the target it snaps there with zero speed.
        float v2 = 100f;
        // Only 0.01 remains while the speed is 100, so an unchecked step would overshoot.
        Assert.Equal(10f, Mathx.SmoothDamp(9.99f, 10f, ref v2, 0.3f, 0.1f));
        Assert.Equal(0f, v2);

        // The angle variant goes the short way round: from 350° toward 10° it increases.
        float av = 0f;
        // The result is compared unwrapped: the target 10° is approached as 370°, so the first
        // step lands above 350.
        Assert.True(Mathx.SmoothDampAngle(350f, 10f, ref av, 0.3f, 0.1f) > 350f);
    }

    [Fact]
    public void Random_ranges_honour_their_bounds()
    {
        var r = new GameRandom(7);
        for (int i = 0; i < 2000; i++)
        {
            // The upper bound of the integer range is excluded, so 3 must not turn up; the float
            // range may touch both its ends.
            Assert.InRange(r.Range(0, 3), 0, 2);
            Assert.InRange(r.Range(1f, 2f), 1f, 2f);
        }
        // Equal seeds must give equal sequences; only the first draw is compared.
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }
}
