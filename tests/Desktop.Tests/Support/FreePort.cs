using System.Net;
using System.Net.Sockets;

namespace EndlessDrive.Desktop.Tests.Support;

/// <summary>A loopback port nothing listens on right now, for a relay a test starts itself.</summary>
public static class FreePort
{
    public static int Next()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
