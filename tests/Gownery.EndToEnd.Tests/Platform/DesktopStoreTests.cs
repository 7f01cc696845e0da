/*
 * Exercises the desktop test store from purchase to consumption, including restarts, damaged files
 * and the failure settings. Store turns each store event into a short line in the caller's list,
 * so tests compare plain text in order, and Buy takes a purchase through the sheet. A new
 * DesktopStore on the same data folder plays the part of a restarted game, because bought items
 * stay in the OwnedPurchaseFile until they are consumed. Receipts are signed with the harness key
 * and checked with the server's own ReceiptVerifier. Answers come in later frames, so tests wait
 * for them.
 */
using Gownery.Engine.Backend;
using Gownery.Game.Platform;
using Gownery.Platform.Desktop.Store;
using Gownery.Protocol;
using Gownery.Server.Store;

namespace Gownery.EndToEnd.Tests.Platform;

public sealed class DesktopStoreTests : IDisposable
{
    private const string Payload = "payload that gets stored and returned";
    /// <summary>
    /// Made for account 42, the number that the receipt's tag is later matched against.
    /// </summary>
    private static readonly string Tag = AccountTag.For(42);
    private readonly PlatformHarness m_P = new();

    /// <summary>
    /// An id without an offer gives null: it is left out of an inventory's product count and its
    /// purchase fails as unavailable.
    /// </summary>
    private static StoreOffer? Catalogue(string id) => id switch
    {
        "jpcd_1000" => new StoreOffer(id, "보석 1,000개", "1,000 Jewels", "₩1,200", "$0.99", "shop_jpcd_1000"),
        "pack_11" => new StoreOffer(id, "웨딩 패키지", "Wedding Pack", "₩5,900", "$4.99", "shop_pack_11"),
        _ => null,
    };

    /// <summary>A store on the test's data folder, its events written to <paramref name="events"/> as "name detail".</summary>
    private DesktopStore Store(List<string> events, StoreMode mode = StoreMode.Ok, List<StorePurchase>? reported = null)
    {
        var s = new DesktopStore(new StoreOptions(m_P.DataDir, () => PlatformHarness.Key.Value.Pem)
        {
            Mode = mode,
            Catalogue = Catalogue,
            ProcessingSeconds = 0.5,
            SlowSeconds = 2,
        });
        s.BillingSupported += () => events.Add("supported");
        s.BillingNotSupported += e => events.Add("not-supported");
        s.QueryInventorySucceeded += (owned, skus) =>
        {
            // The first number is the purchases still owned, the second the asked-for products the
            // catalogue knows.
            events.Add($"inventory {owned.Count} {skus.Count}");
            reported?.AddRange(owned);
        };
        s.QueryInventoryFailed += e => events.Add("inventory-failed");
        s.PurchaseCompleteAwaitingVerification += (json, sig) => events.Add("awaiting");
        s.PurchaseSucceeded += p =>
        {
            events.Add($"bought {p.ProductId}");
            reported?.Add(p);
        };
        s.PurchaseFailed += (e, code) => events.Add($"failed {code}");
        s.ConsumePurchaseSucceeded += p => events.Add($"consumed {p.ProductId}");
        s.ConsumePurchaseFailed += e => events.Add("consume-failed");
        return s;
    }

    private void Buy(DesktopStore store, List<string> events, string product = "pack_11")
    {
        // Cleared so that the wait below cannot be satisfied by an earlier purchase; whatever the
        // list held before is lost.
        events.Clear();
        store.Purchase(product, Payload, Tag);
        m_P.H.Frame();
        Assert.True(store.Sheet.IsOpen);
        m_P.H.Click(store.Sheet.ButtonObject("buy"));
        // Ends on success or failure alike and does not assert which, so a caller that cares must
        // look at the events.
        m_P.Until(() => events.Any(e => e.StartsWith("bought", StringComparison.Ordinal) || e.StartsWith("failed", StringComparison.Ordinal)), "the purchase to end");
    }

