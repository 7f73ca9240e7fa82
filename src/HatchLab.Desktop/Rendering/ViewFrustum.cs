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

    /// <summary>True unless the sphere lies wholly outside one of the planes.</summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius && Vector4.Dot(_top, p) >= -radius
            && Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    private static Vector4 Normalised(Vector4 plane) => plane / new Vector3(plane.X, plane.Y, plane.Z).Length();
}
