using System.Globalization;

namespace HatchLab.Core;

/// <summary>Decimal texts of small whole numbers, made once: the money counter and the price signs change 50 times a second while paying.</summary>
public static class NumberText
{
    private const int Cached = 10000;
    private static readonly string?[] Texts = new string?[Cached];

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
