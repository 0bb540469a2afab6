/*
 * Does the 3×3 arithmetic that turns a body's boxes into an inertia tensor and its inverse.
 * MassProperties makes a diagonal tensor per box, turns it into the body frame with Rotated and
 * sums the results from Zero. RebuildBody inverts that sum with TryInvert, and ApplyPending
 * rotates the inverse into world space to turn an angular impulse into a change of spin. Vectors
 * are columns, so in a product the right-hand matrix acts first.
 */
namespace Keel.Physics;

/// <summary>A 3×3 matrix (row-major) for inertia tensors; System.Numerics has none.</summary>
internal readonly struct Mat3
{
    public readonly float M11, M12, M13, M21, M22, M23, M31, M32, M33;

    public Mat3(float m11, float m12, float m13, float m21, float m22, float m23, float m31, float m32, float m33)
    {
        M11 = m11; M12 = m12; M13 = m13;
        M21 = m21; M22 = m22; M23 = m23;
        M31 = m31; M32 = m32; M33 = m33;
    }

    public static Mat3 Zero => default;

    public static Mat3 Diagonal(float x, float y, float z) => new(x, 0, 0, 0, y, 0, 0, 0, z);

    /// <summary>
    /// Needs a unit quaternion, as nothing here normalises it. A quarter turn about Z (W = Z = √½)
    /// gives M11 = 0, M12 = -1 and M21 = 1, which takes X to Y.
    /// </summary>
    public static Mat3 FromQuaternion(Quaternion q)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        return new Mat3(
            1 - 2 * (yy + zz), 2 * (xy - wz), 2 * (xz + wy),
            2 * (xy + wz), 1 - 2 * (xx + zz), 2 * (yz - wx),
            2 * (xz - wy), 2 * (yz + wx), 1 - 2 * (xx + yy));
    }

    public Mat3 Transposed => new(M11, M21, M31, M12, M22, M32, M13, M23, M33);

    public Vector3 Transform(Vector3 v) => new(
        M11 * v.X + M12 * v.Y + M13 * v.Z,
        M21 * v.X + M22 * v.Y + M23 * v.Z,
        M31 * v.X + M32 * v.Y + M33 * v.Z);

    public static Mat3 operator *(Mat3 a, Mat3 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31, a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32, a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33,
        a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31, a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32, a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33,
        a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31, a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32, a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33);

    public static Mat3 operator +(Mat3 a, Mat3 b) => new(
        a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13,
        a.M21 + b.M21, a.M22 + b.M22, a.M23 + b.M23,
        a.M31 + b.M31, a.M32 + b.M32, a.M33 + b.M33);

    public static Mat3 operator *(Mat3 a, float s) => new(
        a.M11 * s, a.M12 * s, a.M13 * s, a.M21 * s, a.M22 * s, a.M23 * s, a.M31 * s, a.M32 * s, a.M33 * s);

    /// <summary>R · this · Rᵀ: the same tensor seen from a frame rotated by R.</summary>
    public Mat3 Rotated(Mat3 r) => r * this * r.Transposed;

    public bool TryInvert(out Mat3 inverse)
    {
        // Cofactors of the first row serve twice: for the determinant and as the first column of
        // the inverse.
        float c11 = M22 * M33 - M23 * M32, c12 = M23 * M31 - M21 * M33, c13 = M21 * M32 - M22 * M31;
        float det = M11 * c11 + M12 * c12 + M13 * c13;
        // The negated comparison also catches a NaN determinant. The limit is absolute:
        // Diagonal(1e-7, 1e-7, 1e-7) has determinant 1e-21 and is refused.
        if (!(MathF.Abs(det) > 1e-20f) || !float.IsFinite(det))
        {
            inverse = default;
            return false;
        }
        float inv = 1f / det;
        inverse = new Mat3(
            c11 * inv, (M13 * M32 - M12 * M33) * inv, (M12 * M23 - M13 * M22) * inv,
            c12 * inv, (M11 * M33 - M13 * M31) * inv, (M13 * M21 - M11 * M23) * inv,
            c13 * inv, (M12 * M31 - M11 * M32) * inv, (M11 * M22 - M12 * M21) * inv);
        return true;
    }
}
