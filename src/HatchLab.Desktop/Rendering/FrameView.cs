using System.Numerics;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>The camera's matrices and axes for one frame, read once inside BeginMode3D.</summary>
internal struct FrameView
{
    /// <summary>View then projection, in raylib's matrix layout as its uniform upload expects.</summary>
    public Matrix4x4 ViewProjection;
    public Vector3 CameraPosition;
    public Vector3 Right;
    public Vector3 Up;
    public Vector3 Forward;

    public static FrameView Capture(in Camera3D camera)
    {
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        return new FrameView
        {
            ViewProjection = Raymath.MatrixMultiply(view, projection),
            CameraPosition = camera.Position,
            Forward = forward,
            Right = right,
            Up = Vector3.Cross(right, forward),
        };
    }
}
