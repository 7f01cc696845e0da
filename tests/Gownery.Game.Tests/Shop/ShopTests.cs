/*
 * Runs the shop, its popup and the purchase flow in a booted game with a fake store and a scripted
 * server. A purchase starts from the popup's Buy, from a report by the store, or from an
 * unconsumed one found when the shop opens. It then goes to the server as a buymoneyitem request,
 * and the answer decides which rows, jewels and boxes change and whether the store is told to
 * consume it. Server answers and store outcomes have to be set before the step that triggers them,
 * because Buy and Settle run the whole exchange through.
 */
using Gownery.Engine.Backend;
using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Game.Tests.Core;
using Gownery.Game.Tests.Dressing;
using Gownery.Game.Tests.Support;
using Gownery.Protocol;

namespace Gownery.Game.Tests.Shop;

/// <summary>
/// In the answers below the number after the question mark is the result: 1 grants, 3 means already
/// granted, 4 means the server takes no store purchases. A granted record such as
/// 0`1000`4000`jpcd_1000`0 carries the jewels added (1000), the new balance (4000), the product and
/// its shop row (0) in its last four fields.
/// </summary>
public class ShopTests
{
    /// <summary>
    /// Kept in shop table order, since the tests compare the listed names in sequence. pack_01 is
    /// row 3, pack_02 row 4 and pack_05 row 7, which is where the last field of their granted
    /// records comes from.
    /// </summary>
    private static readonly string[] ItemPacks = ["pack_01", "pack_02", "pack_03", "pack_04", "pack_05", "pack_06", "pack_07", "pack_08", "pack_09", "pack_10", "pack_11"];
    /// <summary>
    /// Listed on the other tab, starting at row 0. With the eleven item packs they make the 14
    /// products the store is queried for.
    /// </summary>
    private static readonly string[] JewelPacks = ["jpcd_1000", "jpcd_3300", "jpcd_16500"];

    [Theory]
    [InlineData(728)] // the dressing room's shop button
    [InlineData(203)] // the jewel panel's add button
    public void Both_buttons_open_the_item_tab_and_ask_the_store_for_what_is_unconsumed(int button)
    {
        using var s = Shop.OnDressingRoom();
        // Ready since boot, so the dressing room can start a purchase before the shop was opened.
        Assert.Equal(["init "], s.Store.Calls);

        s.G.H.Click(button);
        s.Settle();

        Assert.True(s.Window.m_isVisible);
        // The whole call list is compared, so opening the shop must start billing again and query
        // exactly once, whichever button was used.
        Assert.Equal(["init ", "init ", "query 14"], s.Store.Calls);
        Assert.Equal(ItemPacks, s.Listed);
        Assert.True(Engine.Testing.SceneHarness.IsVisible(s.Window.m_ItemTabOn!));
        Assert.False(Engine.Testing.SceneHarness.IsVisible(s.Window.m_RubyTabOn!));
    }

    [Theory]
    [InlineData("en-US", "3,300 Jewels", "$2.99", "Sakura Spring Pack")]
    [InlineData("ko-KR", "보석 3,300개", "₩3,900", "벚꽃 봄 패키지")]
    public void Tabs_list_their_rows_in_table_order_in_the_players_language_and_a_bought_pack_leaves_the_item_tab(
        string language, string jewelName, string jewelPrice, string firstPack)
    {
        // Row 0 (a jewel pack) bought five times, row 4 (pack_02) once.
        using var s = Shop.Open(language: language, shopState: "5,0,0,0,1,0,0,0,0,0,0,0,0,0");
        // The purchase counts in shopState go by row. An item pack leaves its tab after one
        // purchase, while a jewel pack stays listed even after five, as the next tab shows.
        Assert.Equal(ItemPacks.Where(p => p != "pack_02"), s.Listed);
        Assert.Equal(firstPack, s.Cells[0].m_ItemNameLabel!.Text);
        Assert.Equal("shop_pack_01", s.Cells[0].m_ItemImageSprite!.SpriteName);

        s.G.H.Click(904);
        Assert.Equal(JewelPacks, s.Listed);
        Assert.Equal(jewelName, s.Cells[1].m_ItemNameLabel!.Text);
        Assert.Equal(jewelPrice, s.Cells[1].m_NeedPriceLabel!.Text);
        Assert.True(Engine.Testing.SceneHarness.IsVisible(s.Window.m_RubyTabOn!));
        Assert.False(Engine.Testing.SceneHarness.IsVisible(s.Window.m_ItemTabOn!));

        // Cells are reused across tabs; the pool only grows to the longest list.
        s.G.H.Click(903);
        // Eleven packs less the bought one make ten. The three jewel cells in between came out of
        // the same pool, so it still holds ten.
        Assert.Equal(10, s.Cells.Count);
        Assert.Equal(10, s.Window.m_SlotList.Count);
        Assert.All(s.Window.m_SlotList.Where(c => !c.m_isUse), c => Assert.False(c.Owner.ActiveSelf));
    }

