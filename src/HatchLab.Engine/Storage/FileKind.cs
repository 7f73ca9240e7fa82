using System.Runtime.InteropServices;

namespace HatchLab.Engine.Storage;

internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A FIFO, socket or device: opening one may block or never end.</summary>
    Special,
}

/// <summary>
/// What a path names, asked without opening it (opening a FIFO blocks until someone writes to it), and the flush of a
/// folder's entries to disk after a rename. Both go to the operating system directly on Unix, where .NET offers neither.
/// </summary>
internal static class FileSystemProbe
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    public static FileKind KindOf(string path)
    {
        if (!OperatingSystem.IsWindows() && TryStatMode(path, out int mode))
        {
            return (mode & TypeMask) switch
            {
                RegularType => FileKind.Regular,
                DirectoryType => FileKind.Directory,
                _ => FileKind.Special,
            };
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Special => "a pipe, socket or device",
        FileKind.Missing => "missing",
        _ => "a file",
    };

    /// <summary>
    /// Forces the folder's entries to disk, so that a file renamed into it survives a power cut. Best effort: a
    /// folder that cannot be opened or synced (some file systems refuse) leaves the rename as the system keeps it.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Open(folder, 0);
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
            FolderSynced?.Invoke(folder);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A Unix without these calls keeps the rename as the system caches it.
        }
    }

    /// <summary>Raised after each folder sync; lets tests see that saves reach the folder's entries.</summary>
    internal static event Action<string>? FolderSynced;

    private static bool TryStatMode(string path, out int mode)
    {
        mode = 0;
        try
        {
            if (Stat(path, out StatBuffer buffer) != 0) return false;
            mode = buffer.Mode;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // The runtime's own portable stat: its result starts with two ints, flags and the raw st_mode, on every Unix.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct StatBuffer
    {
        public int Flags;
        public int Mode;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out StatBuffer buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
