using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace HatchLab.Desktop.Platform;

/// <summary>
/// Whether an X display answers, asked before the window library tries: on Linux it crashes the process outright
/// when it finds none, so the game could not say why.
/// </summary>
internal static partial class DisplayProbe
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);

    /// <summary>False with the reason when no display can be reached; true elsewhere than on Linux, or when unsure.</summary>
    public static bool HasDisplay(out string reason) => HasDisplay(Environment.GetEnvironmentVariable("DISPLAY"), out reason);

    internal static bool HasDisplay(string? display, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = "the DISPLAY environment variable is not set";
            return false;
        }
        // "[host]:number[.screen]"; any other form is left for the window library to judge.
        int colon = display.LastIndexOf(':');
        if (colon < 0) return true;
        string host = display[..colon];
        string number = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 59535) return true;
        bool reached = host is "" or "unix" ? ReachesLocal(n) : host.Contains('/') || ReachesTcp(host, 6000 + n);
        if (!reached) reason = $"nothing answers on DISPLAY {display}";
        return reached;
    }

    private static bool ReachesLocal(int n)
    {
        string socket = $"/tmp/.X11-unix/X{n}";
        // Linux servers listen on an abstract socket as well as on the file; either will do.
        return ConnectsLocal(socket, isAbstract: true) || (File.Exists(socket) && ConnectsLocal(socket, isAbstract: false));
    }

    /// <summary>
    /// Connects to a local socket through the C library: the runtime's socket classes would load and compile the
    /// networking libraries before the window opens, several milliseconds of every launch for one connection.
    /// </summary>
    private static unsafe bool ConnectsLocal(string path, bool isAbstract)
    {
        const int AfUnix = 1, SockStream = 1, PathCapacity = 108;
        // An abstract name starts with a zero byte; a file path ends with one.
        int nameLength = System.Text.Encoding.UTF8.GetByteCount(path);
        if (nameLength + 1 > PathCapacity) return false;
        var address = stackalloc byte[sizeof(ushort) + PathCapacity];
        new Span<byte>(address, sizeof(ushort) + PathCapacity).Clear();
        int length = sizeof(ushort) + nameLength + 1;
        if (OperatingSystem.IsLinux())
        {
            *(ushort*)address = AfUnix;
        }
        else
        {
            // The BSDs lead with the address's length, then the family, a byte each; they have no abstract names.
            if (isAbstract) return false;
            address[0] = (byte)length;
            address[1] = AfUnix;
        }
        System.Text.Encoding.UTF8.GetBytes(path, new Span<byte>(address + sizeof(ushort) + (isAbstract ? 1 : 0), nameLength));
        int fd = Socket(AfUnix, SockStream, 0);
        if (fd < 0) return false;
        try
        {
            const int Interrupted = 4;
            int result;
            do result = Connect(fd, address, length);
            while (result != 0 && Marshal.GetLastPInvokeError() == Interrupted);
            return result == 0;
        }
        finally
        {
            Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "socket")]
    private static partial int Socket(int domain, int type, int protocol);

    [LibraryImport("libc", EntryPoint = "connect", SetLastError = true)]
    private static unsafe partial int Connect(int fd, byte* address, int length);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    private static bool ReachesTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(ConnectTimeout) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return false;
        }
    }

}
