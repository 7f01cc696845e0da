/*
 * Screens a POST before the game sees it: stated size first, then content type, then the form
 * field, so the cheap checks come before the body is read. What passes goes to GameService, whose
 * status and text are returned as they are. SourceKey also serves ConnectionShare, so a change to
 * its grouping moves both kinds of limit.
 */
using Microsoft.AspNetCore.Http;

namespace Gownery.Server.Endpoint;

/// <summary>POST /game: one URL-encoded form field "data"; anything else is a plain 400 (413 when too big).</summary>
public static class GameEndpoint
{
    public static async Task HandleAsync(HttpContext http, GameService game, int maxBodyBytes, Operations.Readiness? readiness = null)
    {
        var request = http.Request;
        // Without a stated length this comparison is false, and the limits in FormBody apply
        // instead.
        if (request.ContentLength > maxBodyBytes)
        {
            // The body stays unread, so this connection cannot carry another request.
            http.Response.Headers.Connection = "close";
            await Plain(http, StatusCodes.Status413PayloadTooLarge, "too large");
            return;
        }
        if (!request.HasFormContentType || request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) != true)
        {
            await Plain(http, StatusCodes.Status400BadRequest, "bad request");
            return;
        }
        string? data;
        try
        {
            data = await FormBody.ReadDataAsync(request, maxBodyBytes, http.RequestAborted);
        }
        catch (Exception ex) when (ex is InvalidDataException or BadHttpRequestException or IOException or InvalidOperationException)
        {
            // The read may have stopped partway through the body, so the connection is not reused.
            http.Response.Headers.Connection = "close";
            await Plain(http, StatusCodes.Status400BadRequest, "bad request");
            return;
        }
        if (data is null)
        {
            await Plain(http, StatusCodes.Status400BadRequest, "bad request");
            return;
        }
        // Without a readiness object the comparison with true still holds, so the request is
        // counted.
        var result = await game.ProcessEnvelopeAsync(data, SourceKey(http.Connection.RemoteIpAddress), http.TraceIdentifier,
            counted: readiness?.IsWarmUp(request) != true);
        await Plain(http, result.Status, result.Body);
    }

    /// <summary>The sender for the limits: an IPv4 address, or the /64 network of an IPv6 one (one machine's share).</summary>
    public static string? SourceKey(System.Net.IPAddress? address)
    {
        if (address is null)
            return null;
        // Must precede the family test: a mapped address counts as IPv6, and clearing its last 8
        // bytes would give every IPv4 sender one key.
        if (address.IsIPv4MappedToIPv6)
            return address.MapToIPv4().ToString();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
            return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new System.Net.IPAddress(bytes) + "/64";
    }

    private static Task Plain(HttpContext http, int status, string body)
    {
        // Status and type are set before the write, which starts the response and fixes its
        // headers.
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        return http.Response.WriteAsync(body);
    }
}
