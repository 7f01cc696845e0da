namespace Gownery.Game.Platform;

/// <summary>The finished outcome of one HTTP request.</summary>
/// <param name="Ok">True when the server answered with a 2xx status.</param>
/// <param name="Status">The HTTP status, or 0 when no answer arrived (no network, time-out).</param>
/// <param name="Body">The response body as text; empty when there was none.</param>
/// <param name="Error">A short reason for the log when the request failed; empty on success.</param>
public sealed record HttpReply(bool Ok, int Status, string Body, string Error)
{
    /// <summary>Set when the game's own built-in server failed, so the player is not sent to check a network that is fine.</summary>
    public BuiltInServerFault BuiltInFault { get; init; }

    public static HttpReply Failed(string error) => new(false, 0, "", error);

    public static HttpReply BuiltInFailed(string error, BuiltInServerFault fault) => Failed(error) with { BuiltInFault = fault };
}

/// <summary>Why the server inside the game's own process could not answer.</summary>
public enum BuiltInServerFault
{
    None,
    DidNotStart,

    /// <summary>Its database in the data folder cannot be opened: the saved game is damaged.</summary>
    DataDamaged,

    /// <summary>Its database is gone while backups of it remain: the saved game is missing.</summary>
    DataMissing,
}

/// <summary>Posts a URL-encoded form. Completion may arrive on any thread; callers marshal it.</summary>
public interface IHttpTransport
{
    Task<HttpReply> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout);
}
