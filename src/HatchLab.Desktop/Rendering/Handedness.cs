using System.Numerics;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// The game's world is left-handed (+X right, +Y up, +Z forward); raylib and OpenGL are right-handed. Mirroring
/// Z maps one onto the other: points and directions negate Z, matrices become S·M·S with S = diag(1, 1, −1).
/// The mirror is applied on both sides, so handedness of each part (and the winding of its triangles) is kept.
/// </summary>
internal static class Handedness
{
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Vector3 FromRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>S·M·S: every entry whose row or column (not both) is Z changes sign.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);
}
