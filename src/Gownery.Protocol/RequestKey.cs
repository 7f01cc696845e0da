namespace Gownery.Protocol;

/// <summary>
/// One key of a request and the kind of its value, declared once (in the request's declaration)
/// and used by the client to write it and by the server to read it, so the two cannot drift apart.
/// </summary>
public sealed class RequestKey<T>(string name)
{
    /// <summary>The key as it stands in the request's JSON.</summary>
    public string Name { get; } = name;

    public override string ToString() => Name;
}

/// <summary>The keys every request carries: the select and the user id first, the login proof last.</summary>
public static class EnvelopeKeys
{
    /// <summary>The one form field the enciphered request is posted in.</summary>
    public const string FormField = "data";

    public static readonly RequestKey<string> Select = new("select");

    /// <summary>The player's user id; every request but the login.</summary>
    public static readonly RequestKey<string> UserId = new("UserID");

    /// <summary>The user id again (null before the first login), added by the cipher step.</summary>
    public static readonly RequestKey<string> UserIdLoginKey = new("UserIDLoginKey");

    /// <summary>The login key the last login handed out (-1 before it), added by the cipher step.</summary>
    public static readonly RequestKey<string> LoginKey = new("LoginKey");
}