    [Fact]
    public void A_bought_purchase_is_signed_for_the_server_carries_payload_and_account_and_is_on_disk_before_it_is_reported()
    {
        var events = new List<string>();
        var reported = new List<StorePurchase>();
        var store = Store(events, reported: reported);
        var onDiskWhenReported = -1;
        // Reads the file from inside the event: 1 proves that the purchase was written before it
        // was reported, 0 that it was reported too early, and -1 that the event never came.
        store.PurchaseSucceeded += _ => onDiskWhenReported = new OwnedPurchaseFile(m_P.DataDir).Load().Count;

        store.Purchase("pack_11", Payload, Tag);
        Assert.Empty(events);                                    // never inside the call
        m_P.H.Frame();
        Assert.Contains("Wedding Pack", m_P.H.DrawnTexts);
        Assert.Contains("$4.99", m_P.H.DrawnTexts);
        Assert.Contains("This is a test store. No real money is charged.", string.Join(" ", m_P.H.DrawnTexts));
        m_P.H.Click(store.Sheet.ButtonObject("buy"));
        // Checked straight after the click, while the 0.5 seconds of processing are still running.
        Assert.Equal(StoreSheet.Stage.Processing, store.Sheet.Showing);
        m_P.Until(() => events.Contains("bought pack_11"), "the purchase");

        Assert.Equal(["awaiting", "bought pack_11"], events);
        Assert.Equal(1, onDiskWhenReported);
        Assert.False(store.Sheet.IsOpen);
        var p = Assert.Single(reported);
        // The signature covers the exact JSON text, so the string has to reach the server
        // unchanged; parsing it and writing it out again could break the check.
        Assert.True(new ReceiptVerifier(PlatformHarness.Key.Value.PublicBase64).Verify(p.OriginalJson, p.Signature));
        Assert.True(ReceiptVerifier.TryRead(p.OriginalJson, out var receipt));
        Assert.Equal(("pack_11", p.PurchaseToken, p.OrderId, Gownery.Protocol.StoreReceipt.GamePackage), (receipt.ProductId, receipt.PurchaseToken, receipt.OrderId, receipt.PackageName));
        Assert.True(AccountTag.Matches(receipt.AccountTag, 42));
        // Looked for in the signed text itself, so the payload is covered by the signature and is
        // not merely a property set beside it.
        Assert.Contains($"\"developerPayload\":\"{Payload}\"", p.OriginalJson);
        Assert.Equal(Payload, p.DeveloperPayload);
        // The token must stay out of the purchase's text form, so that printing a purchase does
        // not reveal it; the log is searched for token and signature below.
        Assert.DoesNotContain(p.PurchaseToken, p.ToString());
        // Only the owner may read or write the file; the mode exists on Unix systems only.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(m_P.DataDir, OwnedPurchaseFile.FileName)));
        Assert.DoesNotContain(m_P.H.Log.Lines, l => l.Message.Contains(p.PurchaseToken, StringComparison.Ordinal) || l.Message.Contains(p.Signature, StringComparison.Ordinal));
    }

