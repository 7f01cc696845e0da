using System.Buffers;
using System.Net;
using System.Text;
using Gownery.Protocol;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;

namespace Gownery.Server.Endpoint;

/// <summary>
/// The "data" field of a URL-encoded form body. A body of known length is read whole and, when it
/// is the client's one field ("data=…"), decoded directly; the general form reader costs more than
/// the rest of a chat poll. Other bodies go through the form reader with the same limits.
/// </summary>
internal static class FormBody
{
    private const int KeyLengthLimit = 64, ValueCountLimit = 8;

    /// <summary>The one non-empty "data" value, or null. Throws what the form reader throws on a bad body.</summary>
    public static async Task<string?> ReadDataAsync(HttpRequest request, int maxBodyBytes, CancellationToken ct)
    {
        if (request.ContentLength is not { } length || length <= 0 || length > maxBodyBytes)
        {
            var form = await request.ReadFormAsync(new FormOptions
            {
                ValueLengthLimit = maxBodyBytes,
                KeyLengthLimit = KeyLengthLimit,
                ValueCountLimit = ValueCountLimit,
                BufferBody = false,
            }, ct);
            return Single(form.TryGetValue(EnvelopeKeys.FormField, out var v), v);
        }
        var text = await ReadTextAsync(request.Body, (int)length, ct);
        if (text.StartsWith("data=", StringComparison.Ordinal) && !text.Contains('&', StringComparison.Ordinal))
            return Single(true, WebUtility.UrlDecode(text[5..]));
        var fields = await new FormReader(text)
        {
            KeyLengthLimit = KeyLengthLimit,
            ValueCountLimit = ValueCountLimit,
            ValueLengthLimit = maxBodyBytes,
        }.ReadFormAsync(ct);
        return Single(fields.TryGetValue(EnvelopeKeys.FormField, out var values), values);
    }

    private static string? Single(bool found, StringValues values) =>
        found && values.Count == 1 && !string.IsNullOrEmpty(values[0]) ? values[0] : null;

    private static async Task<string> ReadTextAsync(Stream body, int length, CancellationToken ct)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            var read = 0;
            while (read < length)
            {
                var n = await body.ReadAsync(buffer.AsMemory(read, length - read), ct);
                if (n == 0)
                    throw new IOException("The body ended before its stated length.");
                read += n;
            }
            return Encoding.UTF8.GetString(buffer, 0, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
