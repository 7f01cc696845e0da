/*
 * Renames the player for a price: the name is normalized and checked here, then the store makes
 * the change and reports the name and jewels that the answer carries.
 */
using Gownery.Protocol;
using Gownery.Server.Endpoint;
using Gownery.Server.Rules;
using Gownery.Server.Storage;

namespace Gownery.Server.Handlers;

/// <summary>"changenickname": the price is taken in the same transaction that renames.</summary>
public static class NicknameHandlers
{
    public static void Register(IDictionary<string, GameRoute> routes) => routes[Requests.ChangeNickname] = new GameRoute(ChangeAsync);

    public static async Task<Reply> ChangeAsync(HandlerContext c)
    {
        if (!c.Request.TryText(ChangeNicknameRequest.NickName, out var name, 256))
            return Reply.Fail(Requests.ChangeNickname);
        // Composing comes before the check, so the word rules and the store see the same text: "e"
        // plus a combining accent becomes the single letter "é".
        name = name.Normalize(System.Text.NormalizationForm.FormC);
        if (NicknameRules.Check(name, c.Tables.Words) is { } why)
            return Reply.Error(why);
        var result = await c.Store.ChangeNicknameAsync(c.Me.Id, name, c.Rules.NicknamePrice, c.Now);
        // An unchanged name is answered as a success too, with the jewels the store reports.
        return result.Outcome switch
        {
            NicknameOutcome.Changed or NicknameOutcome.Unchanged => Reply.Ok(Requests.ChangeNickname, new ChangeNicknameAnswer(c.Me.IdText, result.Nickname, result.Jewels)),
            NicknameOutcome.Taken => Reply.Error(Texts.NicknameTaken),
            _ => Reply.Error(Texts.NotEnoughJewels),
        };
    }
}
