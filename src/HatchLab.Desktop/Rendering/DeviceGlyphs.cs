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
    public static void KeyCap(FontLibrary fonts, string label, Vector2 centre, float height, float alpha = 1f)
    {
        float size = height * 0.5f;
        float width = MathF.Max(height, fonts.Measure(label, size).X + height * 0.5f);
        var r = new Rectangle(centre.X - width * 0.5f, centre.Y - height * 0.5f, width, height);
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + height * 0.1f, r.Width, r.Height), 0.35f, 8, Fade(CapEdge, alpha));
        Raylib.DrawRectangleRounded(r, 0.35f, 8, Fade(Cap, alpha));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.35f, 8, MathF.Max(1f, height * 0.06f), Fade(CapEdge, alpha));
        fonts.DrawCentred(label, centre, size, Fade(Ink, alpha));
    }

    /// <summary>A gamepad's button: A green, B red, anything else grey.</summary>
    public static void FaceButton(FontLibrary fonts, string label, Vector2 centre, float radius, float alpha = 1f)
    {
        var fill = label == "A" ? PadA : label == "B" ? PadB : PadStart;
        CurveSegments.DrawCircle(centre + new Vector2(0, radius * 0.14f), radius, Fade(CapEdge, alpha));
        CurveSegments.DrawCircle(centre, radius, Fade(fill, alpha));
        Raylib.DrawRing(centre, radius * 0.9f, radius, 0, 360, 32, Fade(CapEdge, alpha));
        fonts.DrawCentred(label, centre, radius * (label.Length > 1 ? 0.6f : 1.1f), Fade(Color.White, alpha));
    }

    /// <summary>A mouse with its left button lit.</summary>
    public static void Mouse(Vector2 centre, float height, float alpha = 1f)
    {
        float w = height * 0.66f;
        var body = new Rectangle(centre.X - w * 0.5f, centre.Y - height * 0.5f, w, height);
        Raylib.DrawRectangleRounded(body, 1f, 12, Fade(Cap, alpha));
        Raylib.DrawRectangleRounded(new Rectangle(body.X, body.Y, w * 0.5f, height * 0.45f), 0.9f, 8, Fade(new Color(255, 200, 46, 255), alpha));
        Raylib.DrawRectangleRoundedLinesEx(body, 1f, 12, MathF.Max(1f, height * 0.06f), Fade(CapEdge, alpha));
        Raylib.DrawLineEx(new Vector2(centre.X, body.Y), new Vector2(centre.X, body.Y + height * 0.45f), MathF.Max(1f, height * 0.05f), Fade(CapEdge, alpha));
    }

    /// <summary>A stick seen from above, its cap pushed toward <paramref name="lean"/> (x right, y up, length up to 1).</summary>
    public static void Stick(Vector2 centre, float radius, Vector2 lean, float alpha = 1f)
    {
        CurveSegments.DrawCircle(centre, radius, Fade(new Color(30, 40, 70, 110), alpha));
        Raylib.DrawRing(centre, radius * 0.92f, radius, 0, 360, 48, Fade(Cap, alpha));
        var cap = centre + new Vector2(lean.X, -lean.Y) * radius * 0.45f;
        CurveSegments.DrawCircle(cap + new Vector2(0, radius * 0.08f), radius * 0.5f, Fade(CapEdge, alpha));
        CurveSegments.DrawCircle(cap, radius * 0.5f, Fade(Cap, alpha));
    }

    /// <summary>The player's four move keys as caps in an upside-down T, caps <paramref name="height"/> pixels tall.</summary>
    public static void MoveKeys(FontLibrary fonts, Vector2 centre, float height, float alpha = 1f)
    {
        float step = height * 1.15f;
        KeyCap(fonts, Bound("MOVE_UP", InputDevice.Keyboard, "W"), centre + new Vector2(0, -step * 0.5f), height, alpha);
        KeyCap(fonts, Bound("MOVE_LEFT", InputDevice.Keyboard, "A"), centre + new Vector2(-step, step * 0.5f), height, alpha);
        KeyCap(fonts, Bound("MOVE_DOWN", InputDevice.Keyboard, "S"), centre + new Vector2(0, step * 0.5f), height, alpha);
        KeyCap(fonts, Bound("MOVE_RIGHT", InputDevice.Keyboard, "D"), centre + new Vector2(step, step * 0.5f), height, alpha);
    }

    /// <summary>The stick swaying round, as a hint to walk with it.</summary>
    public static void SwayingStick(Vector2 centre, float radius, float alpha = 1f)
    {
        // The world's clock, not the wall's: a benchmark's frames draw the same on every run.
        float t = Time.RealTime * 2.5f;
        Stick(centre, radius, new Vector2(MathF.Sin(t), MathF.Cos(t * 0.5f) * 0.4f), alpha);
    }

    /// <summary>
    /// How to do <paramref name="action"/> on <paramref name="device"/>, as large as fits <paramref name="box"/> and centred
    /// in it: walking is the move keys, the stick or a mouse to drag; pressing is the confirm key, A, or a mouse.
    /// </summary>
    public static void Action(FontLibrary fonts, GlyphAction action, InputDevice device, PixelRect box, float alpha)
    {
        var centre = box.Center;
        float side = MathF.Min(box.Width, box.Height);
        bool move = action == GlyphAction.Move;
        switch (device)
        {
            case InputDevice.Gamepad when move:
                SwayingStick(centre, side * 0.5f, alpha);
                break;
            case InputDevice.Gamepad:
                FaceButton(fonts, Bound("CONFIRM", InputDevice.Gamepad, "A"), centre, side * 0.42f, alpha);
                break;
            case InputDevice.Keyboard when move:
                MoveKeys(fonts, centre, MoveCapHeight(box), alpha);
                break;
            case InputDevice.Keyboard:
                KeyCap(fonts, Bound("CONFIRM", InputDevice.Keyboard, "Enter"), centre, side * 0.7f, alpha);
                break;
            default:
                Mouse(centre, side * 0.9f, alpha);
                break;
        }
    }

    /// <summary>The smallest label <see cref="Action"/> draws in <paramref name="box"/> on any device, in the box's pixels.</summary>
    public static float SmallestLabel(GlyphAction action, PixelRect box)
    {
        float side = MathF.Min(box.Width, box.Height);
        float keys = action == GlyphAction.Move ? MoveCapHeight(box) * 0.5f : side * 0.7f * 0.5f;
        float pad = action == GlyphAction.Move ? float.MaxValue : side * 0.42f * 1.1f;
        return MathF.Min(keys, pad);
    }

    // Three caps and their gaps across, two down.
    private static float MoveCapHeight(PixelRect box) => MathF.Min(box.Height / 2.2f, box.Width / 3.35f);

    private static Color Fade(Color c, float alpha) => alpha >= 1f ? c : new Color(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(alpha, 0f, 1f)));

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
