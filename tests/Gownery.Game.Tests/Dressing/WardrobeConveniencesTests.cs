/*
 * Drives the dressing room's wardrobe tools through a headless game: try-on previews, buying,
 * undo, keyboard focus, search, filters, locks, comparison and hover hints. Each test opens a room
 * with Open, acts through the room's Click methods or simulated keys and pointer, then reads the
 * result from d.Worn, which is indexed by item category, and from the cells that InUse returns.
 * Item tables, files and user data are reached through static members of Main. Server answers have
 * to be queued before the action that asks for them, and changes that take time need frames to run
 * before they are checked.
 */
using Gownery.Engine.Backend;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Dressing;
using Gownery.Game.Dressing.Tools;
using Gownery.Game.Net;
using Gownery.Game.Wardrobe;
using Gownery.Protocol;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.Dressing;

public class WardrobeConveniencesTests
{
    // Hair 123 (jewels 600) and 124 are not owned at the start; 139 is the default hair.
    [Fact]
    public void A_preview_is_worn_but_never_saved_entered_or_kept_in_the_costume_file()
    {
        using var d = Open();
        d.Room.ClickTryOn();
        d.Room.ClickItem(Item(123));
        Assert.Equal(123, d.Worn[2]);
        Assert.Null(d.G.ShownBox);                                     // no purchase prompt in try-on
        Assert.Equal([123], d.Room.Tools.PreviewItems().Select(i => i.index));
        // The costume file is a comma-separated list of item indexes. Comparing whole entries
        // keeps an index such as 1234 from passing for 123.
        Assert.DoesNotContain("123", Main.m_FileIO.readStringFromFile(SelectCharWindow.CostumeFileName)!.Split(','));

        // The reply text is put together here, while the preview is still on, so the check at the
        // end reads the request that was sent and not this reply.
        d.G.Server.Answer("savecostume", "savecostume?1&1001`7`" + d.Room.GetCurDeckString() + "&");
        d.Room.ClickSaveBtn();
        Assert.Equal(139, d.Worn[2]);                                  // taken off first
        // Two boxes come in turn: first the notice that previews were taken off, closed with Ok,
        // then the box with text 102, answered with Yes. The request is read only after both.
        Assert.Equal(WardrobeTexts.PreviewsOff, TextIndexOf(d.ShownBox().exp));
        d.Ok();
        Assert.Equal(Text(102), d.ShownBox().exp);
        d.Yes();
        var saved = d.G.Server.Requests.Last(r => r.Select == "savecostume").Data["CostumeIndex"]!;
        Assert.DoesNotContain("123", saved.Split(','));

        // Uploading to the contest and capturing follow the same rule as saving: the preview comes
        // off first. Each pass has to put 124 on again, because the action before it left the
        // default hair and an empty preview list.
        foreach (var action in new Action[] { d.Room.ClickUploadContestBtn, d.Room.ClickCaptureBtn })
        {
            d.Room.ClickItem(Item(124));                               // try-on is still on
            Assert.Equal(124, d.Worn[2]);
            action();
            Assert.Equal(139, d.Worn[2]);
            Assert.Empty(d.Room.Tools.PreviewItems());
        }
    }

