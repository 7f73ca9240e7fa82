using System.Runtime.InteropServices;
using System.Text;

namespace HatchLab.Desktop.Platform;

/// <summary>
/// Catches what native libraries print straight to the process's standard error (the sound system's
/// dozens of lines when it finds no card) while a call runs, so the game can keep it for the debug log
/// and show the player one line instead. Where redirecting is not possible the text simply goes through.
/// </summary>
internal sealed partial class NativeStderrCapture : IDisposable
{
    private const int StandardError = 2;
    private readonly string? _path;
    private int _saved = -1;

    private NativeStderrCapture(string? path, int saved)
    {
        _path = path;
        _saved = saved;
    }

    /// <summary>Sends standard error to a scratch file until <see cref="Finish"/>.</summary>
    public static NativeStderrCapture Start()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return new NativeStderrCapture(null, -1);
        string path = Path.Combine(Path.GetTempPath(), $"hatchlab-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        try
        {
            Console.Error.Flush();
            using var file = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write);
            int saved = Dup(StandardError);
            if (saved < 0 || Dup2((int)file.DangerousGetHandle(), StandardError) < 0)
            {
                if (saved >= 0) Close(saved);
                File.Delete(path);
                return new NativeStderrCapture(null, -1);
            }
            return new NativeStderrCapture(path, saved);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return new NativeStderrCapture(null, -1);
        }
    }

    /// <summary>Gives standard error back and returns the lines caught meanwhile (none when nothing could be caught).</summary>
    public IReadOnlyList<string> Finish()
    {
        if (_saved < 0 || _path is null)
            return [];
        Dup2(_saved, StandardError);
        Close(_saved);
        _saved = -1;
        try
        {
            var text = File.ReadAllText(_path, Encoding.UTF8);
            return text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
        catch (IOException)
        {
            return [];
        }
        finally
        {
            TryDelete(_path);
        }
    }

    public void Dispose()
    {
        if (_saved >= 0) Finish();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // A scratch file left in the temp folder harms nothing.
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
