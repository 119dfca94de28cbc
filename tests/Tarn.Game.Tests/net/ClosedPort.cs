using System.Net;
using System.Net.Sockets;

namespace Tarn.Game.Tests.net;

public static class ClosedPort
{
    /// <summary>A loopback port that was just free, so connecting to it is refused.</summary>
    public static int Next()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