    [Fact]
    public void An_item_pack_bought_in_the_shop_is_granted_by_the_server_then_consumed_and_leaves_the_item_tab()
    {
        using var s = Shop.Open();
        // A buy type of 100 ties these items to pack_01, as 104 ties others to pack_05 in a later
        // test.
        var pack = Shop.PackItems(100);
        // Has to be read before the purchase, because the grant adds the points of each item in
        // the pack.
        var pointsBefore = Main.m_UserData.m_Point;

        s.Tap("pack_01");
        Assert.True(s.PopUp.m_isVisible);
        Assert.Equal("Sakura Spring Pack", s.PopUp.m_SeletedShopSlot!.m_ItemNameLabel!.Text);
        Assert.Equal(pack.Select(i => i.index), DressingRoom.InUse(s.PopUp.m_ContentsCells).Select(c => c.m_pITM!.index));
        Assert.False(s.PopUp.m_JewelsRoot!.ActiveSelf);
        Assert.All(DressingRoom.InUse(s.PopUp.m_ContentsCells), c => Assert.False(c.m_PriceRoot!.ActiveSelf));

        // No jewels are added and the balance stays at 3000. The last field, 3, is the row whose
        // purchase count goes up.
        s.Answer("buymoneyitem?1&0`0`3000`pack_01`3&");
        s.Buy();

        Assert.Contains("purchase pack_01 payload that gets stored and returned " + AccountTag.For(1001), s.Store.Calls);
        Assert.False(s.PopUp.m_isVisible);
        var grant = Assert.Single(s.Grants);
        var bought = s.Store.Consumed.Single();
        // The order of the keys is checked as well as their names: SHTIndex comes after the
        // receipt fields and ahead of the two login keys.
        Assert.Equal(
            ["select", "UserID", "orderId", "productId", "purchaseTime", "purchaseToken", "signature", "originalJson", "SHTIndex", "UserIDLoginKey", "LoginKey"],
            grant.Data.Items.Select(k => k.Key));
        // The server gets the receipt values just as the store gave them, with the purchase time
        // written in the invariant culture so that the player's language cannot change its digits.
        Assert.Equal([bought.OrderId, "pack_01", bought.PurchaseTime.ToString(System.Globalization.CultureInfo.InvariantCulture), bought.PurchaseToken, bought.Signature, bought.OriginalJson, "3"],
            new[] { "orderId", "productId", "purchaseTime", "purchaseToken", "signature", "originalJson", "SHTIndex" }.Select(k => grant.Data[k]));

        Assert.Equal(1, Shop.Row(3).m_BuyCnt);
        Assert.All(pack, i => Assert.Equal(1, i.m_isBuy));
        Assert.Equal(pointsBefore + pack.Sum(i => i.m_iPoint), Main.m_UserData.m_Point);
        Assert.Equal(ItemPacks.Skip(1), s.Listed);
        Assert.Equal(["Thank you! Your purchase of Sakura Spring Pack is complete."], s.BoxTexts());
        Assert.Equal(["consume pack_01"], s.Consumes);
        Assert.Empty(s.Store.Owned);
        // Consumed while the shop is open: the store is asked once more, and nothing is left to send.
        Assert.Equal(2, s.Store.Calls.Count(c => c == "query 14"));

        // The receipt's token, signature and JSON go to the server but must not reach the log,
        // whichever step writes the line.
        var secrets = new[] { bought.PurchaseToken, bought.Signature, bought.OriginalJson, "obfuscatedAccountId" };
        Assert.DoesNotContain(s.G.H.Log.Lines, l => secrets.Any(x => l.Message.Contains(x, StringComparison.Ordinal)));
        Assert.Contains(s.G.H.Log.Lines, l => l.Message == "queryInventorySucceededEvent. total purchases: 0, total skus: 14");
    }

