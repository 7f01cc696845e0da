/*
 * Starts a player's job and pays it out when it is done. StartAsync checks the points needed and
 * computes the end time, which the store keeps; EndAsync passes the store the current time and the
 * reward, and the store's outcome decides the reply. The client sends only the job index, so times
 * and rewards come from the server's tables and rules.
 */
using Gownery.Protocol;
using Gownery.Server.Endpoint;
using Gownery.Server.Rules;
using Gownery.Server.Storage;

namespace Gownery.Server.Handlers;

/// <summary>"startalba" and "endalba": one job at a time, paid once, after its end time.</summary>
public static class JobHandlers
{
    public static void Register(IDictionary<string, GameRoute> routes)
    {
        routes[Requests.StartAlba] = new GameRoute(StartAsync);
        routes[Requests.EndAlba] = new GameRoute(EndAsync);
    }

    public static async Task<Reply> StartAsync(HandlerContext c)
    {
        if (!c.Request.TryInt(AlbaRequest.AlbaIndex, out var index))
            return Reply.Fail(Requests.StartAlba);
        var job = c.Tables.FindJob(index);
        if (job is null)
            return Reply.Error(Texts.NoSuchJob);
        var owned = await c.Store.GetOwnedItemsAsync(c.Me.Id);
        // Free items count towards these points, so a player who has obtained nothing yet may
        // still open a job.
        if (CostumeCheck.Points(c.Tables, owned) < job.OpenPoint)
            return Reply.Error(Texts.JobLocked);
        // The start is rounded up to a whole second: at 1000.2, a 5 minute job with 60 seconds per
        // minute ends at 1001 + 300 = 1301. The rule is raised to at least 1 second per minute.
        var end = (long)Math.Ceiling(c.Now) + (Math.Max(0, job.NeedMin) * (long)Math.Max(1, c.Rules.JobSecondsPerMinute));
        var result = await c.Store.StartJobAsync(c.Me.Id, index, end, KoreanDay.Of(c.Now), c.Rules.DailyJobLimit);
        return result.Outcome switch
        {
            StartJobOutcome.Started => Reply.Ok(Requests.StartAlba, new StartAlbaAnswer(c.Me.IdText, index, (int)Math.Clamp(result.EndTime, int.MinValue, int.MaxValue), result.Today)),
            StartJobOutcome.AnotherRunning => Reply.Error(Texts.JobRunning),
            _ => Reply.Error(Texts.JobDailyLimit),
        };
    }

    public static async Task<Reply> EndAsync(HandlerContext c)
    {
        if (!c.Request.TryInt(AlbaRequest.AlbaIndex, out var index))
            return Reply.Fail(Requests.EndAlba);
        var job = c.Tables.FindJob(index);
        if (job is null)
            return Reply.Error(Texts.NoSuchJob);
        // The reward item must exist in the item table; a row naming a missing one pays jewels only.
        var rewardItem = c.Tables.FindItem(job.RewardItemIndex) is null ? -1 : job.RewardItemIndex;
        // Time is rounded down here, so 1300.9 counts as 1300 and a job ending at 1301 is not
        // taken as finished early.
        var result = await c.Store.EndJobAsync(c.Me.Id, index, (long)Math.Floor(c.Now), Math.Max(0, job.RewardRuby), rewardItem);
        return result.Outcome switch
        {
            EndJobOutcome.Collected => Reply.Ok(Requests.EndAlba, new EndAlbaAnswer(c.Me.IdText, index, result.Count, result.Jewels, job.RewardRuby, result.RewardItem)),
            EndJobOutcome.NotFinished => Reply.Error(Texts.JobNotFinished),
            _ => Reply.Error(Texts.JobNotRunning),
        };
    }
}
