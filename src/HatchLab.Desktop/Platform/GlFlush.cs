namespace HatchLab.Desktop.Platform;

/// <summary>
/// glFlush: it hands the frame's work so far to the driver, so a software renderer starts rasterising it while the
/// rest of the frame is still being drawn. Does nothing where the entry point cannot be found.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> _flush;
    private static bool _looked;

    public static void Now()
    {
        if (!_looked)
        {
            _looked = true;
            _flush = (delegate* unmanaged<void>)RaylibGl.Function("glFlush");
        }
        if (_flush != null) _flush();
    }
}