    [Fact]
    public void Taking_previews_off_gives_back_what_she_wore_before_trying_on()
    {
        using var d = Open();
        // Her own hair must not be the default 139. Otherwise going back to what she wore and
        // falling back to the default would give the same index, and the checks below couldn't
        // tell them apart.
        var mine = Main.m_GameTableManager.m_ITM.First(i => i is { Category: 2, m_isBuy: not 0 } && i.index != 139)!;
        d.Room.ClickItem(mine);
        d.Room.ClickTryOn();
        d.Room.ClickItem(Item(123));
        d.Room.ClickItem(Item(124));                                    // two previews in a row in the same slot
        // Element 2 of the file is the hair slot. It still names her own hair after two previews,
        // so a restart in the middle of trying on would not bring back an item she doesn't own.
        Assert.Equal(mine.index, Main.m_FileIO.readStringFromFile(SelectCharWindow.CostumeFileName)!.Split(',').Select(int.Parse).ElementAt(2));

        d.Room.ClickTakeOffPreviews();
        Assert.Equal(mine.index, d.Worn[2]);                            // her own hair, not the default
        d.Room.ClickItem(Item(123));
        d.Room.ClickItem(Item(123));                                    // tapping the preview again, too
        Assert.Equal(mine.index, d.Worn[2]);
        // Puts one preview back on, so that leaving try-on has something to take off. ClickTryOn
        // is a toggle: the call near the top turned the mode on, the next one turns it off.
        d.Room.ClickItem(Item(123));
        d.Room.ClickTryOn();                                            // and leaving try-on
        Assert.Equal(mine.index, d.Worn[2]);
        d.Room.ClickItem(mine);                                         // her own item taken off: the default, as ever
        Assert.Equal(139, d.Worn[2]);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ko-KR")]
    public void The_preview_bar_reads_whole_at_its_own_size_with_an_item_jewels_cannot_buy(string language)
    {
        using var d = Open(language: language);
        // A shown item she doesn't own, with the buy type Job. It adds nothing to the jewel price,
        // so the bar needs a second line to mention it.
        var other = Main.m_GameTableManager.m_ITM.First(i => i is { m_BuyType: BuyTypes.Job, m_isBuy: 0, m_isShow: 1 })!;
        d.Room.ClickTryOn();
        d.Room.ClickItem(Item(123));
        d.Room.ClickItem(other);
        d.G.H.Seconds(0.1);
        var metrics = new Gownery.Engine.Headless.HeadlessTextBackend();
        var bar = d.G.H.World.AllObjects().Select(o => o.GetComponent<WardrobeBar>()).Single(b => b is not null)!;
        Assert.Contains("\n", bar.m_PreviewLabel!.Text);                // the count and price, then what jewels can't buy
        // GetLayout gives the font size the text is really laid out with, which is smaller than
        // FontSize when the label had to shrink to fit. The text stands on both sides only so that
        // a failure names the label.
        foreach (var label in new[] { bar.m_PreviewLabel, bar.m_BuyAllLabel!, bar.m_TakeOffLabel! })
            Assert.Equal((label.Text, label.FontSize), (label.Text, (int)label.GetLayout(metrics).FontSize)); // not shrunk
    }

    [Fact]
    public void Buy_all_asks_once_then_buys_each_preview_in_turn_and_stops_at_a_refusal()
    {
        using var d = Open();
        d.Room.ClickTryOn();
        d.Room.ClickItem(Item(123));
        d.Room.ClickItemTab(Main.m_GameTableManager.Find_CAT_Table(4)!);
        // A second preview from another category, so that buying has to go through more than one
        // tab.
        var top = Main.m_GameTableManager.m_ITM.First(i => i is { Category: 4, m_BuyType: 1, m_isBuy: 0 })!;
        d.Room.ClickItem(top);
        // Answers are used in the order they are queued. The first purchase succeeds and reports
        // 3000 - 600 = 2400, and the second gets code 2, the refusal.
        d.G.Server.Answer("buyitem", $"buyitem?1&123`{3000 - 600}&");
        d.G.Server.Answer("buyitem", "buyitem?2&");

        d.Room.ClickBuyAll();
        var box = d.ShownBox();
        // The one question names the sum of both prices with grouped thousands: if the top cost
        // 900, 600 + 900 would read "1,500".
        Assert.Contains(((600L + top.m_isPrice)).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), box.exp);
        d.Yes();
        // The purchases go on over later frames. m_BuyingPreviews turns false when the run is
        // over, whether it ended by success or by a refusal.
        d.G.H.RunUntil(() => !d.Room.Tools.m_BuyingPreviews, 5);

        var bought = d.G.Server.Requests.Where(r => r.Select == "buyitem").Select(r => r.Data["BuyItemIndex"]).ToList();
        Assert.Equal(["123", top.index.ToString(System.Globalization.CultureInfo.InvariantCulture)], bought);
        Assert.Equal((1, 0), (Item(123).m_isBuy, top.m_isBuy));
        // The refused top stays a preview, while the bought hair has left the list and counts as
        // owned.
        Assert.Equal([top.index], d.Room.Tools.PreviewItems().Select(i => i.index));
    }

