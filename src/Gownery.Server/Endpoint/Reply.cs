using Gownery.Protocol;

namespace Gownery.Server.Endpoint;

/// <summary>One answer frame before it is enciphered.</summary>
public sealed record Reply(string Select, string Code, string Payload)
{
    public static Reply Ok(string select, PayloadBuilder payload) => new(select, "1", payload.ToString());

    public static Reply Ok(string select, IAnswerRecord record) => new(select, "1", new PayloadBuilder().Record(record).ToString());

    /// <summary>An answer of another code with one declared record.</summary>
    public static Reply With(string select, string code, IAnswerRecord record) => new(select, code, new PayloadBuilder().Record(record).ToString());

    public static Reply With(string select, string code, string payload = "") => new(select, code, payload);

    /// <summary>The plain refusal: the client shows an empty box.</summary>
    public static Reply Fail(string select) => new(select, "0", "");

    /// <summary>A refusal the player must read: shown as the text itself.</summary>
    public static Reply Error(string text) => new(Alerts.Error, "0", text);

    public static Reply KeyError() => new(Alerts.KeyError, "0", "");

    /// <summary>The account is barred: the client shows the end of the ban and the reason, then quits.</summary>
    public static Reply Banned(Storage.Account account) => new(Alerts.BanUser, "0",
        DateTimeOffset.FromUnixTimeSeconds((long)Math.Min(account.BannedUntil, 253402300799))
            .ToString("yyyy-MM-dd HH:mm 'UTC'", System.Globalization.CultureInfo.InvariantCulture)
        + (account.BanReason.Length > 0 ? " " + account.BanReason : ""));

    public string Frame() => ResponseFrame.Write(Select, Code, Payload);

    /// <summary>The same instance answers many requests (a cached answer), so its cipher text is kept with it.</summary>
    public bool Shared { get; init; }
}
