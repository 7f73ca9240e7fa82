namespace HatchLab.Services.Bootstrap;

/// <summary>
/// The wall clock as the publisher layer reads it (first day, retention days, timestamps). Tests fix it to a
/// chosen instant so that "tomorrow" can be reached without waiting a day.
/// </summary>
public static class ServiceClock
{
    private static Func<DateTimeOffset> _now = static () => DateTimeOffset.UtcNow;

    public static DateTimeOffset UtcNow => _now();

    /// <summary>Today's date in UTC, the day the retention checks compare against.</summary>
    public static DateTime UtcToday => _now().UtcDateTime.Date;

    public static void Use(Func<DateTimeOffset> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        _now = now;
    }

    public static void UseSystemClock() => _now = static () => DateTimeOffset.UtcNow;
}
