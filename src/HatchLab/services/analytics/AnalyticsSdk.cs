using System.Globalization;
using System.Text;
using HatchLab.Engine.Diagnostics;

namespace HatchLab.Services.Analytics;

/// <summary>
/// The analytics SDK that takes named events with parameters. On the desktop it writes each event to the log; a
/// listener (a test, a future SDK bridge) can hear them through <see cref="Logged"/>.
/// </summary>
public static class AnalyticsSdk
{
    public const string LOG_TAG = "[Analytics SDK] ";

    public static event Action<string, IReadOnlyList<KeyValuePair<string, object>>>? Logged;

    public static void LogEvent(string name, params KeyValuePair<string, object>[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var line = new StringBuilder(LOG_TAG).Append(name);
        foreach (var (key, value) in parameters)
            line.Append(' ').Append(key).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        Log.Info(line.ToString());
        Logged?.Invoke(name, parameters);
    }
}
