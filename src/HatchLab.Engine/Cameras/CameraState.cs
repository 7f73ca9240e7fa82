using System.Numerics;

namespace HatchLab.Engine.Cameras;

/// <summary>Where a camera is, where it looks and how wide: what a virtual camera proposes and the rig blends.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraState Lerp(CameraState a, CameraState b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}

/// <summary>How the rig moves from one live virtual camera to the next.</summary>
public enum CameraBlendStyle { Cut, Linear, EaseInOut }

/// <summary>Where a virtual camera's follow offset is measured.</summary>
public enum FollowSpace
{
    /// <summary>World axes: the camera keeps its bearing whatever the target does.</summary>
    World,

    /// <summary>The target's heading only: the camera swings round behind a turning target but ignores its tilt.</summary>
    TargetYaw,

    /// <summary>The target's full rotation.</summary>
    TargetLocal,
}
