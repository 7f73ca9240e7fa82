using System.Globalization;
using System.Runtime.InteropServices;

namespace HatchLab.Services.Analytics;

/// <summary>
/// What the analytics document says about the machine: model, operating system, memory and processor. Only general
/// descriptions are read; no serial number, network address or other hardware identifier is ever collected (the
/// device key is the random one the services keep).
/// </summary>
public sealed record DeviceFacts(string Model, string OsVersion, int MemoryMegabytes, int ProcessorCount, int ProcessorFrequencyMhz, string ProcessorType)
{
    private static DeviceFacts? s_current;

    /// <summary>Read once per run: the files behind it do not change while the game plays.</summary>
    public static DeviceFacts Current => s_current ??= Read();

    private static DeviceFacts Read()
    {
        var cpuInfo = ReadText("/proc/cpuinfo");
        return new DeviceFacts(
            ReadModel(),
            RuntimeInformation.OSDescription,
            (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)),
            Environment.ProcessorCount,
            FrequencyMhz(cpuInfo),
            CpuInfoValue(cpuInfo, "model name") ?? RuntimeInformation.ProcessArchitecture.ToString());
    }

    /// <summary>The maker's product name where the firmware tells it, else a description of the kind of machine.</summary>
    private static string ReadModel()
    {
        var vendor = ReadText("/sys/devices/virtual/dmi/id/sys_vendor")?.Trim();
        var product = ReadText("/sys/devices/virtual/dmi/id/product_name")?.Trim();
        if (!string.IsNullOrEmpty(product))
            return string.IsNullOrEmpty(vendor) || product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase) ? product : vendor + " " + product;
        return "Desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
    }

    /// <summary>The highest clock the processor reports, else the current one; 0 when the system says neither.</summary>
    private static int FrequencyMhz(string? cpuInfo)
    {
        var max = ReadText("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq");
        if (max is not null && long.TryParse(max.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long kHz) && kHz > 0)
            return (int)(kHz / 1000);
        var mhz = CpuInfoValue(cpuInfo, "cpu MHz");
        return mhz is not null && double.TryParse(mhz, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && value > 0
            ? (int)Math.Round(value)
            : 0;
    }

    /// <summary>The value of the first "name : value" line of /proc/cpuinfo with that name.</summary>
    internal static string? CpuInfoValue(string? cpuInfo, string name)
    {
        if (cpuInfo is null) return null;
        foreach (var line in cpuInfo.Split('\n'))
        {
            int colon = line.IndexOf(':');
            if (colon < 0 || !line.AsSpan(0, colon).Trim().SequenceEqual(name)) continue;
            var value = line[(colon + 1)..].Trim();
            return value.Length > 0 ? value : null;
        }
        return null;
    }

    private static string? ReadText(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
