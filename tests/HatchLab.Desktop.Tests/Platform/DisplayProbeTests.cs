using System.Net.Sockets;
using HatchLab.Desktop.Platform;

namespace HatchLab.Desktop.Tests.Platform;

public class DisplayProbeTests
{
    [SkippableFact]
    public void A_local_display_answers_on_its_abstract_socket_and_is_missing_once_it_stops()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "abstract sockets are Linux's");
        // A display number no server here uses: the probe must reach exactly the socket an X server would listen on.
        int number = 59000 + Random.Shared.Next(500);
        using (var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            server.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
            server.Listen(1);
            Assert.True(DisplayProbe.HasDisplay($":{number}", out string reason), reason);
            Assert.True(DisplayProbe.HasDisplay($"unix:{number}.0", out reason), reason);
        }
        Assert.False(DisplayProbe.HasDisplay($":{number}", out string why));
        Assert.Contains($":{number}", why);
    }
}
