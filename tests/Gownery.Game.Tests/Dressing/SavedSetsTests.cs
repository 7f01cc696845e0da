/*
 * Covers the window of saved costume sets: listing, loading and deleting. Most tests seed the deck
 * list through Open, open the window from the room, and then compare the cells in use with the
 * user data. Loading goes through the confirm box and changes what the heroine wears, while
 * deleting changes the list only when an answer frame is dispatched. Some tests send that frame
 * directly to the dispatcher, which skips the click and the request. Frames or seconds are run
 * after opening where layout, drawing or scrolling matters.
 */
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Dressing;
using Gownery.Game.Net;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.Dressing;

public class SavedSetsTests
{
    /// <summary>
    /// The sets differ in slot 2 so that each can be recognised, and only set 12 names a
    /// background, in slot 13. The other two therefore show what happens when it is missing.
    /// </summary>
    private static readonly Action<Support.BootedGame> ThreeSets =
        WithSets((11, Costume((2, 120))), (12, Costume((2, 121), (13, 322))), (13, Costume((2, 122))));

    /// <summary>
    /// Looked up afresh on every call, because a rebuild can change which cells are in use.
    /// </summary>
    private static List<DeckListSlot> Cells(DressingRoom d) => InUse(d.Sets.m_SlotList);

    [Fact]
    public void With_no_sets_the_list_is_empty_the_count_says_0_and_a_note_says_where_sets_come_from()
    {
        using var d = Open(language: "ko-KR");
        d.G.H.Click(720);
        d.G.H.Frame();
        Assert.True(d.Sets.m_isVisible);
        Assert.Empty(Cells(d));
        Assert.Equal(ErrorList.Format(113, 0), d.G.H.LabelText(1301));
        Assert.True(d.G.H.IsVisible(1303));
        Assert.Equal(Text(20663), d.G.H.LabelText(20663));
        // The note must contain the Korean word for saving, since that is where sets come from.
        Assert.Contains("저장", Text(20663), StringComparison.Ordinal);
        Assert.Empty(d.G.H.Errors);
    }

    [Fact]
    public void The_empty_note_goes_once_a_set_is_listed()
    {
        using var d = Open(ThreeSets);
        d.G.H.Click(720);
        d.G.H.Frame();
        Assert.NotEmpty(Cells(d));
        Assert.False(d.G.H.IsVisible(1303));
    }

