using System.Numerics;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>A camera pose in the game's world (left-handed), turned into raylib's camera for drawing.</summary>
internal readonly record struct ViewCamera(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfViewY, bool Orthographic = false)
{
    /// <summary>The view of the scene's main camera (moved by its camera rig), or the default view when there is none.</summary>
    public static ViewCamera Of(HatchLab.Engine.Cameras.Camera? camera)
    {
        if (camera is null) return Default;
        var t = camera.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        // raylib's orthographic camera takes the view's height where the perspective one takes its angle.
        float fov = camera.orthographic ? camera.orthographicSize * 2f : camera.VerticalFieldOfView;
        return new ViewCamera(position, position + HatchLab.Engine.Mathematics.Mathx.Forward(rotation), HatchLab.Engine.Mathematics.Mathx.Up(rotation), fov, camera.orthographic);
    }

    /// <summary>The three-quarter top-down view over the laboratory used when the scene has no camera of its own.</summary>
    public static readonly ViewCamera Default = new(new Vector3(0f, 15.5f, -13.5f), new Vector3(0f, 0f, -0.6f), Vector3.UnitY, 42f);

    /// <summary>Which way the camera looks, as a rotation of the game's world (forward +Z).</summary>
    public Quaternion Rotation => HatchLab.Engine.Mathematics.Mathx.LookRotation(Target - Position, Up);

    public Camera3D ToRaylib() => new()
    {
        Position = Handedness.ToRaylib(Position),
        Target = Handedness.ToRaylib(Target),
        Up = Handedness.ToRaylib(Up),
        FovY = FieldOfViewY,
        Projection = Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
    };
}
