/*
 * Plays the part of a billing service for the game: it sells products, keeps a list of unconsumed
 * purchases and raises an event for each outcome. Each operation first asks Unavailable, which
 * loads the purchase list on first use, then goes through WithKey when it needs a signature, Save
 * when the list has changed, and Later to deliver the answer. The list and the buying flag are
 * changed on the frame thread; the key load and the file writes run on the thread pool and post
 * their results back. Calls must therefore come from a thread where World.Current is the game's
 * world.
 */
using System.Security.Cryptography;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Game.Platform;
using Gownery.Platform.Desktop.Sheets;
using Gownery.Protocol;

namespace Gownery.Platform.Desktop.Store;

/// <summary>How the desktop store behaves; "Store" in the settings.</summary>
public enum StoreMode
{
    /// <summary>
    /// Answers come without added delay, though a purchase still takes ProcessingSeconds.
    /// </summary>
    Ok,

    /// <summary>Billing is not supported; every operation fails.</summary>
    Unavailable,

    /// <summary>Every answer takes seconds.</summary>
    Slow,

    /// <summary>Purchases and consumes fail at the store.</summary>
    Failing,
}

/// <summary>What the desktop store is made of; tests give their own folder, key, catalogue and clock.</summary>
public sealed record StoreOptions(string PrivateStorage, Func<string> PrivateKeyPem)
{
    public StoreMode Mode { get; init; } = StoreMode.Ok;
    /// <summary>
    /// Returns null for a product the store does not sell: Purchase then refuses it and an
    /// inventory query leaves it out of the product list.
    /// </summary>
    public Func<string, StoreOffer?> Catalogue { get; init; } = StoreCatalogue.FromGameTables;
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    /// <summary>
    /// The wait between the player's buy and the outcome, in every mode that lets a purchase start;
    /// Slow adds SlowSeconds, so the defaults give 1.2 + 3 = 4.2 seconds.
    /// </summary>
    public double ProcessingSeconds { get; init; } = 1.2;
    public double SlowSeconds { get; init; } = 3;

    public static StoreMode ParseMode(string text) => SettingWord.Parse("Store", text,
        ("ok", StoreMode.Ok), ("unavailable", StoreMode.Unavailable), ("slow", StoreMode.Slow), ("failing", StoreMode.Failing), ("fail", StoreMode.Failing));
}

/// <summary>
/// The desktop's store. A purchase runs through the store sheet; when the player buys, the purchase
/// record (JSON with the account tag and the developer payload) is written to the data folder and
/// only then reported, so a crash at any later point loses nothing: every inventory query reports
/// it again, signed with this install's store key, until the game consumes it. Answers come on the
/// frame thread, never inside the call. Log lines name products and counts, never tokens or records.
/// </summary>
public sealed class DesktopStore : IBillingService
{
    private readonly StoreOptions m_Options;
    private readonly OwnedPurchaseFile m_File;
    private readonly StoreSheet m_Sheet = new();
    /// <summary>
    /// Null until the first Owned call, and still null if that load failed. It is the working copy:
    /// changes are made here first and undone if the write fails.
    /// </summary>
    private List<OwnedPurchase>? m_Owned;
    /// <summary>
    /// Set once when the store file cannot be loaded and never cleared, so every later operation of
    /// this store is refused with it.
    /// </summary>
    private string? m_FileProblem;
    private Task? m_KeyLoad;
    private RSA? m_Rsa;
    private string? m_KeyProblem;
    /// <summary>
    /// Tail of the chain of file writes; each Save hangs its write on this one, so an older list
    /// cannot land on top of a newer one.
    /// </summary>
    private Task m_Writes = Task.CompletedTask;
    /// <summary>
    /// True from the offer being shown until the purchase is cancelled, saved, or its failure
    /// dismissed. Every way out of the sheet must clear it, or all further purchases are refused.
    /// </summary>
    private bool m_Buying;

    public DesktopStore(StoreOptions options)
    {
        m_Options = options;
        m_File = new OwnedPurchaseFile(options.PrivateStorage);
    }

    public event Action? BillingSupported;
    public event Action<string>? BillingNotSupported;
    public event Action<IReadOnlyList<StorePurchase>, IReadOnlyList<StoreProduct>>? QueryInventorySucceeded;
    public event Action<string>? QueryInventoryFailed;
    public event Action<string, string>? PurchaseCompleteAwaitingVerification;
    public event Action<StorePurchase>? PurchaseSucceeded;
    public event Action<string, StoreResponse>? PurchaseFailed;
    public event Action<StorePurchase>? ConsumePurchaseSucceeded;
    public event Action<string>? ConsumePurchaseFailed;

