using System.Runtime.InteropServices;
using Raylib_cs;

namespace HatchLab.Desktop.Platform;

/// <summary>
/// glFlush through the GL entry point raylib's loader already holds: it hands the frame's work so far to the driver, so
/// a software renderer starts rasterising it while the rest of the frame is still being drawn. Does nothing where
/// the entry point cannot be found.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> _flush;
    private static bool _looked;

    public static void Now()
    {
        if (!_looked) Look();
        if (_flush != null) _flush();
    }

    private static void Look()
    {
        _looked = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return;
        // The loader keeps each GL function in a variable named after it; its value is the function.
        if (NativeLibrary.TryGetExport(library, "glad_glFlush", out var slot))
            _flush = (delegate* unmanaged<void>)*(nint*)slot;
    }
}
