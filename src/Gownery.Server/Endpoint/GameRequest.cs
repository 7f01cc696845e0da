using System.Globalization;
using Gownery.Protocol;

namespace Gownery.Server.Endpoint;

/// <summary>Typed reads of a request's text values; a missing or unparsable value reads as false.</summary>
public sealed class GameRequest(RequestDictionary values)
{
    public const int MaxValueLength = 8192;

    public RequestDictionary Values => values;

    public string Select => values[EnvelopeKeys.Select] ?? "";

    public bool TryText(RequestKey<string> key, out string text, int maxLength = MaxValueLength)
    {
        var value = values[key];
        text = value ?? "";
        return value is not null && text.Length <= maxLength;
    }

    public bool TryInt(RequestKey<int> key, out int value)
    {
        value = 0;
        return values.ValueOf(key) is { } s && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public bool TryLong(RequestKey<long> key, out long value)
    {
        value = 0;
        return values.ValueOf(key) is { } s && long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A user id: text to the client, which never reads it, a 64-bit number here.</summary>
    public bool TryId(RequestKey<string> key, out long value)
    {
        value = 0;
        return values[key] is { } s && long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>An envelope key read as a 32-bit number: the login key.</summary>
    public bool TryEnvelopeInt(RequestKey<string> key, out int value)
    {
        value = 0;
        return values[key] is { } s && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
