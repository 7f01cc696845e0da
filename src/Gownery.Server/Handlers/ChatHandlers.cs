using System.Globalization;
using Gownery.Protocol;
using Gownery.Server.Endpoint;
using Gownery.Server.Rules;
using Gownery.Server.Storage;

namespace Gownery.Server.Handlers;

/// <summary>
/// "addnormalchat", "getnormalchat" and "banchat". The client writes the sender into the line
/// ("[Ch.N] [nickname] " or "[nickname] "); the server checks that it names the real sender and
/// channel, since the line is shown to everyone as it stands.
/// </summary>
public static class ChatHandlers
{
    public static void Register(IDictionary<string, GameRoute> routes)
    {
        routes[Requests.AddNormalChat] = new GameRoute(AddAsync);
        routes[Requests.GetNormalChat] = new GameRoute(GetAsync, PublicRead: true);
        routes[Requests.BanChat] = new GameRoute(BanAsync);
    }

    public static string Prefix(int channel, string nickname) =>
        channel != 0
            ? string.Create(CultureInfo.InvariantCulture, $"[Ch.{channel}] [{nickname}] ")
            : $"[{nickname}] ";

    public static async Task<Reply> AddAsync(HandlerContext c)
    {
        if (!c.Request.TryInt(AddChatRequest.Channel, out var channel) || !c.Request.TryText(AddChatRequest.Message, out var raw, 1024))
            return Reply.Fail(Requests.AddNormalChat);
        // Stored and shown as it stands, so nothing in it may break the line or pose as another sender.
        if (PlayerText.Clean(raw) is not { } message)
            return Reply.Error(Texts.ChatBadCharacters);
        var prefix = Prefix(channel, c.Me.Nickname);
        if (!message.StartsWith(prefix, StringComparison.Ordinal))
            return Reply.Error(Texts.ChatBadSender);
        // Invisible characters go (but for what emoji need); a line blank without them is no line.
        var body = PlayerText.Visible(message[prefix.Length..]);
        if (string.IsNullOrWhiteSpace(body))
            return Reply.Error(Texts.ChatEmpty);
        if (PosesAsSender(body))
            return Reply.Error(Texts.ChatFakeSender);
        message = prefix + body;
        if (new StringInfo(body).LengthInTextElements > c.Rules.ChatMaxLength)
            return Reply.Error(Texts.ChatTooLong);
        // The game filters before sending; a client that skips it gets no further.
        if (c.Tables.Words.Finds(body))
            return Reply.Error(Texts.ChatBadWord);
        var outcome = await c.Store.AddChatAsync(c.Me.Id, channel, message, c.Now, c.Clock, c.Rules.ChatMinIntervalSeconds, c.Rules.ChatDuplicateWindowSeconds);
        return outcome switch
        {
            ChatOutcome.Posted or ChatOutcome.Duplicate => Reply.Ok(Requests.AddNormalChat, new PayloadBuilder()),
            ChatOutcome.TooFast => Reply.Error(Texts.ChatTooFast),
            _ => Reply.Error(Texts.ChatBanned),
        };
    }

    // A second sender's tag, in any width: "[Ch.3] [Admin] …" or "[Admin] …" right after the real
    // one, or a channel's "[Ch.3] [" anywhere (a long line wraps, and the tag may start a row).
    private static readonly System.Text.RegularExpressions.Regex s_senderTag =
        new(@"^\s*\[(ch\.\d+|[^\[\]\s]{1,24})\]\s|\[ch\.\d+\]\s*\[", System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>Whether the body carries what looks like a line's sender tag, so readers would take what follows for another's line.</summary>
    public static bool PosesAsSender(string body) => s_senderTag.IsMatch(body.Normalize(System.Text.NormalizationForm.FormKC));

    public static async Task<Reply> GetAsync(HandlerContext c)
    {
        if (!c.Request.TryLong(GetChatRequest.After, out var after) || !c.Request.TryInt(GetChatRequest.Channel, out var channel))
            return Reply.Fail(Requests.GetNormalChat);
        // A player who reported someone no longer sees that player's lines, so her answer is her own.
        var hidden = c.Me.HiddenInChat;
        if (hidden.Count > 0)
            return Lines((await c.Store.PollChatAsync(channel, after, c.Rules.ChatPollLimit, c.Clock)).Lines, hidden);
        if (c.ChatPolls.TryGet(channel, after, (long)Math.Floor(c.Now), out var answer, out var mark))
            return answer!;
        var page = await c.Store.PollChatAsync(channel, after, c.Rules.ChatPollLimit, c.Clock);
        answer = Lines(page.Lines, hidden) with { Shared = c.ChatPolls.Enabled };
        c.ChatPolls.Put(channel, after, mark, page, answer);
        return answer;
    }

    private static Reply Lines(IEnumerable<ChatMessage> lines, IReadOnlySet<long> hidden)
    {
        var payload = new PayloadBuilder();
        foreach (var m in lines)
            if (!hidden.Contains(m.AccountId))
                payload.Record(new ChatLineAnswer(m.AccountId.ToString(CultureInfo.InvariantCulture), m.CreatedAt, m.Message));
        return Reply.Ok(Requests.GetNormalChat, payload);
    }

    public static async Task<Reply> BanAsync(HandlerContext c)
    {
        if (!c.Request.TryId(BanChatRequest.UserId, out var target))
            return Reply.Fail(Requests.BanChat);
        if (target == c.Me.Id)
            return Reply.Error(Texts.ReportSelf);
        if (await c.Store.GetAccountAsync(target) is null)
            return Reply.Error(Texts.NoSuchPlayer);
        var rules = new ReportRules(await Standing.HasAsync(c, c.Me), c.Rules.ChatReportThreshold, c.Rules.ChatReportWindowSeconds,
            c.Rules.ChatBanSeconds, c.Rules.ReportsPerDay);
        var result = await c.Store.ReportChatAsync(c.Me.Id, target, c.Now, rules);
        return result.Outcome == ReportOutcome.TooMany
            ? Reply.Error(Texts.TooManyReports)
            : Reply.Ok(Requests.BanChat, new BanChatAnswer(target));
    }
}
