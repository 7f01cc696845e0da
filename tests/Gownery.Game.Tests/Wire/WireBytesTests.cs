/*
 * Boots the game against the scripted server, sends a fixed list of requests one at a time, and
 * compares their deciphered JSON with a stored text. The test class drives the windows' request
 * routines, and WireRecord finds, optionally rewrites and compares the record. The order of
 * requests is part of the record, so moving or adding an entry changes the expected text just as a
 * renamed key does.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Gownery.Game.Core;
using Gownery.Game.Shop;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Wire;

/// <summary>
/// Every request the client sends, as the JSON inside the envelope, against the record kept in
/// requests.wire: a key renamed, moved or written another way changes the bytes and fails here.
/// A deliberate change of the wire is recorded again with GOWNERY_RECORD_WIRE=1.
/// </summary>
public class WireBytesTests
{
    [Fact]
    public void Every_request_is_sent_byte_for_byte_as_recorded()
    {
        // The login answer differs from the default only in AlbaIndex, 1 in place of -1. It has to
        // be set while booting, before the login is answered.
        using var g = BootedGame.Boot(b => b.Server.Login = b.Server.Login with { AlbaIndex = "1" }).ToDressingRoom();
        var room = Main.m_SelectCharWindow;
        var item = Main.m_GameTableManager.m_ITM.First(i => i is { m_isPrice: > 0 })!;
        var purchase = new PurchaseStructure
        {
            orderId = "GPA.1", productId = Main.m_GameTableManager.m_SHT.First(r => r is not null)!.googlecode, purchaseTime = 1780000000123,
            purchaseToken = "token", signature = "c2ln", originalJson = "{\"orderId\":\"GPA.1\"}",
        };
        Main.m_NormalChatting_Window.m_Channel = 3;
        // The names double as the expected select of each request and as the label in a failure.
        // The values passed in are fixed, because anything that varied between runs would break
        // the comparison.
        var requests = new (string What, IEnumerator Routine)[]
        {
            ("buyitem", room.Purchase.REQ_buyitem(item)),
            ("savecostume", room.Saving.REQ_savecostume()),
            ("deletecostume", Main.m_DeckListWindow.REQ_deletecostume(77)),
            ("buymoneyitem", Main.m_ShopWindow.REQ_BuyMoneyItem(purchase)),
            ("adsreward", room.Ads.REQ_adsreward()),
            ("startalba", Main.m_AlbaWindow.REQ_startalba(2)),
            ("endalba", Main.m_AlbaWindow.REQ_endalba()),
            ("uploadcontest", room.Entry.REQ_uploadcontest()),
            ("getcontestcostume", Main.m_ContestWindow.REQ_getcontestcostume()),
            ("contestvote", Main.m_ContestWindow.REQ_contestvote(55)),
            ("contestranking", Main.m_ContestRankingWindow.REQ_contestranking()),
            ("getnormalchat", Main.m_NormalChatting_Window.REQ_getnormalchat()),
            ("addnormalchat", Main.m_NormalChatting_Window.REQ_addnormalchat("hello \"you\" 안녕")),
            ("banchat", Main.m_NormalChatting_Window.REQ_banchat("1002")),
            ("changenickname", NameTyped("Rose 장미")),
            ("jewelhistory", Main.m_JewelHistoryWindow.REQ_jewelhistory(3)),
        };
        foreach (var (what, routine) in requests)
        {
            // The count before sending is also the index of the next request, so Requests[before]
            // below is the first one this routine posted.
            var before = g.Server.Requests.Count;
            Main.m_PHPServerLayer.StartRoutine(routine);
            // Waiting for the request alone is not enough: the layer must also have finished
            // sending, so that the next routine does not start while this one is still under way.
            Assert.True(g.H.RunUntil(() => g.Server.Requests.Count > before && !Main.m_PHPServerLayer.isSending(), 5), what + " was not sent");
            Assert.Equal(what, g.Server.Requests[before].Select);
        }
        // Takes in the requests made while booting as well as those of the loop, one JSON text to
        // a line with a line break at the end.
        var sent = string.Join("\n", g.Server.Requests.Select(r => r.Json)) + "\n";
        WireRecord.AssertRecorded("requests.wire", sent);
    }

    /// <summary>
    /// Not an iterator, as it has no yield: the name is put into the input field while the request
    /// list is being built, before the loop sends anything.
    /// </summary>
    private static IEnumerator NameTyped(string name)
    {
        Main.m_CreateNickNameWindow.m_MessageInputLabel!.Value = name;
        return Main.m_CreateNickNameWindow.REQ_changenickname();
    }
}

/// <summary>Compares text with a record kept beside the test sources.</summary>
public static class WireRecord
{
    /// <summary>
    /// The compiler fills in the caller's source path when the last argument is left out, so the
    /// record is looked for beside the calling test's source and not in the build output.
    /// </summary>
    public static void AssertRecorded(string name, string actual, [CallerFilePath] string here = "")
    {
        var path = Path.Combine(Path.GetDirectoryName(here)!, name);
        // Only the exact value 1 records. The comparison below then reads back what was just
        // written and passes, so a recording run proves nothing about the wire; the changed file
        // has to be read.
        if (Environment.GetEnvironmentVariable("GOWNERY_RECORD_WIRE") == "1") File.WriteAllText(path, actual);
        Assert.True(File.Exists(path), $"no record {path}: run once with GOWNERY_RECORD_WIRE=1");
        // The whole text is compared as it stands, so line endings and the final line break count.
        Assert.Equal(File.ReadAllText(path), actual);
    }
}
