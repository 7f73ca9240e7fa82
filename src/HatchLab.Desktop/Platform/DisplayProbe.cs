using System.Globalization;
using System.Net.Sockets;

namespace HatchLab.Desktop.Platform;

/// <summary>
/// Whether an X display answers, asked before the window library tries: on Linux it crashes the process outright
/// when it finds none, so the game could not say why.
/// </summary>
internal static class DisplayProbe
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
        return Connects(new UnixDomainSocketEndPoint("\0" + socket)) || (File.Exists(socket) && Connects(new UnixDomainSocketEndPoint(socket)));
    }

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

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
