using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Cameras;

/// <summary>
/// Keeps a camera's view of the ground inside a rectangle: the four corner rays of the view meet the ground plane,
/// and the camera slides (never turns) until the box around those points lies within the rectangle. Along an axis
/// where the view is wider than the rectangle, the view's edge nearer the camera holds its bound (centred when both
/// are as near): a tilted view spends many pixels on the near ground and few on the far, so a tall window shows the
/// room down to its front edge and lets the spare view fall far away. Rays that never reach the ground (above the
/// horizon) leave their axis free.
/// </summary>
public static class GroundFraming
{
    /// <summary>
    /// The position nearest <paramref name="position"/> from which a camera turned by <paramref name="rotation"/>, with a
    /// vertical angle of <paramref name="verticalFov"/> degrees and <paramref name="aspect"/>, sees only ground within
    /// <paramref name="min"/>–<paramref name="max"/> (x and z) of the plane at height <paramref name="groundY"/>.
    /// </summary>
    public static Vector3 Confine(Vector3 position, Quaternion rotation, float verticalFov, float aspect, float groundY, Vector2 min, Vector2 max)
    {
        float height = position.Y - groundY;
        if (height <= 0f) return position;
        float tanY = MathF.Tan(verticalFov * Mathx.Deg2Rad / 2f), tanX = tanY * aspect;
        var forward = Mathx.Forward(rotation);
        var right = Mathx.Right(rotation);
        var up = Mathx.Up(rotation);
        float lowX = float.PositiveInfinity, highX = float.NegativeInfinity, lowZ = float.PositiveInfinity, highZ = float.NegativeInfinity;
        bool allReach = true;
        for (int corner = 0; corner < 4; corner++)
        {
            var ray = forward + right * (corner % 2 == 0 ? -tanX : tanX) + up * (corner < 2 ? -tanY : tanY);
            if (ray.Y >= -1e-4f)
            {
                allReach = false;
                continue;
            }
            // Where this ray meets the ground, relative to the camera.
            var hit = ray * (height / -ray.Y);
            lowX = MathF.Min(lowX, hit.X);
            highX = MathF.Max(highX, hit.X);
            lowZ = MathF.Min(lowZ, hit.Z);
            highZ = MathF.Max(highZ, hit.Z);
        }
        if (!allReach) return position;
        return new Vector3(Slide(position.X, lowX, highX, min.X, max.X), position.Y, Slide(position.Z, lowZ, highZ, min.Y, max.Y));
    }

    private static float Slide(float at, float low, float high, float min, float max)
    {
        float from = min - low, to = max - high;
        if (from <= to) return Math.Clamp(at, from, to);
        float nearLow = MathF.Abs(low), nearHigh = MathF.Abs(high);
        if (MathF.Abs(nearLow - nearHigh) <= 1e-3f * (nearLow + nearHigh)) return (from + to) * 0.5f;
        return nearLow < nearHigh ? from : to;
    }
}
