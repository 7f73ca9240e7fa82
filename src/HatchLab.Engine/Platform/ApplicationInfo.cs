using System.Reflection;

namespace HatchLab.Engine;

/// <summary>What the application says about itself: its version, as the player sees it in the settings.</summary>
public static class ApplicationInfo
{
    private static string? _version;

    /// <summary>The entry program's informational version without its build metadata ("1.2.0+abc" reads "1.2.0"); the host may set it.</summary>
    public static string Version
    {
        get => _version ??= ReadVersion();
        set => _version = value;
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            int plus = informational.IndexOf('+');
            return plus >= 0 ? informational[..plus] : informational;
        }
        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
