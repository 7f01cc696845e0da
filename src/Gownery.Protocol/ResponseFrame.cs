namespace Gownery.Protocol;

/// <summary>
/// The plain text of an answer: select, '?', code, '&amp;', payload. The head ends at the first
/// '&amp;' and must split at '?' into exactly two parts; the payload is everything after.
/// </summary>
public readonly record struct ResponseFrame(string Select, string Code, string Payload)
{
    public override string ToString() => Write(Select, Code, Payload);

    public static string Write(string select, string code, string payload)
    {
        if (select.AsSpan().IndexOfAny('?', '&') >= 0 || code.AsSpan().IndexOfAny('?', '&') >= 0)
            throw new ArgumentException("A select or code may not hold '?' or '&'.");
        return string.Concat(select, "?", code, "&", payload);
    }

    public static bool TryParse(string text, out ResponseFrame frame)
    {
        frame = default;
        var amp = text.IndexOf('&', StringComparison.Ordinal);
        if (amp < 0)
            return false;
        var head = text.AsSpan(0, amp);
        var q = head.IndexOf('?');
        if (q < 0 || head[(q + 1)..].IndexOf('?') >= 0)
            return false;
        frame = new ResponseFrame(head[..q].ToString(), head[(q + 1)..].ToString(), text[(amp + 1)..]);
        return true;
    }
}

/// <summary>Client side of an answer: decipher the body and read its frame in one step.</summary>
public static class ResponseDecoder
{
    /// <summary>False when the body does not decipher with the key or its head is malformed.</summary>
    public static bool TryDecode(string body, string key, out ResponseFrame frame)
    {
        frame = default;
        return AES256.TryDecrypt256(body, key, out var plain) && ResponseFrame.TryParse(plain, out frame);
    }
}
