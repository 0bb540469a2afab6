namespace Keel.Physics;

/// <summary>Mass distribution of a compound body made of uniform-density boxes.</summary>
internal static class MassProperties
{
    /// <summary>Volume-weighted centre of the solid boxes in the body frame; zero when there are none.</summary>
    public static Vector3 Centroid(List<Collider> solids)
    {
        float volume = 0f;
        Vector3 sum = Vector3.Zero;
        foreach (var c in solids)
        {
            float v = 8f * c.HalfExtents.X * c.HalfExtents.Y * c.HalfExtents.Z;
            volume += v;
            sum += c.LocalCenter * v;
        }
        return volume > 0f ? sum / volume : Vector3.Zero;
    }

    /// <summary>Inertia tensor about <paramref name="com"/> in the body frame for <paramref name="mass"/> spread over the boxes.</summary>
    public static Mat3 Inertia(List<Collider> solids, Vector3 com, float mass)
    {
        float volume = 0f;
        foreach (var c in solids) volume += 8f * c.HalfExtents.X * c.HalfExtents.Y * c.HalfExtents.Z;
        if (solids.Count == 0 || volume <= 0f)
        {
            // No solid shape: behave like a 1 m cube of that mass centred on the centre of mass.
            float i = mass / 6f;
            return Mat3.Diagonal(i, i, i);
        }
        Mat3 total = Mat3.Zero;
        foreach (var c in solids)
        {
            Vector3 s = c.HalfExtents * 2f;
            float m = mass * (s.X * s.Y * s.Z) / volume;
            Mat3 own = Mat3.Diagonal(m / 12f * (s.Y * s.Y + s.Z * s.Z), m / 12f * (s.X * s.X + s.Z * s.Z), m / 12f * (s.X * s.X + s.Y * s.Y));
            total += own.Rotated(Mat3.FromQuaternion(c.LocalRotation)) + ParallelAxis(c.LocalCenter - com, m);
        }
        return total;
    }

    private static Mat3 ParallelAxis(Vector3 d, float m)
    {
        float dd = d.LengthSquared();
        return new Mat3(
            m * (dd - d.X * d.X), -m * d.X * d.Y, -m * d.X * d.Z,
            -m * d.Y * d.X, m * (dd - d.Y * d.Y), -m * d.Y * d.Z,
            -m * d.Z * d.X, -m * d.Z * d.Y, m * (dd - d.Z * d.Z));
    }
}
