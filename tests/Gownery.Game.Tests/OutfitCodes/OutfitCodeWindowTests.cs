/*
 * Checks the outfit code card in both directions: showing and copying the code of the worn look,
 * and wearing a look from a code that was entered, pasted or found in a chat line. The tests open
 * a dressing room, or a chat window over one, click widgets by id and read the outcome from the
 * worn costume, the card's labels and the try-on tools. Codes are built at run time with
 * OutfitCode.Encode and CheckSymbol, so a broken code differs from a good one only in the spot a
 * case changes.
 */
using Gownery.Engine.Backend;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Dressing;
using Gownery.Game.Net;
using Gownery.Game.OutfitCodes;
using Gownery.Game.Tests.Chat;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.OutfitCodes;

public class OutfitCodeWindowTests
{
    // Hair 123 (600 jewels) is not owned at the start; 139 the default hair, 0 the default skin.
    private static string FriendsLook() => OutfitCode.Encode(Look((0, 0), (2, 123), (13, 321)));

    /// <summary>
    /// Writes each item's index at its slot over a costume from DeckInfo.NewCostume; slots not
    /// named stay as NewCostume left them.
    /// </summary>
    private static int[] Look(params (int Slot, int Item)[] worn)
    {
        var look = DeckInfo.NewCostume();
        foreach (var (slot, item) in worn) look[slot] = item;
        return look;
    }

