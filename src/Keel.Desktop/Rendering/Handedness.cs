namespace Keel.Desktop.Rendering;

/// <summary>
/// The core's left-handed space (+Z forward) to OpenGL's right-handed one: Z is mirrored. Meshes are
/// uploaded mirrored with their triangle winding swapped; poses go through <see cref="ModelMatrix"/>.
/// Matrices returned here use the window library's layout (translation in M14, M24, M34).
/// </summary>
internal static class Handedness
{
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>World matrix of a core pose, mirrored on both sides (Z·M·Z) so it acts on mirrored meshes.</summary>
    public static Matrix4x4 ModelMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Scale · Rotation · Translation without the two general products: scale the rotation's rows, set the translation.
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        // Z·M·Z flips each entry whose row or column (not both) is the Z one.
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return Matrix4x4.Transpose(m);
    }
}
