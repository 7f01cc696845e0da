/*
 * Checks the queue, layout, item cell and input of the message box over a running title screen. A
 * test adds messages to g.Box or has a server message dispatched, runs frames so that the next box
 * comes up, then reads labels by id or clicks a button. Here 405 is the text, 406 the item cell,
 * 403 the OK button, and 401 and 402 are Yes and No. Frames must pass between a click and the next
 * check, because the following box is shown by a later frame.
 */
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Launch;

public class MessageBoxTests
{
    [Fact]
    public void Three_boxes_queued_in_one_frame_show_one_at_a_time_in_queue_order()
    {
        using var g = BootedGame.Boot().ToTitle();
        g.Box.Add_Message(GameMessageType.NorMessage, "first", -1);
        g.Box.Add_Message(GameMessageType.NorMessage, "", -1);
        g.Box.Add_Message(GameMessageType.ExitGame, "third", -1);

        var seen = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            g.H.Frame(3);
            seen.Add(g.H.LabelText(405));
            // The third box has no OK button, so it is left open for the checks after the loop.
            if (i < 2) g.H.Click(403);
        }
        Assert.Equal(["first", "", "third"], seen);
        // A yes/no box: Yes and No, no OK.
        Assert.True(g.H.IsVisible(401) && g.H.IsVisible(402) && !g.H.IsVisible(403));
        g.H.Click(402);
        g.H.Frame(2);
        Assert.Null(g.ShownBox);
        // No on the ExitGame box closes it without quitting.
        Assert.Equal(0, g.Device.Quits);
    }

    [Fact]
    public void A_text_without_an_item_stands_midway_between_the_frame_top_and_the_buttons_and_over_the_item_with_one()
    {
        using var g = BootedGame.Boot().ToTitle();
        g.Box.Add_Message(GameMessageType.NorMessage, "Outfit saved!", -1);
        g.H.Frame(3);
        g.H.World.Ui.Layout();
        Gownery.Engine.Backend.RectF Rect(int id) => g.H.ById(id)!.GetComponent<Gownery.Engine.UI.Widget>()!.ScreenRect;
        var frame = g.H.ById(405)!.Parent!.FindChild("Frame")!.GetComponent<Gownery.Engine.UI.Widget>()!.ScreenRect;
        var (text, ok) = (Rect(405), Rect(403));
        // Compares the middle of the text with the midpoint of the frame's top and the OK button's
        // top, with 4 units of play either way.
        Assert.InRange(text.Y + text.H / 2 - (frame.Y + ok.Y) / 2, -4, 4);
        g.H.Click(403);

        var item = Main.m_GameTableManager.m_ITM.First(i => i is { m_BuyType: 1 })!;
        g.Box.Add_Message(GameMessageType.NorMessage, "with item", item.index);
        g.H.Frame(3);
        g.H.World.Ui.Layout();
        // The text may reach up to 30 units below the top of the item cell before this fails.
        Assert.True(Rect(405).Bottom <= Rect(406).Y + 30, "the text runs into the item");
    }

    [Fact]
    public void An_alert_behind_a_purchase_question_waits_and_Yes_starts_the_purchase_first()
    {
        using var g = BootedGame.Boot().ToTitle();
        g.H.Frame(3);
        var item = Main.m_GameTableManager.m_ITM.First(i => i is { m_BuyType: 1 })!;
        Main.m_SelectCharWindow.Purchase.AskToBuy(item);
        g.H.Frame();
        // Arrives while the purchase question is open, and must not replace it.
        Main.m_PHPServerLayer.Dispatch("banuser?1&7");
        g.H.Frame(5);
        Assert.Equal(GameMessageType.BuyItem, g.ShownBox?.WindowType);
        Assert.True(g.H.IsVisible(406));

        // Keeps the purchase unanswered, so the alert seen next comes from the queue while the
        // request is still out.
        g.Server.Hold("buyitem");
        g.H.Click(401);
        g.H.Frame();
        Assert.Equal("buyitem", g.Server.Requests[^1].Select);
        Assert.Equal(GameMessageType.ExitApp, g.ShownBox?.WindowType);
        Assert.Equal("ban user  .7", g.H.LabelText(405));
        Assert.False(g.H.IsVisible(406));
        g.Server.Release();
    }

    [Fact]
    public void An_item_index_that_names_no_item_leaves_the_item_cell_as_the_previous_box_left_it()
    {
        using var g = BootedGame.Boot().ToTitle();
        g.H.Frame(3);
        var item = Main.m_GameTableManager.m_ITM.First(i => i is not null)!;
        g.Box.Add_Message(GameMessageType.NorMessage, "a", item.index);
        g.Box.Add_Message(GameMessageType.NorMessage, "b", 987654);
        g.H.Frame();
        Assert.True(g.H.IsVisible(406));
        g.H.Click(403);
        g.H.Frame();
        Assert.Equal("b", g.H.LabelText(405));
        // Box b did not turn the cell on itself: its index finds no item, so the cell stays
        // visible from box a.
        Assert.True(g.H.IsVisible(406));
    }

    [Fact]
    public void A_box_over_the_title_takes_the_keys_and_the_clicks_so_Start_is_not_pressed_through_it()
    {
        // The login answer's version brings up the UpdateApp box at the title.
        using var g = BootedGame.Boot(b => b.Server.Login = b.Server.Login with { Version = "9" }).ToTitle();
        g.H.Frame();
        Assert.Equal(GameMessageType.UpdateApp, g.ShownBox?.WindowType);
        // The harness throws for a widget that a click cannot reach, which shows that the box
        // covers button 101.
        Assert.Throws<InvalidOperationException>(() => g.H.Click(101));
        g.H.Press(Engine.Backend.EngineKey.Escape);
        Assert.Equal(GameMessageType.UpdateApp, g.ShownBox?.WindowType);

        g.Box.Add_Message(GameMessageType.NorMessage, "notice", -1);
        g.H.Press(Engine.Backend.EngineKey.Enter);
        g.H.Frame(2);
        // The first Enter answered the update box, which quits, and the queued notice then took
        // its place.
        Assert.Equal(1, g.Device.Quits);
        Assert.Equal("notice", g.H.LabelText(405));
        g.H.Press(Engine.Backend.EngineKey.Enter);
        g.H.Frame(2);
        Assert.Null(g.ShownBox);
        // Two presses of Enter went to the boxes and neither one started the game.
        Assert.Equal(GAMEROOMSTATE.TITLE, Main.m_Stage.GetState());
    }
}
