/*
 * Copies components one by one in both directions, without normalising or checking them; the
 * IsFinite checks let setters such as BoxCollider.Size refuse bad values before storing them.
 */
using Jitter2.LinearMath;

namespace Keel.Physics;

/// <summary>Conversions between the engine's System.Numerics types and Jitter2's own vector types.</summary>
internal static class JitterMath
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// A single NaN or infinite component makes the whole vector fail.
    /// </summary>
    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(this Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
