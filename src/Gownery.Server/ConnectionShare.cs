using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;

namespace Gownery.Server;

/// <summary>
/// Each source's share of the connections: one address (IPv4, or an IPv6 /64) held 768 idle
/// connections, the whole limit, and a player elsewhere got no answer until they timed out. A
/// connection past its source's share is closed at once, as one past the whole limit is.
/// Connections from a trusted proxy carry many players: there each player's requests in flight
/// are counted by the forwarded address instead, and the proxy limits connections per player.
/// </summary>
public sealed class ConnectionShare(int perAddress, IReadOnlyList<IPAddress> trustedProxies, Action overShare)
{
    private const string ProxiedItem = "gownery.proxied";
    private readonly Dictionary<string, int> m_held = new(StringComparer.Ordinal);
    private readonly Lock m_lock = new();

    public int PerAddress => perAddress;

    /// <summary>Takes one of the source's places; false when its share is held. Give it back with <see cref="Leave"/>.</summary>
    public bool TryEnter(string source)
    {
        lock (m_lock)
        {
            m_held.TryGetValue(source, out var held);
            if (held >= perAddress)
                return false;
            m_held[source] = held + 1;
            return true;
        }
    }

    public void Leave(string source)
    {
        lock (m_lock)
        {
            if (!m_held.TryGetValue(source, out var held))
                return;
            if (held <= 1)
                m_held.Remove(source);
            else
                m_held[source] = held - 1;
        }
    }

    /// <summary>The connection middleware: a direct connection holds one of its address's places while it is open.</summary>
    public ConnectionDelegate Connections(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (address is null || IsProxy(address))
        {
            await next(connection);
            return;
        }
        var source = Endpoint.GameEndpoint.SourceKey(address)!;
        if (!TryEnter(source))
        {
            overShare();
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(source);
        }
    };

    /// <summary>Before the forwarded headers are read: tells requests that came through a trusted proxy.</summary>
    public Task MarkProxied(HttpContext http, RequestDelegate next)
    {
        if (http.Connection.RemoteIpAddress is { } peer && IsProxy(peer))
            http.Items[ProxiedItem] = true;
        return next(http);
    }

    /// <summary>After them: a request through a proxy holds one of the forwarded address's places while it runs.</summary>
    public async Task CountForwarded(HttpContext http, RequestDelegate next)
    {
        if (!http.Items.ContainsKey(ProxiedItem) || Endpoint.GameEndpoint.SourceKey(http.Connection.RemoteIpAddress) is not { } source)
        {
            await next(http);
            return;
        }
        if (!TryEnter(source))
        {
            overShare();
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            http.Response.ContentType = "text/plain; charset=utf-8";
            await http.Response.WriteAsync("too many connections from your address", http.RequestAborted);
            return;
        }
        try
        {
            await next(http);
        }
        finally
        {
            Leave(source);
        }
    }

    private bool IsProxy(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        foreach (var proxy in trustedProxies)
            if (proxy.Equals(address))
                return true;
        return false;
    }

    /// <summary>Sources holding places now (for tests and metrics).</summary>
    public int Sources
    {
        get
        {
            lock (m_lock)
                return m_held.Count;
        }
    }
}
