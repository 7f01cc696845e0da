/*
 * Writes one warning per tamper report and answers "1" without calling the store, so a report
 * changes nothing on the account.
 */
using Gownery.Protocol;
using Gownery.Server.Endpoint;
using Microsoft.Extensions.Logging;

namespace Gownery.Server.Handlers;

/// <summary>"reporthack": the client's tamper report is logged (keys only, never values) and acknowledged.</summary>
public static class HackReportHandler
{
    public static void Register(IDictionary<string, GameRoute> routes) => routes[Requests.ReportHack] = new GameRoute(ReportAsync);

    public static Task<Reply> ReportAsync(HandlerContext c)
    {
        // The login fields are dropped before Take, so up to 20 other keys are logged however many
        // the client sends.
        var keys = string.Join(",", c.Request.Values.Items.Select(i => i.Key).Where(k => k != EnvelopeKeys.UserIdLoginKey.Name && k != EnvelopeKeys.LoginKey.Name).Take(20));
        c.Logger.LogWarning("Tamper report from account {Account} with keys {Keys}", c.Me.Id, keys);
        return Task.FromResult(Reply.With(Requests.ReportHack, "1"));
    }
}
