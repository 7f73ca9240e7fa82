using System.Numerics;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// The six planes of what a raylib camera sees, so parts wholly outside the view are not sent to the GPU at all: a
/// software renderer shades and sets up every vertex it is given, seen or not.
/// </summary>
internal readonly struct ViewFrustum
{
    // raylib's clip distances for 3D mode.
    private const float Near = 0.01f, Far = 1000f;
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    private ViewFrustum(in Matrix4x4 m)
    {
        // Row vectors (System.Numerics): clip = world × M, so each plane is a sum of M's columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalised(c4 + c1);
        _right = Normalised(c4 - c1);
        _bottom = Normalised(c4 + c2);
        _top = Normalised(c4 - c2);
        _near = Normalised(c3);
        _far = Normalised(c4 - c3);
    }

    /// <summary>The frustum of <paramref name="camera"/> drawn into a view <paramref name="aspect"/> times as wide as high.</summary>
    public static ViewFrustum Of(in Camera3D camera, float aspect)
    {
        var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
        var projection = camera.Projection == CameraProjection.Perspective
            ? Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(camera.FovY, 1f, 179f) * MathF.PI / 180f, aspect, Near, Far)
            : Matrix4x4.CreateOrthographic(MathF.Max(camera.FovY, 1e-3f) * aspect, MathF.Max(camera.FovY, 1e-3f), Near, Far);
        return new ViewFrustum(view * projection);
    }

    /// <summary>
    /// True unless the box from −<paramref name="halfExtents"/> to +<paramref name="halfExtents"/>, placed by
    /// <paramref name="placed"/> (row vectors: its rows are the box's axes), lies wholly outside one of the planes.
    /// The box's own axes are used, not a sphere around it: a long wall or a floor beside the view is left out.
    /// </summary>
    public bool MaySee(in Matrix4x4 placed, Vector3 halfExtents)
    {
        var centre = new Vector4(placed.M41, placed.M42, placed.M43, 1f);
        var x = new Vector3(placed.M11, placed.M12, placed.M13) * halfExtents.X;
        var y = new Vector3(placed.M21, placed.M22, placed.M23) * halfExtents.Y;
        var z = new Vector3(placed.M31, placed.M32, placed.M33) * halfExtents.Z;
        return Reaches(_left, centre, x, y, z) && Reaches(_right, centre, x, y, z)
            && Reaches(_bottom, centre, x, y, z) && Reaches(_top, centre, x, y, z)
            && Reaches(_near, centre, x, y, z) && Reaches(_far, centre, x, y, z);
    }

    // The box's nearest corner to the plane's inner side is as far from its centre as the axes reach along the normal.
    private static bool Reaches(Vector4 plane, Vector4 centre, Vector3 x, Vector3 y, Vector3 z)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        float reach = MathF.Abs(Vector3.Dot(normal, x)) + MathF.Abs(Vector3.Dot(normal, y)) + MathF.Abs(Vector3.Dot(normal, z));
        return Vector4.Dot(plane, centre) >= -reach;
    }

    private static Vector4 Normalised(Vector4 plane) => plane / new Vector3(plane.X, plane.Y, plane.Z).Length();
}
