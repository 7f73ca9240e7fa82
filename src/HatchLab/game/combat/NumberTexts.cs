using System.Globalization;

namespace HatchLab.Combat;

/// <summary>
/// Decimal texts of the small numbers fights and coins show over and over (life left, "-12", "+10"), made once each
/// so a running fight or a pile of coins builds no strings. A killing blow leaves a life a little below zero, so
/// plain texts are kept for small negative numbers too.
/// </summary>
public static class NumberTexts
{
    private const int Cached = 10000;
    private static readonly string?[] Plain = new string?[Cached];
    private static readonly string?[] PlainBelowZero = new string?[Cached];
    private static readonly string?[] Losses = new string?[Cached];
    private static readonly string?[] Gains = new string?[Cached];

    /// <summary><paramref name="value"/> in decimal.</summary>
    public static string Of(int value) =>
        value < 0 && value > -Cached ? PlainBelowZero[-value] ??= Made("", value) : Text(Plain, "", value);

    /// <summary>"-" followed by <paramref name="value"/> in decimal.</summary>
    public static string Loss(int value) => Text(Losses, "-", value);

    /// <summary>"+" followed by <paramref name="value"/> in decimal.</summary>
    public static string Gain(int value) => Text(Gains, "+", value);

    /// <summary>
    /// Makes the plain texts from 0 to <paramref name="highest"/> ahead: a fight's lives count down from their full
    /// values, which grow level by level, so a new level's fight would otherwise meet new numbers at every hit.
    /// </summary>
    public static void PrewarmUpTo(int highest)
    {
        int last = Math.Min(highest, Cached - 1);
        for (int v = 0; v <= last; v++) Plain[v] ??= Made("", v);
    }

    private static string Text(string?[] made, string prefix, int value)
    {
        if ((uint)value >= Cached) return Made(prefix, value);
        return made[value] ??= Made(prefix, value);
    }

    private static string Made(string prefix, int value) => prefix + value.ToString(CultureInfo.InvariantCulture);
}
