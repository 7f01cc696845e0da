using Gownery.Server.Content;
using Gownery.Server.Rules;
using Gownery.Server.Storage;
using Gownery.Server.Store;
using Microsoft.Extensions.Logging;

namespace Gownery.Server.Endpoint;

/// <summary>Everything a handler may use for one request. Account is null only for login.</summary>
public sealed class HandlerContext
{
    public required GameRequest Request { get; init; }
    public Account? Account { get; init; }
    public required IGameStore Store { get; init; }
    public required GameTables Tables { get; init; }
    public required GameRules Rules { get; init; }
    public required ReceiptVerifier Receipts { get; init; }
    public required ServerSettings Settings { get; init; }
    public required ILogger Logger { get; init; }
    public required double Now { get; init; }
    /// <summary>The clock itself, for a time that must be read at a given step (a chat line's second).</summary>
    public required Func<double> Clock { get; init; }
    /// <summary>The sender's address as the limits key it (an IPv4 address or an IPv6 /64), null when unknown.</summary>
    public string? Source { get; init; }
    public required Handlers.ChatPollCache ChatPolls { get; init; }

    /// <summary>The signed-in account (every handler but login runs only after the key check).</summary>
    public Account Me => Account ?? throw new InvalidOperationException("No account on this request.");
}

public delegate Task<Reply> Handler(HandlerContext context);

/// <summary>
/// A handler and whether it needs the login key proved first. A public read (a chat poll) changes
/// nothing and shows nothing private, so its key may be proved from the login key cache.
/// </summary>
public sealed record GameRoute(Handler Handle, bool NeedsLogin = true, bool PublicRead = false);