    [Fact]
    public void A_pack_bought_down_the_list_leaves_the_list_where_she_was_while_a_tab_opens_at_its_start()
    {
        using var s = Shop.Open();
        s.G.H.Seconds(0.3);
        var list = s.Window.m_List!.m_ScrollList;
        list.Scroll = new System.Numerics.Vector2(0, 500);
        // Read back from the list instead of assuming 500, so the later comparison uses the
        // position the list really took. The check that it is above 0 matters: on a list that
        // never moved, the comparison would prove nothing.
        var place = list.Scroll;
        Assert.True(place.Y > 0);
        s.Tap("pack_05");
        s.Answer("buymoneyitem?1&0`0`3000`pack_05`7&");
        s.Buy();
        s.G.H.Seconds(0.3);
        Assert.DoesNotContain("pack_05", s.Listed);
        Assert.Equal(place, list.Scroll);

        // The thank-you box is still up after the purchase and is dismissed before the tabs are
        // tapped.
        s.D.Ok();
        s.G.H.Click(904);
        s.G.H.Click(903);
        s.G.H.Seconds(0.3);
        // Only a change of tab goes back to the start. The refresh after the purchase kept the
        // position, although a card had left the list.
        Assert.Equal(0, list.Progress.Y);
    }

    [Fact]
    public void A_jewel_pack_raises_the_jewels_once_and_stays_on_its_tab()
    {
        using var s = Shop.Open();
        s.G.H.Click(904);
        s.Tap("jpcd_1000");
        Assert.False(s.PopUp.m_ContentsRoot!.ActiveSelf);
        Assert.True(s.PopUp.m_JewelsRoot!.ActiveSelf);
        Assert.Equal("+1,000", s.PopUp.m_JewelsLabel!.Text);

        // The player starts with 3000 jewels, so a gain of 1000 gives the balance of 4000. Adding
        // the gain on top of the new balance would show 5000 and fail below.
        s.Answer("buymoneyitem?1&0`1000`4000`jpcd_1000`0&");
        s.Buy();

        Assert.Single(s.Grants);
        Assert.Equal(4000, Main.m_UserData.m_HaveJewel);
        Assert.Equal("4,000", Main.m_GoldPanel.m_JewelLabel!.Text);
        Assert.Equal(1, Shop.Row(0).m_BuyCnt);
        Assert.Equal(JewelPacks, s.Listed);
        Assert.Equal(["Thank you! Your purchase of 1,000 Jewels is complete."], s.BoxTexts());
    }

    /// <summary>
    /// Result 3 is consumed whether or not the product can be named: pack_01 has a row and gets its
    /// name in the text, pack_99 has none and gets the general sentence, and an answer without a
    /// product still leads to a consume call. Results 4, 0 and 2 leave the purchase with the store,
    /// so it can be sent again.
    /// </summary>
    [Theory]
    [InlineData("buymoneyitem?3&pack_01&", "en-US", "Your purchase of Sakura Spring Pack was already delivered.", "consume pack_01")]
    [InlineData("buymoneyitem?3&pack_01&", "ko-KR", "벚꽃 봄 패키지 구매는 이미 받았어요.", "consume pack_01")]
    [InlineData("buymoneyitem?3&pack_99&", "en-US", "This purchase was already delivered.", "consume pack_99")]
    [InlineData("buymoneyitem?3&", "ko-KR", "이미 지급되었습니다.", "consume ")]
    [InlineData("buymoneyitem?4&", "en-US", "This server can't accept store purchases. Your purchase is kept safe and will be delivered on a server that can.", null)]
    [InlineData("buymoneyitem?0&", "ko-KR", "RES_BuyJewel0", null)]
    [InlineData("buymoneyitem?2&", "en-US", "The purchase could not be completed (RES_BuyJewel2).", null)]
    public void Answers_other_than_a_grant_show_their_box_and_only_the_already_granted_one_is_consumed(string frame, string language, string text, string? consume)
    {
        using var s = Shop.Open(language: language);
        s.Answer(frame);
        // Reports the purchase straight from the store, without the popup, so only the handling of
        // the answer is under test.
        s.Store.ReportPurchase("pack_01");
        s.Settle();

        Assert.Equal([text], s.BoxTexts());
        Assert.Equal(consume is null ? [] : [consume], s.Consumes);
        Assert.Equal(0, Shop.Row(3).m_BuyCnt);
        Assert.Equal(3000, Main.m_UserData.m_HaveJewel);
    }