    /// <summary>The sheet (tests press its buttons).</summary>
    public StoreSheet Sheet => m_Sheet;

    /// <summary>Products owned and not consumed, oldest first.</summary>
    public IReadOnlyList<string> OwnedProducts => Owned()?.Select(p => p.ProductId).ToList() ?? [];

    private bool Slow => m_Options.Mode == StoreMode.Slow;
    /// <summary>
    /// Applies to requests that were accepted; refusals made up front use 0 and come promptly even
    /// in Slow mode.
    /// </summary>
    private double Delay => Slow ? m_Options.SlowSeconds : 0;

    public void Initialise(string publicKey)
    {
        if (Unavailable() is { } why) { Later(0, () => BillingNotSupported?.Invoke(why)); return; }
        // Starts the key load without waiting for it, so a bad key does not stop BillingSupported;
        // it shows when a query or purchase needs to sign.
        Key();
        Later(Delay, () => BillingSupported?.Invoke());
    }

    public void QueryInventory(IReadOnlyList<string> productIds)
    {
        if (Unavailable() is { } why) { Later(0, () => QueryInventoryFailed?.Invoke(why)); return; }
        var asked = productIds.ToHashSet(StringComparer.Ordinal);
        // Copied because the work below runs after this call has returned, when the caller may
        // have changed its list.
        var ids = productIds.ToArray();
        WithKey(Delay, key =>
        {
            // Read when the answer is made, not when the query was asked, so purchases added or
            // consumed meanwhile are taken into account. A product missing from the catalogue is
            // still reported here if it is owned.
            var owned = Owned()!.Where(p => asked.Contains(p.ProductId)).Select(p => Report(p, key)).ToList();
            var products = ids.Select(m_Options.Catalogue).OfType<StoreOffer>()
                .Select(o => new StoreProduct(o.ProductId, o.Name(SheetLanguage.Korean), o.Price(SheetLanguage.Korean), "")).ToList();
            Log.Info($"store: inventory of {ids.Length} products, {owned.Count} owned");
            QueryInventorySucceeded?.Invoke(owned, products);
        }, problem => QueryInventoryFailed?.Invoke(problem));
    }

    public void Purchase(string productId, string developerPayload, string accountTag)
    {
        if (Unavailable() is { } why) { Fail(why, StoreResponse.BillingUnavailable); return; }
        // Checked before the catalogue and ownership, so a second request during a purchase gets
        // DeveloperError whatever the product.
        if (m_Buying) { Fail("another purchase is in progress", StoreResponse.DeveloperError); return; }
        if (m_Options.Catalogue(productId) is not { } offer) { Fail($"the store does not sell \"{productId}\"", StoreResponse.ItemUnavailable); return; }
        // One unconsumed purchase per product is the rule that lets Consume find its purchase by
        // product id alone.
        if (Owned()!.Any(p => p.ProductId == productId)) { Fail($"\"{productId}\" is owned and not yet consumed", StoreResponse.ItemAlreadyOwned); return; }
        m_Buying = true;
        // Loads the key while the player looks at the offer, so that Buy seldom has to wait for
        // it.
        Key();
        var korean = SheetLanguage.Korean;
        m_Sheet.ShowOffer(offer, korean,
            onBuy: () => Buy(productId, developerPayload, accountTag, korean),
            onCancel: () =>
            {
                m_Sheet.Hide();
                m_Buying = false;
                Log.Info($"store: purchase of {productId} cancelled");
                Fail("the player cancelled the purchase", StoreResponse.UserCancelled);
            });
    }