    [Fact]
    public void Each_set_is_drawn_on_its_own_small_heroine_clipped_by_the_list_and_above_its_panel()
    {
        using var d = Open(ThreeSets);
        d.Room.ClickDeckBtn();
        d.G.H.Seconds(0.2);
        var cells = Cells(d);
        // Cells are named by position from 0, while their labels show the set's id.
        Assert.Equal(["0", "1", "2"], cells.Select(c => c.Owner.Name));
        Assert.Equal(["11", "12", "13"], cells.Select(c => c.m_IndexLabel!.Text));
        // The item index is read from the object's name after its first five characters, so
        // "item_120" gives 120. A cell without the piece gives -1 and fails the comparison.
        Assert.Equal([120, 121, 122], cells.Select(c => c.m_CharSlot!.m_CurSetCostumObj[2] is { } o ? int.Parse(o.Name[5..], System.Globalization.CultureInfo.InvariantCulture) : -1));
        // No defaults are filled in: a set without skin or background draws none.
        Assert.Null(cells[0].m_CharSlot!.m_CurSetCostumObj[0]);
        Assert.Equal("", cells[0].m_CharSlot!.m_BgSprite!.SpriteName);
        Assert.Equal("bg_322", cells[1].m_CharSlot!.m_BgSprite!.SpriteName);

        var listPanel = d.Sets.m_List!.m_ScrollListPanel;
        Assert.Same(listPanel, cells[0].m_CharSlot!.m_ParentPanel);
        var drawn = d.G.H.World.Ui.Items.Where(i => i.Renderer is not null && cells.Any(c => i.Renderer.Owner.IsDescendantOf(c.Owner))).ToList();
        // The checks below would pass on an empty list, so something must have been drawn.
        Assert.NotEmpty(drawn);
        Assert.All(drawn, i => Assert.True(i.HasClip));
        // The heroines have to sort at least two above the list's panel and stay below 700.
        Assert.All(drawn, i => Assert.InRange(i.Sort, listPanel.Sort + 2, 699));
        Assert.Empty(d.G.H.Errors);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ko-KR")]
    public void A_cards_buttons_stand_beside_its_picture_with_their_words_at_a_readable_size(string language)
    {
        using var d = Open(ThreeSets, language: language);
        d.Room.ClickDeckBtn();
        d.G.H.Seconds(0.2);
        d.G.H.World.Ui.Layout();
        var card = Cells(d)[0].Owner;
        var picture = card.FindChild("Plain")!.GetComponent<Widget>()!.ScreenRect;
        var metrics = new Gownery.Engine.Headless.HeadlessTextBackend();
        foreach (var name in new[] { "Load", "Delete" })
        {
            var button = card.FindChild(name)!;
            Assert.False(button.GetComponent<Widget>()!.ScreenRect.Overlaps(picture), $"{name} lies over the picture");
            var label = button.Children.Select(c => c.GetComponent<Label>()).Single(l => l is not null)!;
            // The layout may shrink text to fit its label. At least 85% of the set size must
            // remain, so a label of size 20 may be laid out at 17 but not at 16.
            Assert.True(label.GetLayout(metrics).FontSize >= label.FontSize * 0.85f, $"{name}: \"{label.Text}\" squeezed to {label.GetLayout(metrics).FontSize}");
        }
    }

    [Fact]
    public void Sixty_sets_lay_out_only_the_cards_in_view_and_a_rebuild_shows_the_list_from_its_start()
    {
        using var d = Open();
        // ToArray gives every set its own costume array, so none shares the one being worn.
        for (var i = 0; i < Gownery.Game.Dressing.Sets.SetSaving.MaxSavedSets; i++) Main.m_UserData.m_DeckList.Add(new DeckInfo { m_id = i + 1, m_CostumeIndex = Main.m_SelectCharWindow.m_CurDeckInfo.m_CostumeIndex.ToArray() });
        d.Room.ClickDeckBtn();
        d.G.H.Seconds(0.2);
        Assert.Equal(60, Cells(d).Count);
        Assert.Equal(ErrorList.Format(113, 60), d.G.H.LabelText(1301));
        var list = d.Sets.m_List!.m_ScrollList;
        // Far beyond the end on purpose: the list has to stop at its last row, which the progress
        // of 1 confirms.
        list.Scroll = new System.Numerics.Vector2(0, 100_000);
        d.G.H.Frame();
        Assert.Equal(1, list.Progress.Y, 3);
        // Only a few rows of cards are in view: the rest are not laid out at all.
        var laidOutCards = d.G.H.World.Ui.Items.Select(i => Cells(d).FirstOrDefault(c => (i.Widget?.Owner ?? i.Renderer!.Owner).IsDescendantOf(c.Owner) || (i.Widget?.Owner ?? i.Renderer!.Owner) == c.Owner))
            .Where(c => c is not null).Distinct().ToList();
        Assert.InRange(laidOutCards.Count, 2, 8);
        Assert.Contains(Cells(d)[59], laidOutCards);

        // Removing the last set rebuilds the list while it is scrolled to the end, so a progress
        // of 0 afterwards comes from the rebuild.
        Main.m_PHPServerLayer.Dispatch("deletecostume?1&x`60&");
        d.G.H.Seconds(0.2);
        Assert.Equal(0, list.Progress.Y, 3);
        Assert.Equal(59, Cells(d).Count);
    }

    [Fact]
    public void A_pooled_cell_does_not_keep_the_background_of_the_set_it_showed_before()
    {
        using var d = Open(WithSets((1, Costume((13, 322))), (2, Costume((2, 120)))));
        d.Room.ClickDeckBtn();
        var cell = Cells(d)[0];
        // With the first set gone, the second, which has no background, moves into the first cell.
        // The Same check proves that the cell really was reused; a new one would have nothing left
        // over to clear.
        Main.m_UserData.m_DeckList.RemoveAt(0);
        d.Sets.UpdateDeckList();
        Assert.Same(cell, Cells(d)[0]);
        Assert.Equal("", cell.m_CharSlot!.m_BgSprite!.SpriteName);
    }

    [Fact]
    public void Loading_a_set_wears_it_with_the_defaults_filled_in_and_closes_the_window()
    {
        using var d = Open(ThreeSets);
        d.Room.ClickDeckBtn();
        d.G.H.Seconds(0.2);
        var cell = Cells(d)[0];
        d.G.H.Click(cell.Owner.FindChild("Load")!);
        var box = d.ShownBox();
        Assert.Equal((GameMessageType.LoadDeck, Text(100), -1), (box.WindowType, box.exp, box.m_ShowItemIndex));
        d.Yes();

        Assert.False(d.Sets.m_isVisible);
        Assert.Equal(120, d.Worn[2]);
        // Set 11 names only slot 2, so slots 0, 1 and 13 come from the defaults 0, 328 and 321.
        Assert.Equal((0, 328, 321), (d.Worn[0], d.Worn[1], d.Worn[13]));
        Assert.Equal("bg_321", d.Room.m_CharSlot!.m_BgSprite!.SpriteName);
        // The set itself is not changed.
        Assert.Equal(-1, Main.m_UserData.m_DeckList[0].m_CostumeIndex[13]);
        // What she put on is what the next start shows.
        Assert.Equal(d.Room.GetCurDeckString(), Main.m_FileIO.readStringFromFile(SelectCharWindow.CostumeFileName));
    }

    [Fact]
    public void Deleting_the_middle_set_keeps_the_others_in_order_once_the_server_answers()
    {
        using var d = Open(ThreeSets);
        d.Room.ClickDeckBtn();
        d.G.H.Seconds(0.2);
        // Holding the answer opens a gap between the request and its effect, in which the list
        // must still be whole.
        d.G.Server.Hold("deletecostume");
        d.G.H.Click(Cells(d)[1].Owner.FindChild("Delete")!);
        var box = d.ShownBox();
        Assert.Equal((GameMessageType.DeleteDeck, Text(101)), (box.WindowType, box.exp));
        d.G.H.Click(401);
        d.G.H.Frame(3);
        // Not answered yet: still three.
        Assert.Equal(3, Main.m_UserData.m_DeckList.Count);
        var sent = d.G.Server.Requests.Last();
        Assert.Equal(["select", "UserID", "DeleteCostumeIndex"], sent.Data.Items.Take(3).Select(i => i.Key));
        Assert.Equal(("deletecostume", "12"), (sent.Select, sent.Data["DeleteCostumeIndex"]));

        d.G.Server.Release();
        // The held request finishes with the default (empty) answer; apply the real one through the dispatcher.
        d.Settle();
        Main.m_PHPServerLayer.Dispatch("deletecostume?1&x`12&");
        Assert.Equal([11, 13], Main.m_UserData.m_DeckList.Select(s => s.m_id));
        // Positions are renumbered after the removal, but the ids on the labels stay as they were.
        Assert.Equal(["0", "1"], Cells(d).Select(c => c.Owner.Name));
        Assert.Equal(["11", "13"], Cells(d).Select(c => c.m_IndexLabel!.Text));
        Assert.Equal(ErrorList.Format(113, 2), d.G.H.LabelText(1301));
        Assert.True(d.Sets.m_isVisible);
        Assert.Null(d.G.ShownBox);
    }

    /// <summary>
    /// The sets start as 5, 6, 5. One record for 5 removes the first and leaves 6, 5; two records
    /// remove both and leave 6. An unknown id removes nothing, and neither do codes 2 and 0.
    /// </summary>
    [Theory]
    [InlineData("deletecostume?1&x`5&", new[] { 6, 5 })]
    [InlineData("deletecostume?1&x`99&", new[] { 5, 6, 5 })]
    [InlineData("deletecostume?1&x`5&x`5&", new[] { 6 })]
    [InlineData("deletecostume?2&x`5&", new[] { 5, 6, 5 })]
    [InlineData("deletecostume?0&x`5&", new[] { 5, 6, 5 })]
    public void A_delete_answer_removes_the_first_set_with_its_id(string frame, int[] left)
    {
        using var d = Open(WithSets((5, Costume()), (6, Costume()), (5, Costume((2, 120)))));
        d.Room.ClickDeckBtn();
        Main.m_PHPServerLayer.Dispatch(frame);
        Assert.Equal(left, Main.m_UserData.m_DeckList.Select(s => s.m_id));
        Assert.Equal(left.Length, Cells(d).Count);
        d.G.H.Frame();
        // Code 0 is the one case here that opens the empty message box.
        Assert.Equal(frame.Contains("?0&"), d.G.ShownBox is { exp: "", WindowType: GameMessageType.NorMessage });
    }

    [Fact]
    public void Each_yes_deletes_the_set_chosen_at_that_moment()
    {
        using var d = Open(ThreeSets);
        d.Room.ClickDeckBtn();
        d.G.H.Seconds(0.2);
        d.G.Server.Hold("deletecostume");
        // No answer arrives between the two deletes, so the list keeps three sets and position 2
        // is still set 13. The second request must carry that id and not repeat 11 from the first.
        foreach (var at in new[] { 0, 2 })
        {
            // The loading panel covers the screen while the first request waits: answer through the cell and the box.
            Cells(d)[at].ClickDeleteBtn();
            d.ShownBox();
            d.G.Box.ClickYes();
            d.G.H.Frame();
        }
        d.G.Server.Release();
        d.Settle();
        Assert.Equal(["11", "13"], d.G.Server.Requests.Where(r => r.Select == "deletecostume").Select(r => r.Data["DeleteCostumeIndex"]));
    }
}
