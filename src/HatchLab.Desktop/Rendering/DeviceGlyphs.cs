using System.Numerics;
using HatchLab.Desktop.Text;
using HatchLab.Engine;
using HatchLab.Engine.Input;
using HatchLab.Engine.UI;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// The hints' pictures of the device the player used last: key caps for the keyboard (with the player's own keys),
/// face buttons and a stick for a gamepad, a mouse for the pointer. Drawn from shapes, with no words to translate.
/// </summary>
internal static class DeviceGlyphs
{
    private static readonly Color Cap = new(244, 246, 250, 245), CapEdge = new(30, 38, 62, 255), Ink = new(30, 38, 62, 255);
    private static readonly Color PadA = new(60, 178, 90, 255), PadB = new(222, 76, 70, 255), PadStart = new(90, 100, 125, 255);

    /// <summary>The bound key or button of <paramref name="action"/> on <paramref name="device"/>, as the player set it.</summary>
    public static string Bound(string action, InputDevice device, string fallback)
    {
        if (InputBindings.Host is { } host)
        {
            var slots = host.Slots;
            for (int i = 0; i < slots.Count; i++)
                if (slots[i].Action == action && slots[i].Device == device) return slots[i].Bound;
        }
        return fallback;
    }

    /// <summary>A key cap around <paramref name="label"/>, <paramref name="height"/> pixels tall, centred on <paramref name="centre"/>.</summary>
    public static void KeyCap(FontLibrary fonts, string label, Vector2 centre, float height)
    {
        float size = height * 0.5f;
        float width = MathF.Max(height, fonts.Measure(label, size).X + height * 0.5f);
        var r = new Rectangle(centre.X - width * 0.5f, centre.Y - height * 0.5f, width, height);
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + height * 0.1f, r.Width, r.Height), 0.35f, 8, CapEdge);
        Raylib.DrawRectangleRounded(r, 0.35f, 8, Cap);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.35f, 8, MathF.Max(1f, height * 0.06f), CapEdge);
        fonts.DrawCentred(label, centre, size, Ink);
    }

    /// <summary>A gamepad's button: A green, B red, anything else grey.</summary>
    public static void FaceButton(FontLibrary fonts, string label, Vector2 centre, float radius)
    {
        var fill = label == "A" ? PadA : label == "B" ? PadB : PadStart;
        CurveSegments.DrawCircle(centre + new Vector2(0, radius * 0.14f), radius, CapEdge);
        CurveSegments.DrawCircle(centre, radius, fill);
        Raylib.DrawRing(centre, radius * 0.9f, radius, 0, 360, 32, CapEdge);
        fonts.DrawCentred(label, centre, radius * (label.Length > 1 ? 0.6f : 1.1f), Color.White);
    }

    /// <summary>A mouse with its left button lit.</summary>
    public static void Mouse(Vector2 centre, float height)
    {
        float w = height * 0.66f;
        var body = new Rectangle(centre.X - w * 0.5f, centre.Y - height * 0.5f, w, height);
        Raylib.DrawRectangleRounded(body, 1f, 12, Cap);
        Raylib.DrawRectangleRounded(new Rectangle(body.X, body.Y, w * 0.5f, height * 0.45f), 0.9f, 8, new Color(255, 200, 46, 255));
        Raylib.DrawRectangleRoundedLinesEx(body, 1f, 12, MathF.Max(1f, height * 0.06f), CapEdge);
        Raylib.DrawLineEx(new Vector2(centre.X, body.Y), new Vector2(centre.X, body.Y + height * 0.45f), MathF.Max(1f, height * 0.05f), CapEdge);
    }

    /// <summary>A stick seen from above, its cap pushed toward <paramref name="lean"/> (x right, y up, length up to 1).</summary>
    public static void Stick(Vector2 centre, float radius, Vector2 lean)
    {
        CurveSegments.DrawCircle(centre, radius, new Color(30, 40, 70, 110));
        Raylib.DrawRing(centre, radius * 0.92f, radius, 0, 360, 48, Cap);
        var cap = centre + new Vector2(lean.X, -lean.Y) * radius * 0.45f;
        CurveSegments.DrawCircle(cap + new Vector2(0, radius * 0.08f), radius * 0.5f, CapEdge);
        CurveSegments.DrawCircle(cap, radius * 0.5f, Cap);
    }

    /// <summary>The press hint beside the focused control: the confirm key's cap, or the gamepad's A.</summary>
    public static void Press(FontLibrary fonts, InputDevice device, PixelRect control)
    {
        float unit = MathF.Max(1f, MathF.Min(Screen.Width, Screen.Height) / 720f);
        float h = 30f * unit;
        // At the control's top-right corner, kept on the screen for a control in the window's corner.
        var at = new Vector2(MathF.Min(control.Right - h * 0.2f, Screen.Width - h * 1.3f), MathF.Max(control.Y + h * 0.2f, h * 0.65f));
        if (device == InputDevice.Gamepad) FaceButton(fonts, Bound("CONFIRM", InputDevice.Gamepad, "A"), at, h * 0.55f);
        else KeyCap(fonts, Bound("CONFIRM", InputDevice.Keyboard, "Enter"), at, h);
    }
}