    public void Consume(string productId)
    {
        if (Unavailable() is { } why) { Later(0, () => ConsumePurchaseFailed?.Invoke(why)); return; }
        if (m_Options.Mode == StoreMode.Failing) { Later(0, () => ConsumePurchaseFailed?.Invoke("the store could not consume the purchase (setting Store: failing)")); return; }
        var owned = Owned()!;
        var index = owned.FindIndex(p => p.ProductId == productId);
        if (index < 0) { Later(0, () => ConsumePurchaseFailed?.Invoke($"no owned purchase of \"{productId}\"")); return; }
        var purchase = owned[index];
        // Removed before the write because Save copies the list as it stands. A second Consume of
        // the same product during the write finds nothing and fails.
        owned.RemoveAt(index);
        Save(Delay, problem =>
        {
            if (problem is not null)
            {
                // Puts the purchase back in its old place to keep the oldest-first order. The list
                // may have shrunk during the write: with index 2 and one entry left, it goes in at
                // 1.
                Owned()!.Insert(Math.Min(index, Owned()!.Count), purchase);
                ConsumePurchaseFailed?.Invoke(problem);
                return;
            }
            Log.Info($"store: {productId} consumed");
            // The consume is already on disk, so a missing key must not turn it into a failure;
            // the purchase is then reported with an empty signature.
            WithKey(0, key => ConsumePurchaseSucceeded?.Invoke(Report(purchase, key)), _ => ConsumePurchaseSucceeded?.Invoke(Report(purchase, null)));
        });
    }

    private void Buy(string productId, string payload, string accountTag, bool korean)
    {
        m_Sheet.ShowProcessing();
        var seconds = m_Options.ProcessingSeconds + (Slow ? m_Options.SlowSeconds : 0);
        Later(seconds, () =>
        {
            if (m_Options.Mode == StoreMode.Failing)
            {
                Refuse(korean ? "결제를 완료하지 못했어요. 돈은 나가지 않았어요." : "The payment could not be completed. No money was taken.",
                    "the payment could not be completed (setting Store: failing)");
                return;
            }
            // The key is obtained before the purchase exists, so a key problem ends in Refuse with
            // nothing to undo.
            WithKey(0, key =>
            {
                var purchase = NewPurchase(productId, payload, accountTag);
                Owned()!.Add(purchase);
                Save(0, problem =>
                {
                    if (problem is not null)
                    {
                        Owned()!.Remove(purchase);
                        Refuse(korean ? "구매를 저장하지 못했어요. 돈은 나가지 않았어요." : "The purchase could not be saved. No money was taken.", problem);
                        return;
                    }
                    m_Sheet.Hide();
                    // Cleared before the events, so a handler can start buying another product at
                    // once.
                    m_Buying = false;
                    var report = Report(purchase, key);
                    Log.Info($"store: {productId} bought ({Owned()!.Count} owned)");
                    // Both events carry the same purchase: first the exact JSON with its
                    // signature, then the full report.
                    PurchaseCompleteAwaitingVerification?.Invoke(report.OriginalJson, report.Signature);
                    PurchaseSucceeded?.Invoke(report);
                });
            }, problem => Refuse(korean ? "스토어에 문제가 있어요. 돈은 나가지 않았어요." : "Something went wrong with the store. No money was taken.", problem));
        });
    }

    // The sheet says what went wrong in the player's words; the game gets the store's error.
    private void Refuse(string shown, string error)
    {
        Log.Warn($"store: purchase failed: {error}");
        // The buying flag stays set and the game hears nothing until the sheet runs this callback.
        m_Sheet.ShowFailure(shown, () =>
        {
            m_Sheet.Hide();
            m_Buying = false;
            Later(0, () => PurchaseFailed?.Invoke(error, StoreResponse.Error));
        });
    }

    private void Fail(string error, StoreResponse code) => Later(0, () => PurchaseFailed?.Invoke(error, code));

    private OwnedPurchase NewPurchase(string productId, string payload, string accountTag)
    {
        // The order number must be unique: on load, OwnedPurchaseFile counts a second entry with
        // the same OrderId as damaged.
        var order = $"DESK-{Digits(4)}-{Digits(4)}-{Digits(4)}-{Digits(5)}";
        // URL-safe Base64: 32 bytes give 44 characters, of which one is padding, so the token has
        // 43.
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var time = m_Options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // This text is stored as it is and signed again at each report, so it must not be rebuilt
        // from the fields later. An empty account tag goes in as null here but stays an empty
        // string in the record, since the loader rejects a null one.
        var json = StoreReceipt.Json(order, StoreReceipt.GamePackage, productId, time, payload, token, accountTag.Length > 0 ? accountTag : null);
        return new OwnedPurchase(order, productId, time, payload, token, accountTag, json);
    }

