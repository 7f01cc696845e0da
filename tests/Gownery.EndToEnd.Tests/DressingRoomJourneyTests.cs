/*
 * Plays one long journey through the dressing room: buy a hair item, wear it, save the set,
 * restart, load the set back, delete it and restart once more. Each using block runs its own
 * DesktopGame on the same data folder, so whatever a later block sees has survived a shutdown.
 * Start leads from the title to the open room, and Settle follows each Yes that sends a request.
 * State is read from the static Main, so a game must be disposed before the next one starts.
 */
using Gownery.Game.Core;
using Gownery.Game.Dressing;
using Gownery.Game.Net;

namespace Gownery.EndToEnd.Tests;

/// <summary>The dressing room as a player meets it: the app's own wiring, the real server, restarts on one data folder.</summary>
[Collection(OneGameAtATime.Name)]
public sealed class DressingRoomJourneyTests : IDisposable
{
    private readonly string m_DataDir = Path.Combine(Path.GetTempPath(), "gownery-e2e-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(m_DataDir, recursive: true); } catch (IOException) { }
    }

    private DesktopGame Start()
    {
        var g = new DesktopGame(m_DataDir);
        // The title can be visible while a request is still out, so both conditions are needed
        // before the click that leaves it.
        g.Until(() => Main.m_LoginWindow is { m_isVisible: true } && !Main.m_PHPServerLayer.m_isSending, "title shown and login done");
        g.H.Click(101);
        g.Until(() => Main.m_SelectCharWindow.m_isVisible && Main.m_GoldPanel.m_isVisible, "dressing room open");
        g.H.Seconds(0.2);
        return g;
    }

    /// <summary>Runs until the request a Yes started is answered and its box (if any) is on screen.</summary>
    private static void Settle(DesktopGame g)
    {
        // These frames let the click start its request; without them isSending could still be
        // false and the wait would end at once.
        g.H.Frame(2);
        g.Until(() => !Main.m_PHPServerLayer.m_isSending, "request answered");
        g.H.Frame(2);
    }

    /// <summary>
    /// Throws a named failure when no box is up, so a missing question does not surface later as a
    /// null reference.
    /// </summary>
    private static YesNoWindowElement Box() =>
        Main.m_MessageBoxManager is { isShow: true, m_CurWindowInfo: { } box } ? box : throw new Xunit.Sdk.XunitException("no message box shown");

    private static void ClickItemCell(DesktopGame g, int itemIndex)
    {
        // Cells can be out of use or hold no item, hence both checks. First throws when the list
        // on screen does not show the item.
        var cell = Main.m_SelectCharWindow.m_SlotList2.First(c => c.m_isUse && c.m_pITM?.index == itemIndex);
        g.H.Click(cell.Owner.FindChild("Hit")!);
    }

    /// <summary>
    /// A set's cell is named by its position in the list, from 0, and not by the set's id, which is
    /// shown on its label.
    /// </summary>
    private static DeckListSlot SetCell(int position) =>
        Main.m_DeckListWindow.m_SlotList.Single(c => c.m_isUse && c.Owner.Name == position.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void Buy_wear_save_restart_load_and_delete_against_the_real_server()
    {
        const int hair = 123; // 600 jewels, in the first row of the hair list
        int[] saved;
        using (var g = Start())
        {
            // Balance and price are read before the purchase changes anything: 3,000 jewels and a
            // price of 600 must leave 2,400.
            var jewels = Main.m_UserData.m_HaveJewel;
            var price = Main.m_GameTableManager.Find_ITM_Table(hair)!.m_isPrice;
            ClickItemCell(g, hair);
            g.H.Frame();
            Assert.Equal(GameMessageType.BuyItem, Box().WindowType);
            g.H.Click(401);
            Settle(g);
            Assert.Equal(1, Main.m_GameTableManager.Find_ITM_Table(hair)!.m_isBuy);
            Assert.Equal(jewels - price, Main.m_UserData.m_HaveJewel);

            // The same click now wears the item where it first asked to buy it, because the item
            // is owned. Hair sits at index 2 of the costume.
            ClickItemCell(g, hair);
            Assert.Equal(hair, Main.m_SelectCharWindow.m_CurDeckInfo.m_CostumeIndex[2]);
            g.H.Click(721);
            g.H.Frame();
            Assert.Equal(GameMessageType.SaveDeck, Box().WindowType);
            g.H.Click(401);
            Settle(g);
            Assert.Equal(ErrorList.GetErrorText(104), Box().exp);
            g.H.Click(403);
            // Copied, because the second game is compared with it after this one has been
            // disposed.
            saved = Main.m_SelectCharWindow.m_CurDeckInfo.m_CostumeIndex.ToArray();
            Assert.Single(Main.m_UserData.m_DeckList);
            Assert.Empty(g.H.Errors);
        }

        using (var g = Start())
        {
            var room = Main.m_SelectCharWindow;
            // The saved look is already on after the restart, before any set is loaded.
            Assert.Equal(saved, room.m_CurDeckInfo.m_CostumeIndex);
            Assert.Equal("item_123", room.m_CharSlot!.m_CurSetCostumObj[2]!.Name);
            Assert.Equal(1, Main.m_GameTableManager.Find_ITM_Table(hair)!.m_isBuy);
            var set = Assert.Single(Main.m_UserData.m_DeckList);
            Assert.Equal(saved, set.m_CostumeIndex);

            // Change the look, then load the saved set back.
            ClickItemCell(g, 120);
            Assert.Equal(120, room.m_CurDeckInfo.m_CostumeIndex[2]);
            g.H.Click(720);
            g.H.Seconds(0.2);
            Assert.Equal(set.m_id.ToString(System.Globalization.CultureInfo.InvariantCulture), SetCell(0).m_IndexLabel!.Text);
            g.H.Click(SetCell(0).Owner.FindChild("Load")!);
            g.H.Frame();
            Assert.Equal(GameMessageType.LoadDeck, Box().WindowType);
            // Loading is finished within a frame, so unlike buying, saving and deleting it needs
            // no Settle.
            g.H.Click(401);
            g.H.Frame();
            Assert.False(Main.m_DeckListWindow.m_isVisible);
            Assert.Equal(saved, room.m_CurDeckInfo.m_CostumeIndex);

            g.H.Click(720);
            g.H.Seconds(0.2);
            g.H.Click(SetCell(0).Owner.FindChild("Delete")!);
            g.H.Frame();
            Assert.Equal(GameMessageType.DeleteDeck, Box().WindowType);
            g.H.Click(401);
            Settle(g);
            Assert.Empty(Main.m_UserData.m_DeckList);
            // Cells stay in the list after a delete, so emptiness is judged by m_isUse and not by
            // the list's length.
            Assert.DoesNotContain(Main.m_DeckListWindow.m_SlotList, c => c.m_isUse);
            Assert.Equal(ErrorList.Format(113, 0), g.H.LabelText(1301));
            Assert.Empty(g.H.Errors);
        }

        // The server forgot the set too.
        using (var g = Start())
        {
            Assert.Empty(Main.m_UserData.m_DeckList);
        }
    }
}