    [Fact]
    public void Undo_and_redo_cross_tabs_and_the_keyboard_reaches_them()
    {
        using var d = Open();
        var startHair = d.Worn[2];
        // Both picks must differ from what is worn, because clicking a worn item takes it off
        // instead of putting it on.
        var hair = Main.m_GameTableManager.m_ITM.First(i => i is { Category: 2, m_isBuy: not 0 } && i.index != startHair)!;
        d.Room.ClickItem(hair);
        d.Room.ClickItemTab(Main.m_GameTableManager.Find_CAT_Table(0)!);
        var skin = Main.m_GameTableManager.m_ITM.First(i => i is { Category: 0, m_isBuy: not 0 } && i.index != d.Worn[0])!;
        var startSkin = d.Worn[0];
        d.Room.ClickItem(skin);

        // The tab of category 0 is still shown. The first undo takes back the skin and the second
        // the hair from the other tab. CanUndo is false after these two, so changing the tab added
        // no step of its own.
        d.G.H.Press(EngineKey.Undo);
        Assert.Equal((startSkin, hair.index), (d.Worn[0], d.Worn[2]));
        d.Room.ClickUndo();
        Assert.Equal((startSkin, startHair), (d.Worn[0], d.Worn[2]));
        Assert.False(d.Room.Tools.m_History.CanUndo);
        // Key and button are mixed here as they were for undo, which shows that both work on one
        // history.
        d.G.H.Press(EngineKey.Redo);
        d.Room.ClickRedo();
        Assert.Equal((skin.index, hair.index), (d.Worn[0], d.Worn[2]));
        // Redo has to reach the costume file too, not just the figure. Its first entry is the slot
        // of category 0, the skin.
        Assert.Equal(skin.index, Main.m_FileIO.readStringFromFile(SelectCharWindow.CostumeFileName)!.Split(',').Select(int.Parse).First());
    }

    [Fact]
    public void Arrows_move_the_focus_over_the_cells_enter_wears_and_digits_change_tabs()
    {
        using var d = Open();
        d.G.H.Seconds(0.3);
        // No cell has the focus at first: the first press puts it on cell 0 and the second moves
        // it to cell 1.
        d.G.H.Press(EngineKey.Right);
        d.G.H.Press(EngineKey.Right);
        var cells = InUse(d.Room.m_SlotList2);
        Assert.True(cells[1].GetComponent<WardrobeCellMarks>()!.m_FocusRing!.ActiveSelf);
        d.G.H.Press(EngineKey.Enter);
        Assert.Equal(cells[1].m_pITM!.index, d.Worn[2]);

        // Digits count from 1 and the slot list from 0, so "3" chooses slot 2, and Tab then goes
        // on to slot 3.
        d.G.H.Type("3");                                               // the third tab
        var third = InUse(d.Room.m_SlotList)[2].m_pCAT!;
        Assert.Same(third, d.Room.m_pCurCAT);
        d.G.H.Press(EngineKey.Tab);
        Assert.Same(InUse(d.Room.m_SlotList)[3].m_pCAT, d.Room.m_pCurCAT);
    }

