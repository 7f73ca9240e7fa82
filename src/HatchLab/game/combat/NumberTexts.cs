namespace HatchLab.Combat;

/// <summary>
/// Decimal texts of the small numbers fights show on every hit (life left, "-12"), made once each so a running
/// fight builds no strings.
/// </summary>
public static class NumberTexts
{
    private const int Cached = 10000;
    private static readonly string?[] Plain = new string?[Cached];
    private static readonly string?[] Losses = new string?[Cached];

    /// <summary><paramref name="value"/> in decimal.</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Plain[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>"-" followed by <paramref name="value"/> in decimal.</summary>
    public static string Loss(int value)
    {
        if ((uint)value >= Cached) return "-" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Losses[value] ??= "-" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
