/*
 * Holds the scene's shared colours as Raylib byte colours, together with helpers that derive tints
 * from them. Scene code reads the fields directly and passes them through ModelWriter.ToEngine
 * where an engine object needs channels from 0 to 1. The helpers return new colours and leave the
 * shared ones unchanged.
 */
using Raylib_cs;

namespace HatchLab.TestLab;

/// <summary>The built-in test scene's colours: light floors, white walls, coin yellow and the meaning-carrying fluid colours.</summary>
internal static class TestPalette
{
    public static readonly Color Background = new(214, 226, 240, 255);
    public static readonly Color FloorA = new(208, 220, 236, 255);
    public static readonly Color FloorB = new(196, 210, 230, 255);
    public static readonly Color Grout = new(168, 184, 208, 255);
    public static readonly Color Wall = new(246, 247, 251, 255);
    public static readonly Color WallTrim = new(170, 196, 232, 255);
    public static readonly Color MachineWhite = new(238, 242, 248, 255);
    public static readonly Color Metal = new(84, 96, 124, 255);
    public static readonly Color DarkMetal = new(54, 62, 86, 255);
    /// <summary>
    /// Force, Speed and Life also colour the three hoses, and lightened versions of them tint
    /// bubbles, so a change here shows in several places.
    /// </summary>
    public static readonly Color Force = new(58, 132, 246, 255);
    public static readonly Color Speed = new(62, 200, 112, 255);
    public static readonly Color Life = new(238, 80, 88, 255);
    public static readonly Color Dino = new(172, 116, 70, 255);
    public static readonly Color Monster = new(152, 92, 224, 255);
    public static readonly Color Grey = new(152, 158, 174, 255);
    public static readonly Color Coin = new(255, 200, 46, 255);
    public static readonly Color CoinEdge = new(232, 158, 26, 255);
    public static readonly Color Skin = new(255, 214, 186, 255);
    public static readonly Color Hair = new(112, 72, 52, 255);
    public static readonly Color Pants = new(72, 92, 150, 255);
    public static readonly Color Eye = new(36, 36, 52, 255);
    /// <summary>
    /// The one translucent entry: alpha 80 of 255, about 31%.
    /// </summary>
    public static readonly Color Glass = new(200, 232, 255, 80);
    public static readonly Color Pot = new(226, 128, 88, 255);
    public static readonly Color Leaf = new(88, 188, 104, 255);
    public static readonly Color Crate = new(246, 214, 160, 255);
    public static readonly Color ScreenBlue = new(96, 178, 255, 255);
    public static readonly Color Hazard = new(255, 206, 60, 255);

    /// <summary>
    /// Moves each channel the given share of the way to 255 and drops the fraction: Force (58, 132,
    /// 246) at 0.6 gives (176, 205, 251). Keep amount within 0 to 1, as nothing clamps it.
    /// </summary>
    public static Color Lighter(Color c, float amount) => new(
        (byte)(c.R + (255 - c.R) * amount), (byte)(c.G + (255 - c.G) * amount), (byte)(c.B + (255 - c.B) * amount), c.A);

    /// <summary>
    /// Scales towards black and keeps alpha: Life (238, 80, 88) at 0.5 gives (119, 40, 44).
    /// </summary>
    public static Color Darker(Color c, float amount) => new(
        (byte)(c.R * (1 - amount)), (byte)(c.G * (1 - amount)), (byte)(c.B * (1 - amount)), c.A);

    /// <summary>
    /// Replaces alpha with a byte from 0 to 255, not a fraction.
    /// </summary>
    public static Color WithAlpha(Color c, byte a) => new(c.R, c.G, c.B, a);
}
