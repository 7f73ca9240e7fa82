using System.Globalization;

namespace HatchLab.Combat;

/// <summary>
/// Decimal texts of the small numbers fights and coins show over and over (life left, "-12", "+10"), made once each
/// so a running fight or a pile of coins builds no strings.
/// </summary>
public static class NumberTexts
{
    private const int Cached = 10000;
    private static readonly string?[] Plain = new string?[Cached];
    private static readonly string?[] Losses = new string?[Cached];
    private static readonly string?[] Gains = new string?[Cached];

    /// <summary><paramref name="value"/> in decimal.</summary>
    public static string Of(int value) => Text(Plain, "", value);

    /// <summary>"-" followed by <paramref name="value"/> in decimal.</summary>
    public static string Loss(int value) => Text(Losses, "-", value);

    /// <summary>"+" followed by <paramref name="value"/> in decimal.</summary>
    public static string Gain(int value) => Text(Gains, "+", value);

    private static string Text(string?[] made, string prefix, int value)
    {
        if ((uint)value >= Cached) return prefix + value.ToString(CultureInfo.InvariantCulture);
        return made[value] ??= prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}
