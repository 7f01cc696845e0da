/*
 * Wraps the parsed request values so that handlers read text and numbers without exceptions or
 * null checks.
 */
using System.Globalization;
using Gownery.Protocol;

namespace Gownery.Server.Endpoint;

/// <summary>Typed reads of a request's text values; a missing or unparsable value reads as false.</summary>
public sealed class GameRequest(RequestDictionary values)
{
    public const int MaxValueLength = 8192;

    public RequestDictionary Values => values;

    public string Select => values["select"] ?? "";

    public bool TryText(string key, out string text, int maxLength = MaxValueLength)
    {
        // An overlong text is still handed out when the result is false, so callers must test the
        // result; a present but empty value is accepted.
        text = values[key] ?? "";
        return values[key] is not null && text.Length <= maxLength;
    }

    public bool TryInt(string key, out int value)
    {
        // Failure leaves 0. "3000000000" overflows and reads as false here, but TryLong accepts
        // it.
        value = 0;
        return values[key] is { } s && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public bool TryLong(string key, out long value)
    {
        value = 0;
        return values[key] is { } s && long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