    [Fact]
    public void The_tab_bar_and_the_item_list_scroll_to_what_the_keys_chose()
    {
        using var d = Open();
        d.G.H.Seconds(0.3);
        var ui = d.G.H.World.Ui;
        // True when the widget lies wholly within the view on both axes. The half unit of slack on
        // each side keeps rounding in the scroll position from failing the check.
        bool Inside(Widget view, Widget w) =>
            ui.ScreenRectOf(w) is var r && ui.ScreenRectOf(view) is var v && r.X >= v.X - 0.5f && r.Right <= v.Right + 0.5f && r.Y >= v.Y - 0.5f && r.Bottom <= v.Bottom + 0.5f;
        var tabs = InUse(d.Room.m_SlotList);
        // The room opens on the first tab, so one press fewer than there are tabs ends on the
        // last. With 10 tabs, 9 presses go from slot 0 to slot 9.
        for (var i = 0; i < tabs.Count - 1; i++) d.G.H.Press(EngineKey.Tab);   // the last tab, past the bar's right end
        d.G.H.Frame();
        Assert.Same(tabs[^1].m_pCAT, d.Room.m_pCurCAT);
        Assert.True(Inside(d.Room.m_TabList!.m_ScrollList, tabs[^1].GetComponent<Widget>()!));
        d.G.H.Press(EngineKey.Tab);                                               // round to the first again
        d.G.H.Frame();
        Assert.True(Inside(d.Room.m_TabList!.m_ScrollList, tabs[0].GetComponent<Widget>()!));

        // Takes the category with the most shown items, so the list is longer than its view. The
        // check that the last cell starts outside proves this; without it the test could pass with
        // no scrolling at all.
        var fullest = tabs.MaxBy(t => Main.m_GameTableManager.m_ITM.Count(i => i is { m_isShow: not 0 } && i.Category == t.m_pCAT!.m_Index))!;
        d.Room.ClickItemTab(fullest.m_pCAT!);
        d.G.H.Seconds(0.3);
        var cells = InUse(d.Room.m_SlotList2);
        Assert.False(Inside(d.Room.m_ItemList!.m_ScrollList, cells[^1].GetComponent<Widget>()!));
        // There are several cells to a row, so this is more presses than there are rows, and the
        // focus has to stay in the last row once it gets there.
        for (var i = 0; i < cells.Count; i++) d.G.H.Press(EngineKey.Down);       // the last row, below the list's end
        d.G.H.Frame();
        var focused = cells.Single(c => c.GetComponent<WardrobeCellMarks>()!.m_FocusRing!.ActiveSelf);
        // Which column the focus ends in is left open. Cells of one row share a parent, so
        // comparing the parents checks the row alone.
        Assert.Same(cells[^1].Owner.Parent, focused.Owner.Parent);
        Assert.True(Inside(d.Room.m_ItemList!.m_ScrollList, focused.GetComponent<Widget>()!));
    }

    [Fact]
    public void Finding_lists_matches_from_every_tab_by_either_language_and_the_filters_narrow_them()
    {
        using var d = Open(language: "ko-KR");
        d.Room.ClickSearch();
        d.G.H.Type("라벤더");
        d.G.H.Frame();
        var found = InUse(d.Room.m_SlotList2).Select(c => c.m_pITM!).ToList();
        Assert.True(found.Select(i => i.Category).Distinct().Count() > 2, "matches from several tabs");
        // ItemName holds the English name. Finding "Lavender" in it after a Korean query shows
        // that the query was matched against the Korean names as well.
        Assert.All(found, i => Assert.Contains("Lavender", i.ItemName, StringComparison.Ordinal));

        d.Room.ClickFilter();                                          // All → Owned
        Assert.Equal(ItemFilter.Owned, d.Room.Tools.m_Filter);
        Assert.All(InUse(d.Room.m_SlotList2), c => Assert.NotEqual(0, c.m_pITM!.m_isBuy));
        // FilterNames follows the order of the filters, so entry 1 is the label for Owned.
        Assert.Equal(Text(WardrobeTexts.FilterNames[1]), d.Room.Tools.m_WardrobeBar!.m_FilterLabel!.Text);

        d.Room.ClickSearch();                                          // closing ends search and filter
        Assert.Equal(ItemFilter.All, d.Room.Tools.m_Filter);
        // With the search closed the list goes back to the tab that was current before, so each
        // cell has that tab's category again.
        Assert.All(InUse(d.Room.m_SlotList2), c => Assert.Equal(d.Room.m_pCurCAT!.m_Index, c.m_pITM!.Category));
    }

