using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Cameras;

/// <summary>
/// How far back a camera must stand to keep a group of points in view: the camera looks along its turn at a centre
/// point, and every point must project within <c>fill</c> of the half-width and half-height of the view, so a margin
/// stays around the group whatever the window's shape.
/// </summary>
public static class GroupFraming
{
    /// <summary>
    /// The distance from <paramref name="centre"/>, back along the view, at which a camera turned by
    /// <paramref name="rotation"/> with a vertical angle of <paramref name="verticalFov"/> degrees and
    /// <paramref name="aspect"/> sees every point of <paramref name="points"/> inside <paramref name="fill"/> (0 to 1)
    /// of the view; at least <paramref name="minDistance"/>.
    /// </summary>
    public static float DistanceToFit(Vector3 centre, Quaternion rotation, ReadOnlySpan<Vector3> points, float verticalFov, float aspect,
        float fill, float minDistance)
    {
        float tanY = MathF.Tan(verticalFov * Mathx.Deg2Rad / 2f) * fill, tanX = tanY * aspect;
        var forward = Mathx.Forward(rotation);
        var right = Mathx.Right(rotation);
        var up = Mathx.Up(rotation);
        float distance = minDistance;
        foreach (var p in points)
        {
            var d = p - centre;
            // With the camera at centre − forward × D, the point lies Dot(d, forward) + D deep in the view.
            float depth = Vector3.Dot(d, forward);
            float across = MathF.Abs(Vector3.Dot(d, right)) / tanX - depth;
            float upDown = MathF.Abs(Vector3.Dot(d, up)) / tanY - depth;
            distance = MathF.Max(distance, MathF.Max(across, upDown));
        }
        return distance;
    }

    /// <summary>Whether <paramref name="world"/> projects inside the camera's picture (and in front of it).</summary>
    public static bool IsInView(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return screen.Z > 0f && screen.X >= 0f && screen.X <= Screen.Width && screen.Y >= 0f && screen.Y <= Screen.Height;
    }
}
