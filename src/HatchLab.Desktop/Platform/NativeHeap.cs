using System.Runtime.InteropServices;

namespace HatchLab.Desktop.Platform;

/// <summary>
/// Gives the C heap's free pages back to the system. Start-up builds font atlases, their mipmaps and the scene's
/// buffers and frees them again; the C allocator keeps such memory for reuse unless asked to return it.
/// </summary>
internal static partial class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without malloc_trim (musl) keeps its pages; nothing else changes.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
