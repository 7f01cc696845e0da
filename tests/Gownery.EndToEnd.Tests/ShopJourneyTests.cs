/*
 * Plays jewel purchases through the game's own windows, from the title to the store sheet, and
 * checks balance, message box and log. Start, OpenShop and BuyThousandJewels are the steps in the
 * order they must run, each waiting for its screen before the next click. DyingTransport cuts the
 * line at the grant, so a later start on the same data folder has to finish the purchase. Balances
 * run from 3,000 to 4,000 jewels, and a second grant would show as 5,000.
 */
using System.Globalization;
using Gownery.Game.Core;
using Gownery.Game.Platform;
using Gownery.Game.Shop;
using Gownery.Platform.Desktop.Store;
using Gownery.Protocol;

namespace Gownery.EndToEnd.Tests;

/// <summary>Jewel packs bought as a player buys them: the shop, the desktop store's sheet, the embedded server, restarts on one data folder.</summary>
[Collection(OneGameAtATime.Name)]
public sealed class ShopJourneyTests : IDisposable
{
    private readonly string m_DataDir = Path.Combine(Path.GetTempPath(), "gownery-e2e-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly CultureInfo m_Culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// The expected texts group digits with a comma, as in "4,000", so the culture is fixed for the
    /// test and put back in Dispose.
    /// </summary>
    public ShopJourneyTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_Culture;
        try { Directory.Delete(m_DataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Where a killed game stops: before its grant leaves, or after the server granted and before the answer is read.</summary>
    public enum KillPoint
    {
        BeforeTheGrantIsSent,
        AfterTheServerGranted,
    }

    /// <summary>The app's transport until the grant of a purchase; from there on nothing comes back, as from a killed process.</summary>
    private sealed class DyingTransport(IHttpTransport inner, KillPoint point) : IHttpTransport
    {
        /// <summary>
        /// Volatile because the test polls it while the transport may set it on another thread
        /// after an await.
        /// </summary>
        public volatile bool Dead;

        public async Task<HttpReply> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout)
        {
            // This task never completes, so the game sees neither an answer nor an error. A thrown
            // exception would instead run its failure handling, which a killed process never
            // reaches.
            if (Dead) return await new TaskCompletionSource<HttpReply>().Task;
            if (!IsGrant(fields)) return await inner.PostFormAsync(url, fields, timeout);
            // Awaiting the real reply and dropping it ensures the server has answered before Dead
            // is set, so the test cannot move on too early.
            if (point == KillPoint.AfterTheServerGranted) await inner.PostFormAsync(url, fields, timeout);
            Dead = true;
            return await new TaskCompletionSource<HttpReply>().Task;
        }

        private static bool IsGrant(IReadOnlyList<KeyValuePair<string, string>> fields)
        {
            // The request name is inside the encrypted data field, so it is decrypted with the
            // game's current key. Single throws if a request does not carry exactly one such
            // field.
            var json = AES256.Decrypt256(fields.Single(f => f.Key == "data").Value, GamePlatform.Settings.tempkey);
            return RequestDictionary.TryParse(json, out var d) && d["select"] == Requests.BuyMoneyItem;
        }
    }

    private static DesktopGame Start(string dataDir, Func<IHttpTransport, IHttpTransport>? transport = null)
    {
        var g = new DesktopGame(dataDir, transport);
        // The title can be up while the login request is still out, so both are awaited before the
        // click.
        g.Until(() => Main.m_LoginWindow is { m_isVisible: true } && !Main.m_PHPServerLayer.m_isSending, "title shown and login done");
        g.H.Click(101);
        g.Until(() => Main.m_SelectCharWindow.m_isVisible && Main.m_GoldPanel.m_isVisible, "dressing room open");
        return g;
    }

    private static DesktopStore Store => (DesktopStore)GamePlatform.Billing;

    /// <summary>Opens the shop from the jewel panel and waits until the store's inventory was handled.</summary>
    private static void OpenShop(DesktopGame g)
    {
        // The log keeps lines from earlier openings, so the count is taken before the click and
        // only a higher one counts as this opening's report.
        var before = g.H.Log.Lines.Count(l => l.Message.StartsWith("queryInventorySucceededEvent ", StringComparison.Ordinal));
        g.H.Click(203);
        g.Until(() => g.H.Log.Lines.Count(l => l.Message.StartsWith("queryInventorySucceededEvent ", StringComparison.Ordinal)) > before, "inventory reported");
        // A purchase left over from an earlier run is granted after the inventory report, so the
        // shop is ready only when that exchange has ended too.
        g.Until(() => !Main.m_ShopWindow.m_SentBuyGoldPacket && !Main.m_PHPServerLayer.m_isSending, "grants settled");
    }

    /// <summary>Ruby tab, the 1,000 jewel pack, the popup's Buy, the store sheet's Buy.</summary>
    private static void BuyThousandJewels(DesktopGame g)
    {
        g.H.Click(904);
        g.H.Seconds(0.2);
        // Single fails unless exactly one slot in use offers the pack; m_isUse is tested first so
        // that m_pSHT is read only on used slots.
        g.H.Click(Main.m_ShopWindow.m_SlotList.Single(c => c.m_isUse && c.m_pSHT!.googlecode == "jpcd_1000").Owner);
        g.Until(() => Main.m_ShopPopUpWindow.m_isVisible, "popup");
        g.H.Click(1803);
        g.Until(() => Store.Sheet.ButtonObject("buy").ActiveInHierarchy, "store sheet");
        g.H.Click(Store.Sheet.ButtonObject("buy"));
    }

    /// <summary>
    /// Null means no box is showing, which lets callers wait for one with a plain null check.
    /// </summary>
    private static string? ShownBox() => Main.m_MessageBoxManager is { isShow: true, m_CurWindowInfo: { } box } ? box.exp : null;

    [Fact]
    public void A_jewel_pack_is_granted_once_by_the_server_and_consumed_at_the_store()
    {
        using var g = Start(m_DataDir);
        OpenShop(g);
        BuyThousandJewels(g);
        g.Until(() => ShownBox() is not null && !Main.m_ShopWindow.m_SentBuyGoldPacket, "grant answered");

        Assert.Equal("Thank you! Your purchase of 1,000 Jewels is complete.", ShownBox());
        Assert.Equal(4000, Main.m_UserData.m_HaveJewel);
        Assert.Equal("4,000", g.H.LabelText(202));
        g.Until(() => g.H.Log.Lines.Any(l => l.Message == "consumePurchaseSucceededEvent"), "consumed");
        // Opening the shop with nothing owned already logs one empty inventory, so only a second
        // shows that the store was asked again after the purchase.
        g.Until(() => g.H.Log.Lines.Count(l => l.Message == "queryInventorySucceededEvent 0") >= 2, "asked again, nothing left");
        Assert.Single(g.H.Log.Lines, l => l.Message == "SHTIndex 0");
        Assert.Empty(g.H.Errors);
    }

    [Theory]
    [InlineData(KillPoint.BeforeTheGrantIsSent, "Thank you! Your purchase of 1,000 Jewels is complete.")]
    [InlineData(KillPoint.AfterTheServerGranted, "Your purchase of 1,000 Jewels was already delivered.")]
    public void A_game_killed_mid_purchase_gets_the_jewels_once_at_the_next_opening_of_the_shop(KillPoint point, string box)
    {
        DyingTransport? line = null;
        using (var g = Start(m_DataDir, t => line = new DyingTransport(t, point)))
        {
            OpenShop(g);
            BuyThousandJewels(g);
            g.Until(() => line!.Dead, "the grant reached its end");
            // A few more frames give a stray answer the chance to change the balance before it is
            // checked.
            g.H.Frame(3);
            // Holds for both kill points: even where the server has granted, the game has not read
            // the answer and still shows 3,000.
            Assert.Equal(3000, Main.m_UserData.m_HaveJewel);
        }
        // The store kept the purchase on disk before it reported it.
        Assert.Contains("jpcd_1000", File.ReadAllText(Path.Combine(m_DataDir, "store.json")), StringComparison.Ordinal);

        using (var again = Start(m_DataDir))
        {
            // The fresh login shows what the server holds: 4,000 if it granted before the kill,
            // 3,000 if the grant never left.
            Assert.Equal(point == KillPoint.AfterTheServerGranted ? 4000 : 3000, Main.m_UserData.m_HaveJewel);
            OpenShop(again);
            again.Until(() => ShownBox() is not null, "the grant's box");
            Assert.Equal(box, ShownBox());
            // The unsent grant takes 3,000 to 4,000 now; the repeated one must leave 4,000 as it
            // is.
            Assert.Equal(4000, Main.m_UserData.m_HaveJewel);
            again.Until(() => again.H.Log.Lines.Any(l => l.Message == "consumePurchaseSucceededEvent"), "consumed");
            again.Until(() => again.H.Log.Lines.Any(l => l.Message == "queryInventorySucceededEvent 0"), "nothing left at the store");
            Assert.Single(again.H.Log.Lines, l => l.Message.StartsWith("SHTIndex", StringComparison.Ordinal));
        }

        using var third = Start(m_DataDir);
        // Another restart shows that the total was kept and that login adds nothing to it.
        Assert.Equal(4000, Main.m_UserData.m_HaveJewel);
    }
}