    [Fact]
    public void Escape_leaves_the_field_then_the_search_and_a_window_over_it_takes_escape_first()
    {
        using var d = Open();
        d.Room.ClickSearch();
        d.G.H.Type("ribbon");
        d.G.H.Click(733);                                               // the options, over the search
        d.G.H.Press(EngineKey.Escape);                                  // closes the options only
        Assert.False(Main.m_PauseWindow.m_isVisible);
        Assert.True(d.Room.Tools.m_WardrobeBar!.SearchOpen);

        // Gives the field the focus directly, so the next Escape surely meets a focused field,
        // whatever the options window did to the focus.
        d.Room.Tools.m_WardrobeBar.m_SearchInput!.Focus();
        d.G.H.Press(EngineKey.Escape);                                  // the first leaves the field, as in a window
        Assert.True(d.Room.Tools.m_WardrobeBar.SearchOpen);
        Assert.Null(d.G.H.World.Ui.Focused);
        d.G.H.Press(EngineKey.Escape);                                  // the next leaves the search
        d.G.H.Frame();
        Assert.False(d.Room.Tools.m_WardrobeBar.SearchOpen);
        Assert.False(d.Room.Tools.m_Finding);
        Assert.All(InUse(d.Room.m_SlotList2), c => Assert.Equal(d.Room.m_pCurCAT!.m_Index, c.m_pITM!.Category));
    }

