using System.Diagnostics;
using Gownery.Protocol;
using Gownery.Server.Content;
using Gownery.Server.Handlers;
using Gownery.Server.Logging;
using Gownery.Server.Rules;
using Gownery.Server.Storage;
using Gownery.Server.Store;
using Microsoft.Extensions.Logging;

namespace Gownery.Server.Endpoint;

/// <summary>The result of one envelope: 200 with an enciphered frame, or a plain 400.</summary>
public readonly record struct EnvelopeResult(int Status, string Body);

/// <summary>
/// Deciphers an envelope, proves the login key, dispatches by select and enciphers the answer.
/// Nothing that arrives can make it throw: bad input is a 400 or a refusal frame.
/// </summary>
public sealed class GameService
{
    private readonly IReadOnlyDictionary<string, GameRoute> m_routes;
    private readonly ILogger m_logger;
    private readonly RequestLog m_requestLog;
    private readonly TimeProvider m_time;
    private readonly ChatPollCache m_chatPolls;
    private readonly KeyGuard m_keyGuard;
    private readonly LoginKeyCache m_logins;
    private readonly Func<double> m_clock;
    private readonly Operations.GameMetrics? m_metrics;
    // Cipher texts of shared answers, kept as long as the answer itself is.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Reply, string> m_sharedCiphers = new();
    /// <summary>
    /// Held in a field so that a lookup in the shared cipher table need not create a delegate each
    /// time.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Reply, string>.CreateValueCallback m_encipher;

    public GameService(IGameStore store, GameTables tables, ServerSettings settings, ReceiptVerifier receipts,
        RequestLog requestLog, TimeProvider time, ILogger<GameService> logger, Operations.GameMetrics? metrics = null)
    {
        m_metrics = metrics;
        Store = store;
        Tables = tables;
        Settings = settings;
        Receipts = receipts;
        m_requestLog = requestLog;
        m_time = time;
        m_logger = logger;
        m_keyGuard = new KeyGuard(settings.Rules, time, logger);
        m_chatPolls = new ChatPollCache(store.Changes);
        m_logins = new LoginKeyCache(store.Changes);
        m_clock = () => Now;
        store.StartListening();
        m_encipher = Encipher;
        m_routes = BuildRoutes();
        m_contestNews = new ContestNews(store, tables, m_clock);
    }

    private readonly ContestNews m_contestNews;

    /// <summary>Every select the server answers, one registration per feature.</summary>
    public static IReadOnlyDictionary<string, GameRoute> BuildRoutes()
    {
        // Ordinal keys make select names case-sensitive.
        var routes = new Dictionary<string, GameRoute>(StringComparer.Ordinal);
        LoginHandlers.Register(routes);
        DressingHandlers.Register(routes);
        ShopHandlers.Register(routes);
        JobHandlers.Register(routes);
        ContestHandlers.Register(routes);
        ChatHandlers.Register(routes);
        NicknameHandlers.Register(routes);
        HackReportHandler.Register(routes);
        JewelHistoryHandler.Register(routes);
        return routes;
    }

    public IGameStore Store { get; }
    public GameTables Tables { get; }
    public ServerSettings Settings { get; }
    public ReceiptVerifier Receipts { get; }

    private string Encipher(Reply reply) => AES256.AESEncrypt256(reply.Frame(), Settings.Key);

    /// <summary>
    /// Unix time in seconds with milliseconds as the fraction: 1700000000250 ms becomes
    /// 1700000000.25.
    /// </summary>
    public double Now => m_time.GetUtcNow().ToUnixTimeMilliseconds() / 1000.0;

    /// <param name="source">The sender's address (for the limits on failed key checks), null when unknown.</param>
    /// <param name="requestId">The request's id for the request log (the HTTP request's trace identifier).</param>
    /// <param name="counted">False for the warm-up's own requests: neither metrics nor the request log count them.</param>
    public async Task<EnvelopeResult> ProcessEnvelopeAsync(string data, string? source = null, string? requestId = null, bool counted = true)
    {
        var started = Stopwatch.GetTimestamp();
        if (!AES256.TryDecrypt256(data, Settings.Key, out var json) || !RequestDictionary.TryParse(json, out var values)
            || values[EnvelopeKeys.Select] is not { } select || !m_routes.ContainsKey(select))
        {
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (counted)
            {
                m_requestLog.Add(new RequestLogEntry("-", null, "400", ms, requestId));
                m_metrics?.Request(Operations.GameMetrics.Unknown, "400", "400", ms);
            }
            return new EnvelopeResult(400, "bad request");
        }
        var (reply, accountId) = await DispatchAsync(values, source);
        var body = reply.Shared ? m_sharedCiphers.GetValue(reply, m_encipher) : Encipher(reply);
        if (accountId is { } id && reply.Select == select && await NewsAsync(values, id) is { } news)
            body = Encipher(news) + "\n" + body;
        var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (counted)
        {
            m_requestLog.Add(new RequestLogEntry(select, accountId, reply.Select == select ? reply.Code : reply.Select, elapsed, requestId));
            m_metrics?.Request(select, reply.Select, reply.Code, elapsed);
        }
        return new EnvelopeResult(200, body);
    }