    [Fact]
    public void A_server_that_takes_no_store_purchases_is_told_once_keeps_them_for_another_and_starts_no_new_one()
    {
        using var s = Shop.Open(g =>
        {
            // An owned purchase that was never consumed is found by the query at opening and sent
            // without any tap. Two answers are queued because each of the two visits sends it
            // once.
            g.Billing.Owned.Add(g.Billing.Make("pack_02"));
            g.Server.Answer("buymoneyitem", "buymoneyitem?4&").Answer("buymoneyitem", "buymoneyitem?4&");
        });
        Assert.Equal([DressingRoom.Text(Game.Shop.ShopTexts.ServerTakesNoPurchases)], s.BoxTexts());
        // The first box has to be closed here, or the check for no boxes after the second visit
        // would find it.
        s.G.H.Click(403);
        // The next visit tries the purchase again and says nothing more.
        Main.m_ShopWindow.CloseWindow();
        s.G.H.Click(728);
        s.Settle();
        Assert.Equal(2, s.Grants.Count);
        Assert.Empty(s.BoxTexts());
        Assert.Empty(s.Consumes);
        // Still owned, because result 4 must not consume: a consumed purchase could no longer be
        // delivered by another server.
        Assert.Single(s.Store.Owned);

        // Buy says it plainly instead of taking a payment that could not be delivered.
        s.Tap("pack_03");
        s.Buy();
        // The refusal learned from the earlier answers stops Buy before the store is called, so no
        // payment is started.
        Assert.DoesNotContain(s.Store.Calls, c => c.StartsWith("purchase", StringComparison.Ordinal));
        Assert.Equal([DressingRoom.Text(Game.Shop.ShopTexts.ServerTakesNoPurchases)], s.BoxTexts());
    }

    [Fact]
    public void Two_granted_records_apply_both_show_two_boxes_and_consume_only_the_last_product()
    {
        using var s = Shop.Open();
        // Two records follow the result, pack_01 for row 3 and jpcd_1000 for row 0. Both are
        // applied in order, so the balance ends at the second record's 4000, but one consume call
        // follows, for the product of the last record.
        s.Answer("buymoneyitem?1&0`0`3000`pack_01`3&0`1000`4000`jpcd_1000`0&");
        s.Store.ReportPurchase("jpcd_1000");
        s.Settle();

        Assert.Equal(1, Shop.Row(3).m_BuyCnt);
        Assert.Equal(1, Shop.Row(0).m_BuyCnt);
        Assert.Equal(4000, Main.m_UserData.m_HaveJewel);
        Assert.Equal(["Thank you! Your purchase of Sakura Spring Pack is complete.", "Thank you! Your purchase of 1,000 Jewels is complete."], s.BoxTexts());
        Assert.Equal(["consume jpcd_1000"], s.Consumes);
    }

    /// <summary>
    /// The two cases fail at different depths. With row 77 the record reads, so the balance of 4000
    /// is taken, but there is no row to count or to name in a box. With x as the jewels added the
    /// record itself is dropped and the balance stays at 3000.
    /// </summary>
    [Theory]
    [InlineData("buymoneyitem?1&0`1000`4000`jpcd_1000`77&", 4000, "shop row 77")]        // a shop index the table lacks
    [InlineData("buymoneyitem?1&0`x`4000`jpcd_1000`0&", 3000, "record 1 field 1")]      // a record that does not read
    public void A_granted_record_the_client_cannot_apply_whole_is_logged_and_still_consumed(string frame, long jewels, string logged)
    {
        using var s = Shop.Open();
        s.Answer(frame);
        s.Store.ReportPurchase("jpcd_1000");
        s.Settle();

        Assert.Equal(jewels, Main.m_UserData.m_HaveJewel);
        Assert.Equal(0, Shop.Row(0).m_BuyCnt);
        Assert.Empty(s.BoxTexts());
        Assert.Contains(s.G.H.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(logged, StringComparison.Ordinal));
        // Consumed in both cases, so the same purchase does not come back at each later visit.
        Assert.Equal(["consume jpcd_1000"], s.Consumes);
        Assert.Empty(s.Store.Owned);
    }

    [Theory]
    [InlineData("pack_05", "7")]
    [InlineData("pack_99", null)]
    public void The_shop_index_goes_with_a_receipt_only_when_a_row_sells_its_product(string product, string? shopIndex)
    {
        using var s = Shop.Open();
        s.Store.ReportPurchase(product);
        s.Settle();

        var grant = s.Grants.First();
        // A missing key and a wrong value are told apart: pack_05 sends its row 7, while for
        // pack_99 the field must be absent from the request altogether.
        Assert.Equal(shopIndex, grant.Data.TryGetValue("SHTIndex", out var v) ? v : null);
        Assert.Equal(shopIndex is not null, s.G.H.Log.Lines.Any(l => l.Message == "SHTIndex " + shopIndex));
    }

