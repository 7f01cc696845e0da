/*
 * Stacks two windows and a message box over the booted dressing room and presses Escape until
 * nothing more can close. Each press must take away one layer, the box first, then the windows
 * from the highest sort down.
 */
using Gownery.Engine.Backend;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Tests.Dressing;

namespace Gownery.Game.Tests.StockUi;

public class GameWindowTests
{
    [Fact]
    public void Escape_closes_the_top_most_window_each_press_never_the_room_and_not_under_a_box()
    {
        using var d = DressingRoom.Open();
        var h = d.G.H;
        h.Click(720);                       // saved sets, sort 500
        Main.m_PauseWindow.OpenWindow();     // options, sort 700, over them
        Assert.True(Main.m_DeckListWindow.m_isVisible && Main.m_PauseWindow.m_isVisible);

        // The box must use up the press: the options window below it is still visible afterwards.
        d.G.Box.Add_Message(GameMessageType.NorMessage, "notice", -1);
        h.Frame();
        h.Press(EngineKey.Escape);          // the box takes it
        Assert.Null(d.G.ShownBox);
        Assert.True(Main.m_PauseWindow.m_isVisible);

        h.Press(EngineKey.Escape);
        Assert.False(Main.m_PauseWindow.m_isVisible);
        Assert.True(Main.m_DeckListWindow.m_isVisible);
        Assert.False(h.IsVisible(2200));

        h.Press(EngineKey.Escape);
        Assert.False(Main.m_DeckListWindow.m_isVisible);

        // Only the room and jewel panel are left; this press must neither close them nor quit the
        // application.
        h.Press(EngineKey.Escape);
        Assert.True(Main.m_SelectCharWindow.m_isVisible && Main.m_GoldPanel.m_isVisible);
        Assert.Equal(0, d.G.Device.Quits);
    }
}
