using System.Net;
using System.Net.Sockets;

namespace Gownery.Server.Tests.Support;

public static class Ports
{
    /// <summary>A loopback port free a moment ago (the system's choice).</summary>
    public static int Free()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
