using System.Numerics;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// How many straight pieces make a curve of a given radius on screen: a piece for every few pixels of the curve, so small coins and
/// rounded corners (price signs, life bars, labels) do not send dozens of triangles a software renderer must set up.
/// </summary>
internal static class CurveSegments
{
    /// <summary>Pieces of a full circle of <paramref name="radius"/> pixels.</summary>
    public static int Circle(float radius) => Math.Clamp((int)(radius * 1.5f), 12, 36);

    /// <summary>Pieces of each quarter-circle corner of <paramref name="radius"/> pixels.</summary>
    public static int Corner(float radius) => Math.Clamp((int)(radius * 0.75f), 2, 10);

    /// <summary>A filled circle with as many pieces as its size needs.</summary>
    public static void DrawCircle(Vector2 centre, float radius, Color colour) =>
        Raylib.DrawCircleSector(centre, radius, 0f, 360f, Circle(radius), colour);

    /// <summary>A filled rounded rectangle; <paramref name="roundness"/> as raylib's (1 makes the short sides half circles).</summary>
    public static void DrawRounded(Rectangle rect, float roundness, Color colour) =>
        Raylib.DrawRectangleRounded(rect, roundness, Corner(roundness * MathF.Min(rect.Width, rect.Height) * 0.5f), colour);
}
