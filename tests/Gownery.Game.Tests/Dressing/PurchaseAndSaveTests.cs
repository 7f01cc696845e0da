/*
 * Plays the purchase and save exchanges against a scripted server and checks the request sent, the
 * user data afterwards and the message shown. An answer is the call's name, a result code and then
 * records, with & between records and a backtick between fields. Each test sets its answer before
 * the click that triggers the request. Code 1 applies the records; the other codes tried leave the
 * data alone, and 0 also opens a box with empty text.
 */
using Gownery.Game.Core;
using Gownery.Game.Dressing;
using Gownery.Game.Net;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.Dressing;

public class PurchaseAndSaveTests
{
    [Fact]
    public void Yes_on_the_buy_prompt_sends_the_item_and_both_answer_records_apply_in_order()
    {
        using var d = Open();
        var hair = Item(123);
        var other = Item(124);
        // Each record carries an item and the balance left after it. Applied in order the balance
        // ends at 1500; in reverse it would end at 2400.
        d.G.Server.Answer("buyitem", "buyitem?1&123`2400&124`1500&");
        d.Room.ClickItem(hair);
        d.ShownBox();
        d.Yes();

        var sent = d.G.Server.Requests.Last();
        Assert.Equal(["select", "UserID", "BuyItemIndex"], sent.Data.Items.Take(3).Select(i => i.Key));
        Assert.Equal(("buyitem", "1001", "123"), (sent.Select, sent.Data["UserID"], sent.Data["BuyItemIndex"]));
        Assert.Equal((1, 1), (hair.m_isBuy, other.m_isBuy));
        Assert.Equal(1500, Main.m_UserData.m_HaveJewel);
        Assert.Equal("1,500", d.G.H.LabelText(202));
        // Single also fails if the item has no cell in use or more than one.
        var cell = InUse(d.Room.m_SlotList2).Single(c => c.m_pITM == hair);
        Assert.False(cell.m_PriceRoot!.ActiveSelf);
        // Bought, not worn: no message, and the player clicks again to wear it.
        Assert.Equal(139, d.Worn[2]);
        Assert.Null(d.G.ShownBox);
        d.Room.ClickItem(hair);
        Assert.Equal(123, d.Worn[2]);
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("2", false)]
    [InlineData("7", false)]
    public void A_refused_buy_changes_nothing(string code, bool emptyBox)
    {
        using var d = Open();
        var hair = Item(123);
        // The refusal still carries a complete record, so code that ignored the result would be
        // caught by the balance falling from 3000 to 2400.
        d.G.Server.Answer("buyitem", $"buyitem?{code}&123`2400&");
        d.Room.ClickItem(hair);
        d.ShownBox();
        d.Yes();
        Assert.Equal((0, 3000L), (hair.m_isBuy, Main.m_UserData.m_HaveJewel));
        Assert.Equal(emptyBox, d.G.ShownBox is { exp: "", WindowType: GameMessageType.NorMessage });
        if (!emptyBox) Assert.Null(d.G.ShownBox);
    }

    [Theory]
    [InlineData(59, GameMessageType.SaveDeck, 102)]
    [InlineData(60, GameMessageType.NorMessage, 103)]
    public void The_save_prompt_is_offered_below_60_sets(int sets, GameMessageType kind, int text)
    {
        using var d = Open();
        for (var i = 0; i < sets; i++) Main.m_UserData.m_DeckList.Add(new DeckInfo { m_id = i + 1 });
        d.G.H.Click(721);
        var box = d.ShownBox();
        Assert.Equal((kind, Text(text), -1), (box.WindowType, box.exp, box.m_ShowItemIndex));
        // Counted before the answer, so the difference is what Yes sent: one request at 59 sets,
        // none at 60, where the box is a plain message.
        var before = d.G.Server.Requests.Count;
        d.Yes();
        Assert.Equal(kind == GameMessageType.SaveDeck ? 1 : 0, d.G.Server.Requests.Count - before);
    }

    [Fact]
    public void A_save_sends_the_worn_costume_and_appends_every_answered_set()
    {
        using var d = Open(WithSets((7, Costume((2, 120)))));
        d.Room.ClickItem(Item(120));
        var worn = d.Room.GetCurDeckString();
        // Two records answer one save: 41 holds what is worn and 42 a different costume, so a
        // handler that reused the worn costume for both would fail on the last set.
        d.G.Server.Answer("savecostume", $"savecostume?1&x`41`{worn}&x`42`{Costume((2, 121))}&");
        d.G.H.Click(721);
        d.ShownBox();
        d.Yes();

        var sent = d.G.Server.Requests.Last();
        Assert.Equal(["select", "UserID", "CostumeIndex"], sent.Data.Items.Take(3).Select(i => i.Key));
        Assert.Equal(worn, sent.Data["CostumeIndex"]);
        Assert.Equal([7, 41, 42], Main.m_UserData.m_DeckList.Select(s => s.m_id));
        Assert.Equal(d.Worn, Main.m_UserData.m_DeckList[1].m_CostumeIndex);
        // The saved set needs its own array; a shared one would change whenever she put on
        // something else.
        Assert.NotSame(d.Worn, Main.m_UserData.m_DeckList[1].m_CostumeIndex);
        Assert.Equal(121, Main.m_UserData.m_DeckList[2].m_CostumeIndex[2]);
        // One "saved" message per record.
        Assert.Equal(Text(104), d.G.ShownBox!.exp);
        // Closing the first message must bring up a second with the same text, which shows that
        // they queue and do not replace one another.
        d.Ok();
        d.G.H.Frame(2);
        Assert.Equal(Text(104), d.G.ShownBox!.exp);
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("2", false)]
    public void A_refused_save_adds_no_set(string code, bool emptyBox)
    {
        using var d = Open();
        d.G.Server.Answer("savecostume", $"savecostume?{code}&x`41`{Costume()}&");
        // Calls the save directly without the prompt, so the test has to let the request finish
        // itself.
        d.Room.ClickSaveDeck();
        d.Settle();
        Assert.Empty(Main.m_UserData.m_DeckList);
        Assert.Equal(emptyBox, d.G.ShownBox is { exp: "" });
    }
}