    [Fact]
    public void An_empty_find_says_nothing_was_found_and_empty_favourites_say_how_to_fill_them()
    {
        using var d = Open(language: "ko-KR");
        d.Room.ClickSearch();
        d.G.H.Type("zzzz");
        d.G.H.Frame();
        // One label serves both messages, so this reference stays good while its text changes from
        // no matches to no favourites.
        var note = d.Room.Tools.m_WardrobeBar!.m_NoMatchesLabel!;
        Assert.True(note.Owner.ActiveInHierarchy);
        Assert.Equal(Text(WardrobeTexts.NoMatches), note.Text);

        // Emptying the field ends the search without matches, so the note checked next can come
        // only from the filter.
        d.Room.Tools.m_WardrobeBar.m_SearchInput!.Value = "";
        d.G.H.Frame();
        while (d.Room.Tools.m_Filter != ItemFilter.Favourites) d.Room.ClickFilter();
        // ClickFilter moves on one filter at a time, which is why the loop above repeats it.
        // Nothing is marked as a favourite yet, so the list is empty and the note shows.
        Assert.True(note.Owner.ActiveInHierarchy);
        Assert.Equal(Text(WardrobeTexts.NoFavourites), note.Text);
        Assert.Contains("하트", note.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_random_outfit_keeps_the_locked_tab_and_wears_only_owned_items()
    {
        using var d = Open();
        var hair = d.Worn[2];
        d.Room.ClickLockSlot();                                        // the hair tab is shown
        Assert.Equal("ui_icon_keep", d.Room.Tools.m_WardrobeBar!.m_KeepIcon!.SpriteName);
        // One random outfit could keep the hair by chance. Twenty in a row make that unlikely if
        // the lock were ignored, and the empty preview list shows that no unowned item was worn.
        for (var i = 0; i < 20; i++)
        {
            d.Room.ClickRandomOutfit();
            Assert.Equal(hair, d.Worn[2]);
            Assert.Empty(d.Room.Tools.PreviewItems());
        }
        // An undo leaves something to redo, so a random outfit counts as a step in the history.
        d.Room.ClickUndo();
        Assert.True(d.Room.Tools.m_History.CanRedo);
    }

    [Fact]
    public void Locked_slots_are_kept_with_her_room_settings_across_a_restart_and_a_damaged_entry_is_skipped()
    {
        // A folder of this test's own, given to both rooms: the second room reads what the first
        // one wrote, as after a restart.
        var dir = Path.Combine(Path.GetTempPath(), "gownery-test-" + Guid.NewGuid().ToString("N")[..12]);
        var first = Open(dataDir: dir);
        first.Room.ClickLockSlot();                                    // the hair tab is shown
        first.Room.ClickItemTab(Main.m_GameTableManager.m_CAT[4]!);
        first.Room.ClickLockSlot();
        first.Room.ClickLockSlot();                                    // unlocked again
        first.G.H.Dispose();
        // Only slot 2 is locked by now, because slot 4 was locked and unlocked again. The file
        // then reads 2,x,77, and loading has to drop both added entries and still keep the 2.
        File.AppendAllText(Path.Combine(dir, Gownery.Game.Wardrobe.WardrobeMarks.LockedFile), ",x,77");

        using var again = Open(dataDir: dir);
        Assert.Equal([2], again.Room.Tools.m_LockedSlots.Order());
        Assert.Equal("ui_icon_keep", again.Room.Tools.m_WardrobeBar!.m_KeepIcon!.SpriteName);
        var hair = again.Worn[2];
        again.Room.ClickRandomOutfit();
        Assert.Equal(hair, again.Worn[2]);
    }

    [Fact]
    public void Compare_keeps_look_a_then_shows_both_and_wear_a_puts_it_back()
    {
        using var d = Open();
        // A copy, so that later changes to what she wears can't alter the look it is compared
        // with.
        var a = (int[])d.Worn.Clone();
        // The first click keeps look A and shows a notice. The click after the hair change finds a
        // look A already kept and opens the window with both.
        d.Room.ClickCompare();
        d.ShownBox();
        d.Ok();
        d.Room.ClickItem(Main.m_GameTableManager.m_ITM.First(i => i is { Category: 2, m_isBuy: not 0 } && i.index != a[2])!);
        d.Room.ClickCompare();
        d.G.H.Frame();
        Assert.True(d.G.H.IsVisible(4000));
        Assert.Equal(a[2], d.Room.m_CompareWindow!.m_SlotA!.m_CurSetItemTable[2]!.index);
        // Clicking 4005 wears look A again and closes the window. The whole array is compared, so
        // a slot other than the changed hair must not be disturbed either.
        d.G.H.Click(4005);
        Assert.Equal(a, d.Worn);
        Assert.False(d.G.H.IsVisible(4000));
    }

    [Fact]
    public void Resting_the_pointer_on_a_tool_names_it_in_the_players_language_and_what_a_tap_does_now()
    {
        using var d = Open(language: "ko-KR");
        var keep = d.G.H.ById(744)!;
        var rect = d.G.H.World.Ui.ScreenRectOf(keep.GetComponent<Engine.UI.Widget>()!);
        d.G.H.PointTo(new System.Numerics.Vector2(rect.X + rect.W / 2, rect.Y + rect.H / 2));
        d.G.H.Seconds(0.2);
        Assert.False(keep.FindChild("Hint")!.ActiveSelf);               // not at once
        // The pointer has now rested 0.2 + 0.4 = 0.6 seconds, so the hint's delay has to lie
        // between 0.2 and 0.6.
        d.G.H.Seconds(0.4);
        Assert.Equal(Text(WardrobeTexts.Lock), d.G.H.LabelText(keep.FindChild("Hint")!));
        // The slot is locked while the hint is showing, and the text has to change in place
        // without the pointer leaving the button.
        d.Room.ClickLockSlot();
        d.G.H.Frame();
        Assert.Equal(Text(WardrobeTexts.Unlock), d.G.H.LabelText(keep.FindChild("Hint")!));

        d.G.H.Click(keep);                                               // a tap: she knows it now
        // A second is longer than the delay, so resting on after a tap must not bring the hint
        // back.
        d.G.H.Seconds(1);
        Assert.False(keep.FindChild("Hint")!.ActiveSelf);
        d.G.H.PointTo(new System.Numerics.Vector2(rect.X + rect.W / 2, rect.Y + 300));
        d.G.H.Frame();
        d.G.H.PointTo(new System.Numerics.Vector2(rect.X + rect.W / 2, rect.Y + rect.H / 2));
        d.G.H.Seconds(0.6);
        Assert.True(keep.FindChild("Hint")!.ActiveSelf);                // back after leaving and resting again
    }

    [Theory]
    [InlineData(741)] // undo, at the left edge
    [InlineData(747)] // search
    public void A_hint_is_drawn_whole_on_screen_even_for_a_button_at_the_edge(int tool)
    {
        using var d = Open();
        var button = d.G.H.ById(tool)!;
        var rect = d.G.H.World.Ui.ScreenRectOf(button.GetComponent<Engine.UI.Widget>()!);
        d.G.H.PointTo(new System.Numerics.Vector2(rect.X + rect.W / 2, rect.Y + rect.H / 2));
        d.G.H.Seconds(0.7);
        var hint = button.FindChild("Hint")!;
        Assert.True(hint.ActiveSelf);
        var plate = d.G.H.World.Ui.ScreenRectOf(hint.GetComponent<Engine.UI.Widget>()!);
        // The screen is 720 wide. A left edge between 0 and 720 minus the plate's width keeps both
        // ends visible: a plate 200 wide may start at 480 at most.
        Assert.InRange(plate.X, 0, 720 - plate.W);
        Assert.True(plate.X < rect.X + rect.W && plate.X + plate.W > rect.X, "the hint stays beside its button");
    }

    [Theory]
    [InlineData("ko-KR")]
    [InlineData("en-US")]
    public void Resting_the_pointer_on_an_item_names_it_in_the_players_language(string language)
    {
        using var d = Open(language: language);
        d.G.H.Seconds(0.3);
        var cell = InUse(d.Room.m_SlotList2)[5];                        // the first row's last cell, at the edge: its hint stays on screen
        var hit = cell.Owner.FindChild("Hit")!;
        var rect = d.G.H.World.Ui.ScreenRectOf(hit.GetComponent<Engine.UI.Widget>()!);
        d.G.H.PointTo(new System.Numerics.Vector2(rect.X + rect.W / 2, rect.Y + rect.H / 2));
        d.G.H.Seconds(0.2);
        var hint = cell.Owner.FindChild("NameHint")!;
        Assert.False(hint.ActiveSelf);
        d.G.H.Seconds(0.4);
        Assert.True(hint.ActiveSelf);
        // NameOf takes 0 for Korean and 1 for English.
        var name = d.Room.Tools.SearchIndex.NameOf(cell.m_pITM!, language == "ko-KR" ? 0 : 1);
        Assert.Equal(name, d.G.H.LabelText(hint));
        // The name holds a Hangul syllable exactly when the language is Korean, which catches a
        // hint that falls back to the English name.
        Assert.Equal(language == "ko-KR", name.Any(c => c is >= '가' and <= '힣'));
        var plate = d.G.H.World.Ui.ScreenRectOf(hint.GetComponent<Engine.UI.Widget>()!);
        Assert.InRange(plate.X, 0, 720 - plate.W);

        d.G.H.PointTo(new System.Numerics.Vector2(rect.X + rect.W / 2, rect.Y - 400));
        d.G.H.Frame();
        Assert.False(hint.ActiveSelf);
    }

    [Theory]
    [InlineData(4101, 190)]     // the jewel count opens the jewel history
    [InlineData(203, 20200)]    // the plus opens the shop
    public void The_jewel_panels_buttons_say_where_they_lead(int button, int text)
    {
        using var d = Open(language: "ko-KR");
        var o = d.G.H.ById(button)!;
        var rect = d.G.H.World.Ui.ScreenRectOf(o.GetComponent<Engine.UI.Widget>()!);
        d.G.H.PointTo(new System.Numerics.Vector2(rect.X + rect.W / 2, rect.Y + rect.H / 2));
        d.G.H.Seconds(0.6);
        var hint = o.FindChild("Hint")!;
        Assert.True(hint.ActiveSelf);
        Assert.Equal(Text(text), d.G.H.LabelText(hint));
        Assert.InRange(d.G.H.World.Ui.ScreenRectOf(hint.GetComponent<Engine.UI.Widget>()!).Right, 0, 720);
    }

    /// <summary>
    /// Turns a shown text back into its number for this one message and gives -1 for another, so a
    /// wrong box fails the comparison.
    /// </summary>
    private static int TextIndexOf(string text) => text == Text(WardrobeTexts.PreviewsOff) ? WardrobeTexts.PreviewsOff : -1;
}
