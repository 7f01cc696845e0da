using Gownery.Server.Endpoint;
using Gownery.Server.Handlers;
using Gownery.Server.Storage;

namespace Gownery.Server.Tests;

/// <summary>When a kept poll answer may still be served: its own second always, later seconds only while no line came.</summary>
public sealed class ChatPollCacheTests
{
    public enum Step { None, LineAfterPut, LineDuringRead, LineElsewhere, Reset, ResetDuringRead }

    [Theory]
    // what happened, newer line already stored when read, served in its own second, in the next one
    [InlineData(Step.None, false, true, true)]
    [InlineData(Step.None, true, true, false)]
    [InlineData(Step.LineAfterPut, false, true, false)]
    [InlineData(Step.LineDuringRead, false, true, false)]
    [InlineData(Step.LineElsewhere, false, true, true)]
    [InlineData(Step.Reset, false, false, false)]
    [InlineData(Step.ResetDuringRead, false, false, false)]
    public void A_kept_answer_holds_for_its_second_and_later_ones_only_while_the_channel_is_still(Step step, bool newerWaiting, bool own, bool next)
    {
        var changes = new StoreChanges(live: true);
        var cache = new ChatPollCache(changes);
        var answer = Reply.With("getnormalchat", "1");
        Assert.False(cache.TryGet(5, 0, 100, out _, out var mark));
        if (step == Step.LineDuringRead)
            changes.OnChat(5);
        if (step == Step.ResetDuringRead)
            changes.SetLive(true);
        cache.Put(5, 0, mark, new ChatPage([], 100, newerWaiting), answer);
        switch (step)
        {
            case Step.LineAfterPut: changes.OnChat(5); break;
            case Step.LineElsewhere: changes.OnChat(6); break;
            case Step.Reset: changes.SetLive(true); break;
        }
        Assert.Equal((own, next), (cache.TryGet(5, 0, 100, out var a, out _) && a == answer, cache.TryGet(5, 0, 101, out _, out _)));
    }
}
