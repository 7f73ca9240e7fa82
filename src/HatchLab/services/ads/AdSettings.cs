namespace HatchLab.Services.Ads;

/// <summary>The checks the advertising settings of the configuration must pass before a format is switched on.</summary>
public static class AdSettings
{
    /// <summary>The mediation key: letters, digits, "-" and "_", never empty.</summary>
    public static bool IsValidSdkKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        foreach (char c in key)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }

    /// <summary>Seconds between two interstitials: a finite number, 0 or more.</summary>
    public static bool IsValidInterval(float seconds) => float.IsFinite(seconds) && seconds >= 0;
}
