using System.Numerics;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>A camera pose in the game's world (left-handed), turned into raylib's camera for drawing.</summary>
public readonly record struct ViewCamera(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfViewY)
{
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
        Projection = CameraProjection.Perspective,
    };
}