    /// <summary>A notice to put ahead of an answer (the contest round moved on); a fault reading it costs the answer nothing.</summary>
    private async Task<Reply?> NewsAsync(RequestDictionary values, long accountId)
    {
        try
        {
            return await m_contestNews.ForAsync(new GameRequest(values), accountId);
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or InvalidOperationException or TimeoutException or IOException)
        {
            m_logger.LogWarning("Contest news for account {Account} failed: {Error}: {Message}", accountId, ex.GetType().Name, ex.Message);
            return null;
        }
    }

    /// <summary>Runs one parsed request; the account id is given back for the log.</summary>
    public async Task<(Reply Reply, long? AccountId)> DispatchAsync(RequestDictionary values, string? source = null)
    {
        var request = new GameRequest(values);
        var select = request.Select;
        // Checked again because this method can be called without ProcessEnvelopeAsync.
        if (!m_routes.TryGetValue(select, out var route))
            return (Reply.Fail(Alerts.Error), null);
        // Declared outside the try so the catch can name the account; it stays null when the fault
        // comes before the login is proved.
        long? accountId = null;
        try
        {
            // Read once, so the ban check and the handler's Now agree.
            var now = Now;
            Account? account = null;
            if (route.NeedsLogin)
            {
                account = await ProveLoginAsync(request, source, route.PublicRead);
                if (account is null)
                    return (Reply.KeyError(), null);
                accountId = account.Id;
                // Tested only after the key is proved, so the ban is shown to the key's holder
                // alone. A ban until 1000 still holds at 999.5 and is over at exactly 1000. On
                // public reads the account may come from the login cache.
                if (account.BannedUntil > now)
                    return (Reply.Banned(account), accountId);
            }
            var context = new HandlerContext
            {
                Request = request,
                Account = account,
                Store = Store,
                Tables = Tables,
                Rules = Settings.Rules,
                Receipts = Receipts,
                Settings = Settings,
                Logger = m_logger,
                Now = now,
                Clock = m_clock,
                Source = source,
                ChatPolls = m_chatPolls,
            };
            // Awaited inside the try, so a fault in an asynchronous handler also reaches the
            // catch.
            var reply = await route.Handle(context);
            return (reply, accountId ?? context.Account?.Id);
        }
        catch (Exception ex)
        {
            // Storage or an unforeseen fault: logged by type and message only, never the request.
            m_logger.LogError("Request {Select} of account {Account} failed: {Error}: {Message}", select, accountId, ex.GetType().Name, ex.Message);
            m_metrics?.Failed(select);
            // The envelope still goes out as a 200; the failure is told inside the enciphered
            // frame.
            return (Reply.Fail(select), accountId);
        }
    }

    private async Task<Account?> ProveLoginAsync(GameRequest request, string? source, bool cached)
    {
        if (!request.TryId(EnvelopeKeys.UserId, out var id) || !request.TryId(EnvelopeKeys.UserIdLoginKey, out var keyId) || keyId != id
            || !request.TryEnvelopeInt(EnvelopeKeys.LoginKey, out var key) || key <= 0)
            return null;
        if (await m_keyGuard.BeginAsync(id, source) is not { } check)
            return null;
        var keySource = source is null ? "" : SecretDigest.KeySource(source);
        bool proved = false, refused = false;
        try
        {
            // Being guessed: the key is checked only from the address it was given to or last proved from.
            if (check.OnlyFromKeyAddress && (source is null || await Store.GetKeySourceAsync(id) != keySource))
            {
                refused = true;
                return null;
            }
            long generation = 0;
            if (cached && m_logins.TryGet(id, key, out var known, out generation))
            {
                proved = true;
                return known;
            }
            var account = await Store.GetAccountAsync(id);
            if (account is null || !SecretDigest.LoginKeyMatches(account, key))
                return null;
            proved = true;
            // The player moved: her key's address follows her, for the next time her account is guessed at.
            if (source is not null && account.KeySource != keySource)
                await Store.RecordKeySourceAsync(id, keySource);
            if (cached)
                m_logins.Put(key, generation, account);
            return account;
        }
        finally
        {
            // A storage fault counts as a failed check: the place is given back either way.
            if (proved)
                m_keyGuard.Succeeded(check);
            else if (refused)
                m_keyGuard.Refused(check);
            else
                m_keyGuard.Failed(check);
        }
    }
}
