using System.Runtime.InteropServices;
using Raylib_cs;

namespace HatchLab.Desktop.Platform;

/// <summary>
/// GL functions raylib does not wrap, taken from the entry points its GL loader already holds: the loader keeps each
/// GL function in an exported variable named after it ("glad_glFlush"), whose value is the function.
/// </summary>
internal static unsafe class RaylibGl
{
    /// <summary>The function behind <paramref name="name"/> ("glFlush"), or null where the library or the entry point is missing or not loaded yet.</summary>
    public static nint Function(string name)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return 0;
        return NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) ? *(nint*)slot : 0;
    }
}