    [Fact]
    public void A_purchase_never_consumed_is_reported_after_every_restart_until_consumed_and_then_never_again()
    {
        var events = new List<string>();
        var first = new List<StorePurchase>();
        // Each purchase uses a store of its own, so the second store has to add to the file the
        // first one wrote.
        Buy(Store(events, reported: first), events);
        Buy(Store(events, reported: first), events, "jpcd_1000");
        // pack_01 is not in the catalogue, so three ids asked for give two products.
        string[] ids = ["jpcd_1000", "pack_11", "pack_01"];

        // A new store on the same folder is the game started again after a kill.
        for (var restart = 0; restart < 2; restart++)
        {
            // Done twice, because being reported once must not count as consumed.
            var again = new List<StorePurchase>();
            events.Clear();
            var store = Store(events, reported: again);
            store.QueryInventory(ids);
            m_P.Until(() => events.Count > 0, "the inventory");
            Assert.Equal("inventory 2 2", events[0]);
            // Order, token and receipt text must come back exactly as first reported, while the
            // signature is verified instead of compared.
            Assert.Equal(first.Select(p => (p.OrderId, p.PurchaseToken, p.OriginalJson)), again.Select(p => (p.OrderId, p.PurchaseToken, p.OriginalJson)));
            Assert.All(again, p => Assert.True(new ReceiptVerifier(PlatformHarness.Key.Value.PublicBase64).Verify(p.OriginalJson, p.Signature)));
        }

        var last = Store(events);
        events.Clear();
        last.Purchase("pack_11", Payload, Tag);                   // owned and not consumed: cannot be bought again
        last.Consume("pack_11");
        m_P.Until(() => events.Count >= 2, "the consume");
        // The refused purchase needs no click on the sheet and is answered ahead of the consume
        // that was called after it.
        Assert.Equal(["failed ItemAlreadyOwned", "consumed pack_11"], events);

        events.Clear();
        var after = new List<StorePurchase>();
        var restarted = Store(events, reported: after);
        restarted.QueryInventory(ids);
        restarted.Consume("pack_11");
        m_P.Until(() => events.Count >= 2, "the inventory after the consume");
        // Sorted, because the answers to the two calls may come in either order. The consume fails
        // since pack_11 is already gone, which leaves one owned item and the two known products.
        Assert.Equal(["consume-failed", "inventory 1 2"], events.Order());
        Assert.Equal("jpcd_1000", Assert.Single(after).ProductId);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void Cancel_and_Escape_end_the_purchase_as_cancelled_and_the_key_never_reaches_the_game(string how)
    {
        var events = new List<string>();
        var store = Store(events);
        store.Purchase("jpcd_1000", Payload, Tag);
        m_P.H.Frame();
        // The sheet holds the keys from its first frame and has to release them once the purchase
        // is cancelled.
        Assert.True(m_P.H.World.Input.KeysHeld);
        if (how == "button") m_P.H.Click(store.Sheet.ButtonObject("cancel"));
        else
        {
            m_P.H.Press(EngineKey.Escape);
            Assert.False(m_P.H.World.Input.BackPressed);
        }
        m_P.H.Frame(2);
        Assert.Equal(["failed UserCancelled"], events);
        Assert.False(store.Sheet.IsOpen);
        Assert.False(m_P.H.World.Input.KeysHeld);
        Assert.Empty(store.OwnedProducts);
        // A cancelled purchase leaves no trace: the store file is not even created.
        Assert.False(File.Exists(Path.Combine(m_P.DataDir, OwnedPurchaseFile.FileName)));
    }

    [Fact]
    public void A_damaged_store_file_is_kept_aside_logged_and_the_readable_purchases_are_kept()
    {
        var events = new List<string>();
        var bought = new List<StorePurchase>();
        Buy(Store(events, reported: bought), events);
        var path = Path.Combine(m_P.DataDir, OwnedPurchaseFile.FileName);

        // One good entry beside broken ones (a field missing, a field of the wrong type, not an entry): the good one stays owned.
        var text = File.ReadAllText(path);
        // Four bad entries are put ahead of the good one. The replacement depends on the file's
        // exact spacing; if that changed, nothing would be damaged and the search for the file set
        // aside would fail.
        var broken = text.Replace("\"owned\": [", "\"owned\": [ { \"orderId\": \"\" }, { \"orderId\": \"DESK-2\", \"purchaseTime\": \"yesterday\" }, 7, null,", StringComparison.Ordinal);
        File.WriteAllText(path, broken);
        var reported = new List<StorePurchase>();
        events.Clear();
        var store = Store(events, reported: reported);
        store.QueryInventory(["pack_11"]);
        m_P.Until(() => events.Count > 0, "the inventory");
        Assert.Equal(bought[0].OrderId, Assert.Single(reported).OrderId);
        var aside = Assert.Single(Directory.GetFiles(m_P.DataDir, OwnedPurchaseFile.FileName + ".damaged-*"));
        // The file set aside holds the damaged text unchanged, so what could not be read is still
        // there to be examined.
        Assert.Equal(broken, File.ReadAllText(aside));
        Assert.Contains(m_P.H.Log.Lines, l => l.Message.Contains("damaged", StringComparison.Ordinal) && l.Message.Contains(Path.GetFileName(aside), StringComparison.Ordinal));

        // Unreadable as a whole: set aside too, never emptied in place; the store starts empty and still sells.
        File.WriteAllText(path, "{ \"version\": 1, \"owned\": [ {\"orderId\": \"DESK-1\", ");
        events.Clear();
        reported.Clear();
        var fresh = Store(events, reported: reported);
        fresh.QueryInventory(["pack_11"]);
        m_P.Until(() => events.Count > 0, "the inventory of a damaged file");
        Assert.Equal("inventory 0 1", events[0]);
        // The second damaged file gets a name of its own and does not overwrite the first.
        Assert.Equal(2, Directory.GetFiles(m_P.DataDir, OwnedPurchaseFile.FileName + ".damaged-*").Length);
        // The unreadable file is moved away, and no empty one replaces it until something is
        // bought.
        Assert.False(File.Exists(path));
        Buy(fresh, events);
        Assert.Equal("bought pack_11", events[^1]);
    }

    /// <summary>
    /// Each expectation lists the answers to four calls in turn: initialise, query, purchase,
    /// consume. A failing store still starts and answers the query, with nothing owned and one
    /// product known, and breaks only at the payment; an unavailable one refuses from the start.
    /// </summary>
    [Theory]
    [InlineData(StoreMode.Unavailable, "not-supported|inventory-failed|failed BillingUnavailable|consume-failed")]
    [InlineData(StoreMode.Failing, "supported|inventory 0 1|failed Error|consume-failed")]
    public void The_setting_makes_the_store_unavailable_or_failing(StoreMode mode, string expected)
    {
        var events = new List<string>();
        var store = Store(events, mode);
        store.Initialise("key");
        // Waiting for an exact count after each call shows that it was answered before the next is
        // made.
        m_P.Until(() => events.Count == 1, "initialise");
        store.QueryInventory(["pack_11"]);
        m_P.Until(() => events.Count == 2, "query");
        store.Purchase("pack_11", Payload, Tag);
        m_P.H.Frame();
        // The sheet is worked through only if it opened. Its failure notice stays up until OK is
        // pressed, and only then is the purchase's event awaited.
        if (store.Sheet.IsOpen)
        {
            m_P.H.Click(store.Sheet.ButtonObject("buy"));
            m_P.Until(() => store.Sheet.Showing == StoreSheet.Stage.Failed, "the failure notice");
            Assert.Contains("The payment could not be completed. No money was taken.", string.Join(" ", m_P.H.DrawnTexts));
            m_P.H.Click(store.Sheet.ButtonObject("ok"));
        }
        m_P.Until(() => events.Count == 3, "purchase");
        store.Consume("pack_11");
        m_P.Until(() => events.Count == 4, "consume");
        Assert.Equal(expected, string.Join("|", events));
        // Neither setting may leave a purchase behind, whether refused or failed during payment.
        Assert.Empty(store.OwnedProducts);
    }

    [Fact]
    public void A_slow_store_answers_after_seconds_and_an_unknown_product_is_not_sold()
    {
        var events = new List<string>();
        var store = Store(events, StoreMode.Slow);
        store.Initialise("key");
        // Short of the 2 seconds set for a slow store; the next step brings the total to 2.5 and
        // the answer with it.
        m_P.H.Seconds(1.5);
        Assert.Empty(events);
        m_P.H.Seconds(1);
        Assert.Equal(["supported"], events);

        // An id the catalogue lacks is refused by the next frame, without the slow wait and
        // without opening a sheet.
        store.Purchase("pack_99", Payload, Tag);
        m_P.H.Frame();
        Assert.False(store.Sheet.IsOpen);
        Assert.Equal("failed ItemUnavailable", events[^1]);
    }

    public void Dispose()
    {
        // Shuts the harness down before its data folder, with the store file in it, is deleted.
        m_P.Dispose();
        m_P.DeleteData();
    }
}
