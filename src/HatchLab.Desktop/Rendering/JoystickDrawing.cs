using System.Numerics;
using HatchLab.Desktop.Text;
using HatchLab.Engine;
using HatchLab.Engine.Input;
using HatchLab.Engine.UI;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// The floating stick while the pointer holds it (a soft ring and a white handle), and its first-use hint. The hint sways
/// on the world's clock, so a benchmark stepped at a fixed rate draws the same frame every run.
/// </summary>
internal static class JoystickDrawing
{
    public static void Draw(Joystick stick, FontLibrary fonts, InputDevice device = InputDevice.Pointer)
    {
        if (stick.IsVisible)
        {
            float range = stick.RangePixels;
            var centre = stick.BasePosition;
            CurveSegments.DrawCircle(centre, range * 1.15f, new Color(30, 40, 70, 70));
            Raylib.DrawRing(centre, range * 1.05f, range * 1.15f, 0, 360, 64, new Color(255, 255, 255, 150));
            var handle = stick.HandlePosition;
            float r = range * 0.45f;
            CurveSegments.DrawCircle(handle + new Vector2(0, r * 0.12f), r, new Color(20, 30, 60, 70));
            CurveSegments.DrawCircle(handle, r, new Color(255, 255, 255, 235));
            CurveSegments.DrawCircle(handle, r * 0.7f, new Color(232, 238, 248, 255));
        }
        else if (stick.IsHintVisible && device != InputDevice.Pointer)
        {
            DrawDeviceHint(fonts, stick.HintPosition, device);
        }
        else if (stick.IsHintVisible)
        {
            // A finger circle swaying left and right over a track: "drag to move", without words to translate.
            var at = stick.HintPosition;
            float u = Math.Min(Screen.Width, Screen.Height) / 720f;
            float sway = MathF.Sin(Time.RealTime * 2.5f) * 70f * u;
            Raylib.DrawRectangleRounded(new Rectangle(at.X - 95 * u, at.Y - 9 * u, 190 * u, 18 * u), 1f, 8, new Color(30, 40, 70, 90));
            DrawArrow(at + new Vector2(-118 * u, 0), -1, u);
            DrawArrow(at + new Vector2(118 * u, 0), 1, u);
            var finger = at + new Vector2(sway, 0);
            CurveSegments.DrawCircle(finger + new Vector2(0, 4 * u), 24 * u, new Color(20, 30, 60, 80));
            CurveSegments.DrawCircle(finger, 24 * u, new Color(255, 255, 255, 240));
            CurveSegments.DrawCircle(finger, 14 * u, new Color(255, 200, 46, 255));
            DeviceGlyphs.Mouse(at + new Vector2(-170 * u, 0), 40 * u);
        }
    }

    /// <summary>How to walk on the device in hand: the player's four move keys as caps, or a stick swaying round.</summary>
    private static void DrawDeviceHint(FontLibrary fonts, Vector2 at, InputDevice device)
    {
        float u = Math.Min(Screen.Width, Screen.Height) / 720f;
        if (device == InputDevice.Gamepad) DeviceGlyphs.SwayingStick(at, 34 * u);
        else DeviceGlyphs.MoveKeys(fonts, at, 40 * u);
    }

    private static void DrawArrow(Vector2 tip, float side, float u)
    {
        var a = tip;
        var b = tip + new Vector2(-side * 16 * u, -12 * u);
        var c = tip + new Vector2(-side * 16 * u, 12 * u);
        // raylib keeps only one winding of a triangle; drawing both orders shows the arrow whichever way it points.
        var colour = new Color(255, 255, 255, 220);
        Raylib.DrawTriangle(a, b, c, colour);
        Raylib.DrawTriangle(a, c, b, colour);
    }
}