    /// <summary>
    /// Draws digit by digit, so leading zeros are kept and the length is exactly n.
    /// </summary>
    private static string Digits(int n) => string.Concat(Enumerable.Range(0, n).Select(_ => (char)('0' + RandomNumberGenerator.GetInt32(10))));

    private static StorePurchase Report(OwnedPurchase p, RSA? key) => new()
    {
        OrderId = p.OrderId,
        PackageName = StoreReceipt.GamePackage,
        ProductId = p.ProductId,
        PurchaseTime = p.PurchaseTime,
        DeveloperPayload = p.DeveloperPayload,
        PurchaseToken = p.PurchaseToken,
        Signature = key is null ? "" : StoreReceipt.Sign(p.OriginalJson, key),
        OriginalJson = p.OriginalJson,
    };

    /// <summary>
    /// Returns the reason to refuse, or null. After null the list is loaded, which is what the
    /// callers' Owned()! relies on.
    /// </summary>
    private string? Unavailable()
    {
        if (m_Options.Mode == StoreMode.Unavailable) return "billing is not available on this desktop (setting Store: unavailable)";
        Owned();
        return m_FileProblem;
    }

    private List<OwnedPurchase>? Owned()
    {
        // A failed load also counts as done, so the file is neither read nor logged again.
        if (m_Owned is not null || m_FileProblem is not null) return m_Owned;
        try
        {
            m_Owned = m_File.Load();
            if (m_Owned.Count > 0) Log.Info($"store: {m_Owned.Count} owned purchases waiting to be consumed");
        }
        catch (StoreFileException e)
        {
            m_FileProblem = e.Message;
            Log.Error($"store: {e.Message}");
        }
        return m_Owned;
    }

    // The whole list as it stands now goes to disk, in call order, off the frame thread; done gets the problem or null.
    private void Save(double delay, Action<string?> done)
    {
        // Copied on the calling thread, because the list can change while the write waits or runs
        // on the pool.
        var snapshot = m_Owned!.ToList();
        var queue = World.Current.Queue;
        // Runs even if the write before it failed, so one failure does not block later saves; each
        // write carries the whole list and needs nothing from the last.
        var write = m_Writes.ContinueWith(_ => m_File.Save(snapshot), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        m_Writes = write;
        write.ContinueWith(t =>
        {
            // Unwraps the task's AggregateException to the StoreFileException, whose message is
            // worded for the log and the game.
            var problem = t.Exception?.GetBaseException().Message;
            if (problem is not null) Log.Error($"store: {problem}");
            // Posted first because Later reads World.Current, which has to happen on the frame
            // thread and not on this pool thread.
            queue.Post(() => Later(delay, () => done(problem)));
        }, TaskScheduler.Default);
    }

    // The key is read (or made, on a first start) off the frame thread.
    private Task Key() => m_KeyLoad ??= Task.Run(() =>
    {
        try
        {
            var rsa = RSA.Create();
            rsa.ImportFromPem(m_Options.PrivateKeyPem());
            // Published only after the import has finished, so the frame thread sees either null
            // or a usable key.
            Volatile.Write(ref m_Rsa, rsa);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or CryptographicException)
        {
            // Recorded instead of thrown: the task completes normally and WithKey reads the text
            // afterwards. As the task is kept, a failed load is not tried again.
            m_KeyProblem = $"the store's signing key cannot be read ({e.Message})";
            Log.Error($"store: {m_KeyProblem}");
        }
    });

    // Runs on the frame thread once the signing key is ready (after the seconds), or reports why it is not.
    private void WithKey(double delay, Action<RSA> action, Action<string> failed)
    {
        // With the key at hand the delay starts now; otherwise it starts once the load ends, and a
        // failure is reported without the delay.
        if (Volatile.Read(ref m_Rsa) is { } ready) { Later(delay, () => action(ready)); return; }
        var queue = World.Current.Queue;
        Key().ContinueWith(_ => queue.Post(() =>
        {
            if (Volatile.Read(ref m_Rsa) is { } rsa) Later(delay, () => action(rsa));
            else failed(m_KeyProblem ?? "the store's signing key is not ready");
        }), TaskScheduler.Default);
    }

    /// <summary>Runs on the frame thread after the seconds (the next frame for 0), never inside the current call.</summary>
    private static void Later(double seconds, Action action)
    {
        var world = World.Current;
        if (seconds <= 0) world.Queue.Post(action);
        else world.Routines.After(seconds, action);
    }
}