    [Fact]
    public void Share_shows_the_code_of_what_she_wears_and_copies_it()
    {
        using var d = Open();
        d.G.H.Click(752);
        Assert.True(d.G.H.IsVisible(4300));
        var code = d.G.H.LabelText(4304)!;
        Assert.Equal(OutfitCode.Encode(d.Worn), code);
        // Decoding needs each item's own slot, which is its Category here; an index with no item
        // gives null.
        Assert.Equal(d.Worn, OutfitCode.Decode(code, i => Item(i)?.Category).Costume);

        d.G.H.Click(4305);
        Assert.Equal(code, d.G.H.Clipboard.GetText());
        Assert.Equal(Text(OutfitCodeTexts.Copied), d.G.H.LabelText(4307));
        Assert.Empty(d.G.H.Errors);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ko-KR")]
    public void The_longest_code_reads_on_one_line_so_no_group_is_broken(string language)
    {
        using var d = Open(language: language);
        d.G.H.Click(752);
        var label = UI_IDManager.FindInID<Label>(4304)!;
        // The text is put on the label directly, so no such look has to be worn. With all twenty
        // slots filled the code is as long as it can get.
        label.Text = OutfitCode.Encode(Enumerable.Range(1000, OutfitCode.SlotCount).ToArray());   // twenty items
        var layout = label.GetLayout(new Gownery.Engine.Headless.HeadlessTextBackend());
        // One line with one run that holds the whole text proves that nothing wrapped; the width
        // is checked apart from that.
        Assert.Equal(label.Text, Assert.Single(Assert.Single(layout.Lines).Runs).Text);
        Assert.True(layout.Width <= label.Size.X, $"{layout.Width} wide in {label.Size.X}");
    }

    [Fact]
    public void A_pasted_code_is_worn_in_try_on_with_the_unowned_items_previewed_and_Buy_all_buys_them()
    {
        using var d = Open();
        d.G.H.Click(752);
        // The code is lower-cased and has words on both sides, so the paste has to pick it out of
        // the line.
        d.G.H.Clipboard.SetText($"이거 입어 봐요! {FriendsLook().ToLowerInvariant()} 예쁘죠?");   // a whole chat line pasted
        d.G.H.Press(EngineKey.Paste);
        d.G.H.Click(4310);

        Assert.False(d.G.H.IsVisible(4300));
        Assert.Equal((0, 123, 321), (d.Worn[0], d.Worn[2], d.Worn[13]));
        Assert.Equal(SelectCharWindow.DefaultCostume[1], d.Worn[1]);     // a slot the code leaves empty gets the default
        Assert.True(d.Room.Tools.m_TryOn);
        // Skin 0 and background 321 are worn too but are not listed, so a preview is only what she
        // does not own.
        Assert.Equal([123], d.Room.Tools.PreviewItems().Select(i => i.index));
        // A previewed item must stay out of the saved costume; once it is bought, the same file
        // holds 123 at slot 2. Splitting at the commas compares whole entries, so 1234 would not
        // pass for 123.
        Assert.DoesNotContain("123", Main.m_FileIO.readStringFromFile(SelectCharWindow.CostumeFileName)!.Split(','));
        d.Room.ClickUndo();                                              // one step, like any change
        Assert.Equal(139, d.Worn[2]);
        // Redo puts hair 123 back on, or Buy all would have nothing to buy.
        d.Room.ClickRedo();

        // The second field is the balance after the purchase, 3000 - 600 = 2400.
        d.G.Server.Answer("buyitem", $"buyitem?1&123`{3000 - 600}&");
        d.Room.ClickBuyAll();
        d.ShownBox();
        d.Yes();
        d.G.H.RunUntil(() => !d.Room.Tools.m_BuyingPreviews, 5);
        Assert.Equal(1, Item(123).m_isBuy);
        Assert.Empty(d.Room.Tools.PreviewItems());
        Assert.Equal("123", Main.m_FileIO.readStringFromFile(SelectCharWindow.CostumeFileName)!.Split(',')[2]);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ko-KR")]
    public void A_code_that_cannot_be_worn_says_why_on_the_card_in_her_language_and_changes_nothing(string language)
    {
        using var d = Open(language: language);
        var good = FriendsLook();
        // Each code is paired with the number of the text it must show. The symbol 2 stands for 0,
        // 3 for 1 and 4 for 2, so "GW-4222-2" spells 2, 0, 0, 0, 0; with a matching check symbol
        // it reads as a newer version (311) and not as a typo (310). The version symbol 3 at index
        // 3 of a good code ensures that Replace('3', 'O') changes something.
        var cases = new (string Code, int Text)[]
        {
            ("", 307),
            (string.Concat(Enumerable.Repeat(good, 5)), 308),
            (good.Replace('3', 'O'), 309),
            (good[..^1] + (good[^1] == 'A' ? 'B' : 'A'), 310),
            ("GW-" + OutfitCode.Alphabet[2] + good[4..], 310),        // the version changed without the check: a typo
            ("GW-4222-2" + OutfitCode.Alphabet[OutfitCode.CheckSymbol([2, 0, 0, 0, 0])], 311),
            (OutfitCode.Encode(Look((2, 1000))), 313),
            (OutfitCode.Encode(Look((13, 0))), 312),
        };
        // A copy, because comparing the array with itself would hide changes made in place.
        var before = (int[])d.Worn.Clone();
        d.G.H.Click(752);
        var metrics = new Gownery.Engine.Headless.HeadlessTextBackend();
        var problem = d.G.H.Get<Gownery.Engine.UI.Label>(4312)!;
        foreach (var (code, text) in cases)
        {
            Main.m_OutfitCodeWindow.m_Field!.Value = code;
            d.G.H.Click(4310);
            // Text 309 has a place for the offending letter, so it is formatted; the others are
            // compared as they are.
            var expected = text == 309 ? ErrorList.Format(309, "O") : Text(text);
            Assert.Equal(expected, problem.Text);
            Assert.True(d.G.H.IsVisible(4300), code);
            // The layout reports the size it really used, which is smaller than the label's own
            // once the text had to shrink.
            Assert.Equal(problem.FontSize, (int)problem.GetLayout(metrics).FontSize);   // fits its box unshrunk
        }
        Assert.Equal(before, d.Worn);
        Assert.False(d.Room.Tools.m_TryOn);
        // The card's own texts fit their boxes too, and the code fits its plate.
        foreach (var id in new[] { 4301, 4303, 4304, 4306, 4307, 4308, 4311 })
        {
            var label = d.G.H.Get<Gownery.Engine.UI.Label>(id)!;
            // 4307 holds the answer to a copy, so 4305 is clicked before its text is read.
            if (id == 4307) d.G.H.Click(4305);
            Assert.NotEqual("", label.Text);
            // The id is part of both tuples only so that a failure names the label.
            Assert.Equal((id, label.FontSize), (id, (int)label.GetLayout(metrics).FontSize));
        }
        Assert.Empty(d.G.H.Errors);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ko-KR")]
    public void A_code_in_a_chat_line_gets_Try_on_which_wears_it_and_a_mistyped_one_opens_the_card_saying_so(string language)
    {
        var good = FriendsLook();
        // Swaps the last symbol for another letter of the alphabet: the line still holds something
        // shaped like a code, but its check fails.
        var typo = good[..^1] + (good[^1] == 'A' ? 'B' : 'A');
        using var c = ChatWindow.Open(ChatWindow.Poll(("8", 1780000300, $"[Bea] 이 코디 어때요? {good}"), ("8", 1780000200, $"[Bea] oops {typo}"), ("1001", 1780000100, "[Mia] GW is fun")), language: language);
        var lines = ChatWindow.W.ShownLines.ToList();
        // The poll lists the newest line first and the window shows the oldest first: Mia's line
        // without a code, then the typo, then the good code. The typo gets the button too, since
        // its check is only judged on the click.
        Assert.Equal([false, true, true], lines.Select(l => l.m_TryOnBtn!.ActiveSelf));
        var withCode = lines.Last();
        Assert.Equal(Text(OutfitCodeTexts.TryOn), withCode.m_TryOnLabel!.Text);
        Assert.Equal(withCode.m_TryOnLabel.FontSize, (int)withCode.m_TryOnLabel.GetLayout(new Gownery.Engine.Headless.HeadlessTextBackend()).FontSize);
        // The pill sits inside the bubble, under the text.
        var (bubble, pill) = (withCode.m_Bubble!.Owner.LocalPosition, withCode.m_TryOnBtn!.LocalPosition);
        // Y grows upwards: the lower bound is the bubble's bottom edge and the upper one the
        // bottom of the text, whose label hangs down from its position.
        Assert.InRange(pill.Y, bubble.Y - withCode.m_Bubble.Size.Y / 2, withCode.m_MessageLabel!.Owner.LocalPosition.Y - withCode.m_MessageLabel.Size.Y);

        c.G.H.Seconds(1.5);
        c.G.H.Click(lines[1].m_TryOnBtn!);
        Assert.True(c.G.H.IsVisible(4300));                             // over the chat, the code in the field and why it fails
        Assert.Equal(Text(310), c.G.H.LabelText(4312));
        Assert.Equal(typo, Main.m_OutfitCodeWindow.m_Field!.Value);
        // The card lies over the chat, so it is dismissed before the next line's button is
        // clicked.
        c.G.H.Click(4302);

        c.G.H.Click(withCode.m_TryOnBtn!);
        Assert.False(ChatWindow.W.m_isVisible);                                    // she sees the look, not the chat
        Assert.Equal(123, c.D.Worn[2]);
        Assert.Equal([123], c.D.Room.Tools.PreviewItems().Select(i => i.index));
        Assert.Empty(c.G.H.Errors);
    }
}