    [Fact]
    public void A_purchase_reported_while_a_grant_is_in_flight_is_dropped_then_settles_once_the_first_is_consumed()
    {
        using var s = Shop.Open();
        // The held request for pack_01 is answered on release with this default frame, while the
        // answer queued below serves the next request, the one for jpcd_1000. That is why the two
        // frames seem to stand in reverse order.
        s.G.Server.DefaultFrame = select => select == "buymoneyitem" ? "buymoneyitem?1&0`0`3000`pack_01`3&" : select + "?1&";
        s.G.Server.Hold("buymoneyitem");
        s.Answer("buymoneyitem?1&0`1000`4000`jpcd_1000`0&");
        s.Store.ReportPurchase("pack_01");
        // The second purchase may be reported only once the first grant has really gone out,
        // otherwise the two would not overlap.
        s.G.H.RunUntil(() => s.Grants.Count == 1, 2);
        s.Store.ReportPurchase("jpcd_1000");
        s.G.H.Frame(10);

        Assert.Single(s.Grants);
        // The flag stays set while a grant awaits its answer, and a purchase reported in that time
        // sends nothing.
        Assert.True(s.Window.m_SentBuyGoldPacket);
        Assert.Contains(s.G.H.Log.Lines, l => l.Message.StartsWith("shop: a grant is in flight", StringComparison.Ordinal));

        s.G.Server.Release();
        s.Settle();

        Assert.False(s.Window.m_SentBuyGoldPacket);
        // The dropped purchase is not lost. It stays owned in the store, and the query that
        // follows the first consume finds it and sends it.
        Assert.Equal(["pack_01", "jpcd_1000"], s.Grants.Select(g => g.Data["productId"]));
        Assert.Equal(["consume pack_01", "consume jpcd_1000"], s.Consumes);
        Assert.Empty(s.Store.Owned);
        Assert.Equal(4000, Main.m_UserData.m_HaveJewel);
    }

    [Fact]
    public void Unconsumed_purchases_left_from_before_are_sent_first_one_first_and_each_once()
    {
        using var s = Shop.Open(g =>
        {
            foreach (var p in new[] { "pack_02", "jpcd_3300", "pack_05" }) g.Billing.Owned.Add(g.Billing.Make(p));
            // Answers are used up in the order the grants go out, so they must match the order in
            // Owned. The middle one says already granted, which shows that such an answer does not
            // stop the rest.
            g.Server.Answer("buymoneyitem", "buymoneyitem?1&0`0`3000`pack_02`4&")
                .Answer("buymoneyitem", "buymoneyitem?3&jpcd_3300&")
                .Answer("buymoneyitem", "buymoneyitem?1&0`0`3000`pack_05`7&");
        });

        Assert.Equal(["pack_02", "jpcd_3300", "pack_05"], s.Grants.Select(g => g.Data["productId"]));
        Assert.Contains(s.G.H.Log.Lines, l => l.Message == "queryInventorySucceededEvent. total purchases: 3, total skus: 14");
        Assert.Equal(["consume pack_02", "consume jpcd_3300", "consume pack_05"], s.Consumes);
        Assert.Empty(s.Store.Owned);
        // Just the two item packs leave this tab, since jpcd_3300 is a jewel pack and was never
        // listed here.
        Assert.Equal(ItemPacks.Where(p => p is not "pack_02" and not "pack_05"), s.Listed);
    }

