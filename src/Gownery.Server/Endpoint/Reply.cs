using Gownery.Protocol;

namespace Gownery.Server.Endpoint;

/// <summary>One answer frame before it is enciphered.</summary>
public sealed record Reply(string Select, string Code, string Payload)
{
    public static Reply Ok(string select, PayloadBuilder payload) => new(select, "1", payload.ToString());

    public static Reply Ok(string select, params object[] record) => new(select, "1", new PayloadBuilder().Record(record).ToString());

    public static Reply With(string select, string code, string payload = "") => new(select, code, payload);

    /// <summary>The plain refusal: the client shows an empty box.</summary>
    public static Reply Fail(string select) => new(select, "0", "");

    /// <summary>A refusal the player must read: shown as the text itself.</summary>
    public static Reply Error(string text) => new("error", "0", text);

    public static Reply KeyError() => new("keyerror", "0", "");

    public static Reply Banned(string text) => new("banuser", "0", text);

    public string Frame() => ResponseFrame.Write(Select, Code, Payload);
}
