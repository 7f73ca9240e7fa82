namespace HatchLab.Desktop.Platform;

/// <summary>What the machine draws with, as far as can be told before the window opens.</summary>
internal static class GraphicsDevice
{
    /// <summary>
    /// True on Linux machines without a GPU device node (/dev/dri), or when Mesa is told to render in software: the
    /// picture is then rasterised on the CPU (llvmpipe), where multisampling costs about half the frame rate.
    /// </summary>
    public static bool IsSoftwareOnly =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true"
        || (OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri"));
}
