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
    private static readonly Lazy<nint> Library = new(() =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library) ? library : 0);

    public static nint Function(string name) =>
        Library.Value != 0 && NativeLibrary.TryGetExport(Library.Value, "glad_" + name, out var slot) ? *(nint*)slot : 0;
}