    [Fact]
    public void An_unowned_pack_item_opens_its_offer_and_Buy_works_before_the_shop_was_ever_opened()
    {
        using var s = Shop.OnDressingRoom();
        var item = Shop.PackItems(104).First();
        var dresses = Main.m_GameTableManager.Find_CAT_Table(item.Category)!;
        s.D.Room.ClickItemTab(dresses);
        // The dressing room lists a pack item only once its pack is bought; other item cells reach the same click.
        Assert.DoesNotContain(DressingRoom.InUse(s.D.Room.m_SlotList2), c => c.m_pITM == item);
        // Called directly because the item has no cell to tap until its pack is bought.
        s.D.Room.ClickItem(item);
        s.G.H.Frame();

        Assert.True(s.PopUp.m_isVisible);
        Assert.False(s.Window.m_isVisible);
        Assert.Same(Shop.Row(7), s.PopUp.m_pSHT);

        s.Answer("buymoneyitem?1&0`0`3000`pack_05`7&");
        s.Buy();

        // One init and no query: the shop was never opened, so neither opening nor the consume
        // asks the store for owned purchases.
        Assert.Equal(["init ", "purchase pack_05 payload that gets stored and returned " + AccountTag.For(1001), "consume pack_05"], s.Store.Calls);
        Assert.False(s.PopUp.m_isVisible);
        Assert.Equal(1, item.m_isBuy);
        // Bought: the dressing room, open behind, lists the pack's items without a mark.
        var cell = DressingRoom.InUse(s.D.Room.m_SlotList2).Single(c => c.m_pITM == item);
        Assert.False(cell.m_PriceRoot!.ActiveSelf);
        Assert.Equal(["Thank you! Your purchase of Royal Princess Pack is complete."], s.BoxTexts());
    }

    [Fact]
    public void A_purchase_the_store_turns_down_without_its_sheet_is_told_and_an_owned_one_is_delivered()
    {
        // Makes the query at opening fail, so the shop learns nothing about owned purchases and
        // Buy has to cope by itself.
        using var s = Shop.Open(g => g.Billing.QueryError = "the store is busy");
        s.Store.NextPurchase = FakePurchaseOutcome.Unavailable;
        s.Tap("pack_03");
        s.Buy();
        Assert.Empty(s.Grants);
        Assert.Equal(["Purchases aren't available right now. Please try again later."], s.BoxTexts());
        s.D.Ok();

        // Bought before and never consumed (the query at opening failed): asked for again, granted once.
        s.Store.QueryError = null;
        s.Store.NextPurchase = FakePurchaseOutcome.Succeeds;
        // Added after the shop has opened, so no earlier query can have found it and pressing Buy
        // is what brings it to light.
        s.Store.Owned.Add(s.Store.Make("pack_03"));
        s.Answer("buymoneyitem?1&0`0`3000`pack_03`5&");
        s.Tap("pack_03");
        s.Buy();
        Assert.Single(s.Grants);
        Assert.Equal(["consume pack_03"], s.Consumes);
    }

    /// <summary>
    /// Both outcomes close the popup, leave the shop open and show no box, unlike a store that is
    /// unavailable, which tells the player. The log line carries the store's reason and its
    /// response number.
    /// </summary>
    [Theory]
    [InlineData(FakePurchaseOutcome.Cancelled, "purchaseFailedEvent: cancelled by the player, response: 1")]
    [InlineData(FakePurchaseOutcome.Fails, "purchaseFailedEvent: the store could not complete the purchase, response: 6")]
    public void A_cancelled_or_failed_store_purchase_is_only_logged(FakePurchaseOutcome outcome, string logged)
    {
        using var s = Shop.Open(g => g.Billing.QueryError = "the store is busy");
        s.Store.NextPurchase = outcome;
        s.Tap("pack_03");
        s.Buy();

        Assert.Empty(s.Grants);
        Assert.Empty(s.BoxTexts());
        Assert.False(s.PopUp.m_isVisible);
        Assert.True(s.Window.m_isVisible);
        Assert.Contains(s.G.H.Log.Lines, l => l.Message == logged);
        Assert.Contains(s.G.H.Log.Lines, l => l.Message == "queryInventoryFailedEvent: the store is busy");
    }

    [Fact]
    public void Billing_not_supported_is_logged_and_the_shop_still_opens()
    {
        using var s = Shop.Open(g => g.Billing.Supported = false);
        Assert.True(s.Window.m_isVisible);
        Assert.Contains(s.G.H.Log.Lines, l => l.Message == "billingNotSupportedEvent: billing is not supported on this device");
    }

    [Fact]
    public void Escape_closes_the_popup_first_then_the_shop()
    {
        using var s = Shop.Open();
        s.Tap("pack_01");
        // One press closes one window. The popup lies over the shop and takes the first press, so
        // the shop must still be visible before the second.
        s.G.H.Press(EngineKey.Escape);
        Assert.False(s.PopUp.m_isVisible);
        Assert.True(s.Window.m_isVisible);
        s.G.H.Press(EngineKey.Escape);
        Assert.False(s.Window.m_isVisible);
        Assert.True(Main.m_SelectCharWindow.m_isVisible);
    }
}
