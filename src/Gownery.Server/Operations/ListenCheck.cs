using System.Net;
using System.Net.Sockets;

namespace Gownery.Server.Operations;

/// <summary>
/// Before Kestrel starts: is any address the server is to listen on taken by another process? Kestrel
/// would fail with a logged stack trace; this tells the operator which address in one line.
/// </summary>
public static class ListenCheck
{
    /// <summary>The first of <paramref name="urls"/> (separated by ';') whose port another process holds, or null.</summary>
    public static string? FirstTaken(string urls)
    {
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            foreach (var endpoint in Endpoints(url))
                if (IsTaken(endpoint))
                    return url;
        return null;
    }

    private static IEnumerable<IPEndPoint> Endpoints(string url)
    {
        var rest = url[(url.IndexOf("://", StringComparison.Ordinal) is var s and >= 0 ? s + 3 : 0)..];
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        var authority = slash < 0 ? rest : rest[..slash];
        var colon = authority.LastIndexOf(':');
        if (colon < 0 || !int.TryParse(authority[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture, out var port) || port is <= 0 or > 65535)
            yield break;
        var host = authority[..colon].Trim('[', ']');
        if (host is "+" or "*" or "0.0.0.0" or "::")
            yield return new IPEndPoint(host == "0.0.0.0" ? IPAddress.Any : IPAddress.IPv6Any, port);
        else if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            yield return new IPEndPoint(IPAddress.Loopback, port);
        else if (IPAddress.TryParse(host, out var address))
            yield return new IPEndPoint(address, port);
    }

    private static bool IsTaken(IPEndPoint endpoint)
    {
        try
        {
            using var socket = new Socket(endpoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            if (endpoint.AddressFamily == AddressFamily.InterNetworkV6)
                socket.DualMode = endpoint.Address.Equals(IPAddress.IPv6Any);
            // As Kestrel binds: a port left in TIME_WAIT by the last run is free, one another process listens on is not.
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            socket.Bind(endpoint);
            return false;
        }
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            return true;
        }
        catch (SocketException)
        {
            // Not this machine's address, or no IPv6: Kestrel reports that itself.
            return false;
        }
    }
}
