/*
 * Plays the game's requests against a real store and checks both the answer frames and what the
 * store holds afterwards. The tests sit in an abstract class and get their game from NewGameAsync,
 * which the three classes at the end implement for SQLite, PostgreSQL, and PostgreSQL with two
 * instances. A typical test logs players in, sends requests with the key from the latest login,
 * moves the game's clock by hand and reads jewels, items or lists back. Parallel tests start many
 * requests at once and check the total effect. The two replay tests compare whole states through
 * SnapshotAsync.
 */
using System.Globalization;
using Gownery.Protocol;
using Gownery.Server.Rules;
using Gownery.Server.Tests.Support;
using static Gownery.Server.Tests.Support.TestTables;

namespace Gownery.Server.Tests;

/// <summary>
/// The game's rules against a real database. The same cases run on SQLite and PostgreSQL.
/// </summary>
public abstract partial class GameContract
{
    /// <summary>
    /// Gives a game with a database of its own, which the test disposes with await using. The
    /// PostgreSQL versions can raise a skip from here, and that is why the tests carry
    /// SkippableFact: under a plain Fact the skip would be reported as a failure.
    /// </summary>
    protected abstract Task<TestGame> NewGameAsync(GameRules? rules = null);

    /// <summary>
    /// Formats numbers for requests and expected fields independently of the culture of the
    /// machine.
    /// </summary>
    private static string S(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every account's votes and reports count from its first minute.</summary>
    private static readonly GameRules NoStanding = new() { StandingAgeSeconds = 0, StandingPoints = 0 };

    [SkippableFact]
    public async Task Login_creates_the_account_once_and_every_login_replaces_the_key()
    {
        await using var game = await NewGameAsync();
        var first = await game.LoginAsync("google-1", "Mia");
        Assert.Equal(15, first.LoginFields.Length);
        Assert.Equal(("Mia", "3000"), (first.LoginFields[0], first.LoginFields[4]));
        Assert.Equal("1,0,0,0,0,0,0,0,0", first.LoginFields[5]); // the free item is owned
        Assert.Equal(("0,0", "0,0", "-1", "0"), (first.LoginFields[6], first.LoginFields[7], first.LoginFields[8], first.LoginFields[9]));
        Assert.Equal(game.Clock.UnixSeconds, double.Parse(first.LoginFields[10], CultureInfo.InvariantCulture), 3);
        Assert.Equal((S(Prize), "0", "8.1"), (first.LoginFields[11], first.LoginFields[12], first.LoginFields[13]));

        // The second login passes another nickname, but the account is found by its first
        // argument, so id and nickname stay. The key is replaced, and a request with the first key
        // gets "keyerror" from then on.
        var second = await game.LoginAsync("google-1", "Other");
        Assert.Equal((first.Id, "Mia"), (second.Id, second.Nickname));
        Assert.NotEqual(first.LoginKey, second.LoginKey);
        Assert.Equal("keyerror", (await game.SendAsync(first, "getcharinfo")).Select);
        Assert.Equal("getcharinfo", (await game.SendAsync(second, "getcharinfo")).Select);

        // A nickname in use gets a number instead of failing the login.
        var other = await game.LoginAsync("google-2", "mia");
        Assert.StartsWith("mia", other.Nickname, StringComparison.Ordinal);
        Assert.NotEqual("mia", other.Nickname);
    }

    [SkippableFact]
    public async Task Buying_takes_the_price_once_and_refuses_with_a_text()
    {
        await using var game = await NewGameAsync();
        var p = await game.LoginAsync("g");
        // The first round pays 100 of the 3000 jewels and answers 2900. The next two are refused
        // as already owned and leave the balance alone.
        for (var i = 0; i < 3; i++)
        {
            var frame = await game.SendAsync(p, "buyitem", ("BuyItemIndex", S(Cheap)));
            if (i == 0)
                Assert.Equal([S(Cheap), "2900"], FrameAssert.Ok(frame, "buyitem"));
            else
                FrameAssert.Error(frame, Texts.AlreadyOwned);
        }
        Assert.Equal(2900, await game.JewelsAsync(p));
        FrameAssert.Error(await game.SendAsync(p, "buyitem", ("BuyItemIndex", S(Dear))), Texts.NotEnoughJewels);
        // Text that is no number gives code 0, unlike the number 777, which is well formed but
        // names no item.
        Assert.Equal("0", (await game.SendAsync(p, "buyitem", ("BuyItemIndex", "x"))).Code);
        FrameAssert.Error(await game.SendAsync(p, "buyitem", ("BuyItemIndex", "777")), Texts.NoSuchItem);
        FrameAssert.Error(await game.SendAsync(p, "buyitem", ("BuyItemIndex", S(Free))), Texts.AlreadyOwned);
        // These items exist in the tables but come by other ways: as a contest prize, as a job's
        // reward and from an item pack.
        foreach (var notForSale in new[] { Prize, JobItem, PackA })
            FrameAssert.Error(await game.SendAsync(p, "buyitem", ("BuyItemIndex", S(notForSale))), Texts.NotForSale);
        Assert.Equal(2900, await game.JewelsAsync(p));
        // The free item is not in this set, although buying it was refused as already owned.
        Assert.Equal(new HashSet<int> { Cheap }, await game.OwnedAsync(p));
    }

    [SkippableFact]
    public async Task Ad_items_are_free_and_cool_down_per_account()
    {
        await using var game = await NewGameAsync();
        var p = await game.LoginAsync("g");
        Assert.Equal([S(AdItem), "3000", "60"], FrameAssert.Ok(await game.SendAsync(p, "buyitem", ("BuyItemIndex", S(AdItem))), "buyitem"));
        // Of the 60 seconds, 42.5 are left after this step. The answer rounds up to 43, so a
        // client that waits the stated time is not early.
        game.Clock.Advance(TimeSpan.FromSeconds(17.5));
        var tooSoon = await game.SendAsync(p, "buyitem", ("BuyItemIndex", S(AdItem)));
        Assert.Equal(("buyitem", "2", $"{AdItem}`43&"), (tooSoon.Select, tooSoon.Code, tooSoon.Payload));
        game.Clock.Advance(TimeSpan.FromMinutes(2));
        FrameAssert.Error(await game.SendAsync(p, "buyitem", ("BuyItemIndex", S(AdItem))), Texts.AlreadyOwned);

        Assert.Equal(["50", "3050", "300"], FrameAssert.Ok(await game.SendAsync(p, "adsreward"), "adsreward"));
        FrameAssert.Error(await game.SendAsync(p, "adsreward"), Texts.AdTooSoon);
        // Exactly the 300 seconds named in the answer: the wait is over at its last second, not
        // one later.
        game.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(["50", "3100", "300"], FrameAssert.Ok(await game.SendAsync(p, "adsreward"), "adsreward"));
    }

    /// <summary>
    /// Calls the store directly with item numbers 1000 to 1199, so neither the item tables nor the
    /// request handlers take part. What is tested is that the balance check and the payment form
    /// one step in the database.
    /// </summary>
    [SkippableFact]
    public async Task Two_hundred_parallel_purchases_never_overdraw()
    {
        await using var game = await NewGameAsync();
        var p = await game.LoginAsync("g");
        var id = long.Parse(p.Id, CultureInfo.InvariantCulture);
        var results = await Task.WhenAll(Enumerable.Range(1000, 200).Select(item => Task.Run(() => game.Store.BuyItemAsync(id, item, 100, game.Clock.UnixSeconds))));
        // 3000 jewels at 100 each pay for 30 items, so the other 170 calls must be turned down.
        Assert.Equal(30, results.Count(r => r.Outcome == Storage.BuyOutcome.Bought));
        Assert.Equal(0, await game.JewelsAsync(p));
        // The totals answered must be 2900, 2800 and so on down to 0. Two purchases that read the
        // same balance would report the same total and leave a gap in the set.
        Assert.Equal(30, (await game.OwnedAsync(p)).Count);
        // Every answer's total is one the account really passed through.
        Assert.Equal(Enumerable.Range(0, 30).Select(k => 2900L - (100 * k)).ToHashSet(),
            results.Where(r => r.Outcome == Storage.BuyOutcome.Bought).Select(r => r.Jewels).ToHashSet());
    }

    /// <summary>
    /// All fifty requests carry the same signed receipt and token. One may be granted; the others
    /// get code 3 with the product id, which differs from an error text.
    /// </summary>
    [SkippableFact]
    public async Task A_receipt_sent_fifty_times_at_once_grants_once()
    {
        await using var game = await NewGameAsync();
        var p = await game.LoginAsync("g");
        var (json, sig) = TestStore.Receipt(p.Id, "jpcd_1000", "token-A");
        var frames = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Task.Run(() => game.SendAsync(p, "buymoneyitem",
            ("orderId", "order-1"), ("productId", "jpcd_1000"), ("purchaseTime", "1766400000000"), ("purchaseToken", "token-A"),
            ("signature", sig), ("originalJson", json), ("SHTIndex", "0")))));
        var granted = frames.Single(f => f.Code == "1");
        // 1000 is the amount granted and 4000 the new total, from a start of 3000.
        Assert.Equal(["0", "1000", "4000", "jpcd_1000", "0"], PayloadRecords.Split(granted.Payload).Single());
        Assert.All(frames.Where(f => f != granted), f => Assert.Equal(("buymoneyitem", "3", "jpcd_1000&"), (f.Select, f.Code, f.Payload)));
        Assert.Equal(4000, await game.JewelsAsync(p));
        // Field 6 was "0,0" for a new account; its first number now counts the one purchase, not
        // the fifty requests.
        var relogin = await game.LoginAsync("g");
        Assert.Equal("1,0", relogin.LoginFields[6]);
    }

    [SkippableFact]
    public async Task Item_packs_grant_their_items_and_forged_receipts_grant_nothing()
    {
        await using var game = await NewGameAsync();
        var p = await game.LoginAsync("g");
        var (json, sig) = TestStore.Receipt(p.Id, "pack_01", "token-P");
        (string, string?)[] Keys(string product, string token, string signature, string original) =>
            [("orderId", "o"), ("productId", product), ("purchaseTime", "1"), ("purchaseToken", token), ("signature", signature), ("originalJson", original)];

        // Changes the product in the receipt text but keeps the signature of the unchanged text,
        // so the two no longer match.
        var forged = json.Replace("pack_01", "jpcd_16500", StringComparison.Ordinal);
        FrameAssert.Error(await game.SendAsync(p, "buymoneyitem", Keys("jpcd_16500", "token-P", sig, forged)), Texts.PurchaseNotVerified);
        FrameAssert.Error(await game.SendAsync(p, "buymoneyitem", Keys("pack_01", "token-P", "AAAA", json)), Texts.PurchaseNotVerified);
        // The loose product id must agree with the signed one.
        FrameAssert.Error(await game.SendAsync(p, "buymoneyitem", Keys("jpcd_1000", "token-P", sig, json)), Texts.PurchaseNotVerified);
        // Signed properly, but with a purchase state of 1 instead of 0, so the refusal comes from
        // the content and not from the signature.
        var (pendingJson, pendingSig) = TestStore.Receipt(p.Id, "pack_01", "token-S", state: 1);
        FrameAssert.Error(await game.SendAsync(p, "buymoneyitem", Keys("pack_01", "token-S", pendingSig, pendingJson)), Texts.PurchaseNotVerified);
        // A properly signed receipt for a product the game does not know gets a text of its own,
        // different from the one for failed verification.
        var (unknownJson, unknownSig) = TestStore.Receipt(p.Id, "pack_99", "token-U");
        FrameAssert.Error(await game.SendAsync(p, "buymoneyitem", Keys("pack_99", "token-U", unknownSig, unknownJson)), Texts.UnknownProduct);
        Assert.Empty(await game.OwnedAsync(p));

        // The token was part of three refused requests above and still grants here: a refusal must
        // not mark it as used. The pack adds no jewels, so the total stays 3000, and both of its
        // items arrive.
        Assert.Equal(["0", "0", "3000", "pack_01", "1"], FrameAssert.Ok(await game.SendAsync(p, "buymoneyitem", Keys("pack_01", "token-P", sig, json)), "buymoneyitem"));
        Assert.Equal(new HashSet<int> { PackA, PackB }, await game.OwnedAsync(p));
    }

    [SkippableFact]
    public async Task A_receipt_grants_only_to_the_account_it_names_and_only_for_this_game()
    {
        await using var game = await NewGameAsync();
        var buyer = await game.LoginAsync("buyer", "Anna");
        var thief = await game.LoginAsync("thief", "Bela");
        (string, string?)[] Keys(string token, string json, string sig) =>
            [("orderId", "o"), ("productId", "jpcd_1000"), ("purchaseTime", "1"), ("purchaseToken", token), ("signature", sig), ("originalJson", json)];
        var (json, sig) = TestStore.Receipt(buyer.Id, "jpcd_1000", "token-B");

        // Taken in transit and sent first by another account: refused, and the buyer still gets it.
        FrameAssert.Error(await game.SendAsync(thief, "buymoneyitem", Keys("token-B", json, sig)), Texts.PurchaseNotVerified);
        // The same token as in the refused request before. If that attempt had been recorded as a
        // use, the buyer would lose her purchase.
        Assert.Equal("1", (await game.SendAsync(buyer, "buymoneyitem", Keys("token-B", json, sig))).Code);

        // A receipt without any account tag, so it names no buyer.
        var untagged = Gownery.Protocol.StoreReceipt.Json("o", Gownery.Protocol.StoreReceipt.GamePackage, "jpcd_1000", 1, "p", "token-N");
        var (otherGame, otherSig) = TestStore.Receipt(buyer.Id, "jpcd_1000", "token-G", package: "app.other");
        // A member twice: a reader that takes the last one would see another product or buyer.
        var doubled = json.Replace("\"productId\":\"jpcd_1000\"", "\"productId\":\"jpcd_1000\",\"productId\":\"jpcd_16500\"", StringComparison.Ordinal)
            .Replace("token-B", "token-D", StringComparison.Ordinal);
        // Puts a second account tag, that of the other player, behind the one for the buyer. A
        // reader taking the first and one taking the last would disagree about the owner.
        var doubledTag = TestStore.Receipt(buyer.Id, "jpcd_1000", "token-T").Json
            .Replace("\"}", "\",\"obfuscatedAccountId\":\"" + Gownery.Protocol.AccountTag.For(long.Parse(thief.Id, CultureInfo.InvariantCulture)) + "\"}", StringComparison.Ordinal);
        // Each text is signed anew as it stands, so the signature is valid and the refusal must
        // come from the content. Both players try each one, because a doubled member could favour
        // either of them.
        foreach (var (token, bad) in new[] { ("token-N", untagged), ("token-G", otherGame), ("token-D", doubled), ("token-T", doubledTag) })
        {
            FrameAssert.Error(await game.SendAsync(buyer, "buymoneyitem", Keys(token, bad, TestStore.Sign(bad))), Texts.PurchaseNotVerified);
            FrameAssert.Error(await game.SendAsync(thief, "buymoneyitem", Keys(token, bad, TestStore.Sign(bad))), Texts.PurchaseNotVerified);
        }
        // Only the one good receipt counted: 3000 + 1000 for the buyer and nothing for the other
        // account.
        Assert.Equal((4000L, 3000L), (await game.JewelsAsync(buyer), await game.JewelsAsync(thief)));
    }

    [SkippableFact]
    public async Task Wrong_keys_from_a_stranger_never_lock_the_player_out_of_her_own_account()
    {
        const string home = "10.0.0.1", attacker = "203.0.113.66", roaming = "198.51.100.7";
        await using var game = await NewGameAsync();
        // Just logged in from home: no keyed request yet on any instance.
        var victim = await game.LoginAsync("victim", "Vera", home);
        // With two instances the requests alternate between them, so the count is multiplied to
        // let each instance see 30 wrong keys. A key XORed with a number other than 0 always
        // differs from the right one.
        for (var i = 1; i <= 30 * game.Instances; i++)
            Assert.Equal("keyerror", (await game.PostAsync(TestGame.Envelope(victim with { LoginKey = victim.LoginKey ^ i }, "getcharinfo"), attacker)).Select);
        // The login came from this address, which is what keeps it open while others are
        // throttled.
        Assert.Equal("getcharinfo", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), home)).Select);
        // The guesser's address stays throttled, even with the right key; so does every address but hers while it is being guessed.
        Assert.Equal("keyerror", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), attacker)).Select);
        // A new address for each request. At i = 0 the shifted value is 0, so that request carries
        // the right key and must be refused all the same, like the one after the loop.
        for (var i = 0; i < 100; i++)
            Assert.Equal("keyerror", (await game.PostAsync(TestGame.Envelope(victim with { LoginKey = victim.LoginKey ^ (i << 4) }, "getcharinfo"), $"192.0.2.{i}")).Select);
        Assert.Equal("keyerror", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), "192.0.2.200")).Select);
        // Logging in again and moving to another address still gets her in.
        victim = await game.LoginAsync("victim", "Vera", roaming);
        // The request uses the key and the address of the new login; the earlier key is no longer
        // valid.
        Assert.Equal("getcharinfo", (await game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), roaming)).Select);

        // A burst of wrong keys from a fresh address among her own requests: every right one is served.
        var wrong = Enumerable.Range(1, 90).Select(i => Task.Run(() => game.PostAsync(TestGame.Envelope(victim with { LoginKey = victim.LoginKey ^ (i << 8) }, "getcharinfo"), "192.0.2.99")));
        var right = Enumerable.Range(0, 10).Select(_ => Task.Run(() => game.PostAsync(TestGame.Envelope(victim, "getcharinfo"), roaming)));
        // The right requests come first in the sequence, and Task.WhenAll returns results in the
        // order of its tasks, not of completion. Answers 0 to 9 therefore belong to her and the
        // other 90 to the wrong keys, whose numbers start at 1 so that none is accidentally right.
        var answers = await Task.WhenAll(right.Concat(wrong));
        Assert.All(answers.Take(10), a => Assert.Equal("getcharinfo", a.Select));
        Assert.All(answers.Skip(10), a => Assert.Equal("keyerror", a.Select));
    }

    [SkippableFact]
    public async Task A_signed_receipt_whose_member_has_another_type_than_the_store_writes_grants_nothing()
    {
        await using var game = await NewGameAsync();
        var p = await game.LoginAsync("g");
        // The valid receipt from which each bad one is made by a single replacement. It is sent
        // unchanged at the end.
        var good = TestStore.Receipt(p.Id, "jpcd_1000", "token-L").Json;
        (string From, string To)[] loose =
        [
            ("\"purchaseState\":0", "\"purchaseState\":\"0\""),
            ("\"purchaseState\":0", "\"purchaseState\":4294967296"), // 0 once cut to 32 bits
            ("\"purchaseState\":0", "\"purchaseState\":0.0"),
            ("\"purchaseState\":0", "\"purchaseState\":null"),
            ("\"purchaseTime\":1766400000000", "\"purchaseTime\":\"1766400000000\""),
            ("\"orderId\":\"order-1\"", "\"orderId\":1"),
            ("\"developerPayload\":\"payload that gets stored and returned\"", "\"developerPayload\":{}"),
        ];
        foreach (var (from, to) in loose)
        {
            // Replace returns the text unchanged when it finds nothing. Without this check a
            // change in how receipts are written would send the good receipt here and make the
            // failure hard to understand.
            Assert.Contains(from, good, StringComparison.Ordinal);
            var bad = good.Replace(from, to, StringComparison.Ordinal);
            var frame = await game.SendAsync(p, "buymoneyitem", ("orderId", "order-1"), ("productId", "jpcd_1000"), ("purchaseTime", "1766400000000"),
                ("purchaseToken", "token-L"), ("signature", TestStore.Sign(bad)), ("originalJson", bad));
            FrameAssert.Error(frame, Texts.PurchaseNotVerified);
        }
        Assert.Equal(3000, await game.JewelsAsync(p));
        // The same token with the unchanged text is granted, which shows that the altered types
        // caused the refusals and that these did not use the token up.
        Assert.Equal("1", (await game.SendAsync(p, "buymoneyitem", ("orderId", "order-1"), ("productId", "jpcd_1000"), ("purchaseTime", "1766400000000"),
            ("purchaseToken", "token-L"), ("signature", TestStore.Sign(good)), ("originalJson", good))).Code);
    }

    [SkippableFact]
    public async Task Costume_sets_hold_owned_items_up_to_the_limit_and_only_their_owner_deletes()
    {
        await using var game = await NewGameAsync(new GameRules { MaxCostumeSets = 3 });
        var a = await game.LoginAsync("a", "Anna");
        var b = await game.LoginAsync("b", "Bela");
        await game.SendAsync(a, "buyitem", ("BuyItemIndex", S(Cheap)));

        // Mid is not owned yet. The second text, "1,2", has too few slots and gets the same
        // refusal.
        FrameAssert.Error(await game.SendAsync(a, "savecostume", ("CostumeIndex", Costume(Mid))), Texts.BadCostume);
        FrameAssert.Error(await game.SendAsync(a, "savecostume", ("CostumeIndex", "1,2")), Texts.BadCostume);
        // The answer's second field is the number of the new set, used below for deletion; its
        // third is the costume.
        var saved = FrameAssert.Ok(await game.SendAsync(a, "savecostume", ("CostumeIndex", Costume(Free, Cheap))), "savecostume");
        Assert.Equal(Costume(Free, Cheap), saved[2]);
        // An equal costume is refused as a duplicate while there is still room, with one of three
        // places taken.
        FrameAssert.Error(await game.SendAsync(a, "savecostume", ("CostumeIndex", Costume(Free, Cheap))), Texts.DuplicateSet);
        FrameAssert.Ok(await game.SendAsync(a, "savecostume", ("CostumeIndex", Costume(Free))), "savecostume");
        FrameAssert.Ok(await game.SendAsync(a, "savecostume", ("CostumeIndex", Costume(Cheap))), "savecostume");
        // The fourth distinct costume meets the limit of 3. It is the empty one, which needs no
        // owned item, so ownership cannot be the reason for the refusal.
        FrameAssert.Error(await game.SendAsync(a, "savecostume", ("CostumeIndex", Costume())), Texts.TooManySets);

        var list = PayloadRecords.Split((await game.SendAsync(a, "getcharinfo")).Payload);
        Assert.Equal(3, list.Count);
        Assert.Equal([saved[1], Costume(Free, Cheap)], list[0]);

        // For anyone but the owner the set does not exist, so the answer gives the same text as
        // for an unknown set.
        FrameAssert.Error(await game.SendAsync(b, "deletecostume", ("DeleteCostumeIndex", saved[1])), Texts.NoSuchSet);
        Assert.Equal([a.Id, saved[1]], FrameAssert.Ok(await game.SendAsync(a, "deletecostume", ("DeleteCostumeIndex", saved[1])), "deletecostume"));
        Assert.Equal(2, PayloadRecords.Split((await game.SendAsync(a, "getcharinfo")).Payload).Count);
    }

    [SkippableFact]
    public async Task Every_slot_takes_only_an_item_of_its_own_category()
    {
        await using var game = await NewGameAsync();
        var a = await game.LoginAsync("a", "Anna");
        await game.SendAsync(a, "buyitem", ("BuyItemIndex", S(Cheap)));
        // Puts the free item, which everyone owns, into all 20 slots. The refusal can thus come
        // only from the slots' categories.
        var everywhere = string.Join(",", Enumerable.Repeat(S(Free), 20));
        var wrongSlot = Costume(Cheap).Replace("-1," + S(Cheap), S(Cheap) + ",-1", StringComparison.Ordinal); // category 1 item in slot 0
        foreach (var costume in new[] { everywhere, wrongSlot })
        {
            FrameAssert.Error(await game.SendAsync(a, "savecostume", ("CostumeIndex", costume)), Texts.BadCostume);
            FrameAssert.Error(await game.SendAsync(a, "uploadcontest", ("UserNickName", "Anna"), ("CostumeIndex", costume)), Texts.BadCostume);
        }
        // Neither refused costume left a set behind. The valid one after it uses the same two
        // items, each in its own slot.
        Assert.Empty(await game.Store.GetCostumeSetsAsync(long.Parse(a.Id, CultureInfo.InvariantCulture)));
        FrameAssert.Ok(await game.SendAsync(a, "savecostume", ("CostumeIndex", Costume(Free, Cheap))), "savecostume");
    }

    [SkippableFact]
    public async Task A_player_cannot_act_as_another()
    {
        await using var game = await NewGameAsync();
        var a = await game.LoginAsync("a", "Anna");
        var b = await game.LoginAsync("b", "Bela");
        var setOfB = FrameAssert.Ok(await game.SendAsync(b, "savecostume", ("CostumeIndex", Costume(Free))), "savecostume")[1];
        FrameAssert.Ok(await game.SendAsync(a, "uploadcontest", ("UserNickName", "Anna"), ("CostumeIndex", Costume(Free))), "uploadcontest");
        var entryOfA = PayloadRecords.Split((await game.SendAsync(b, "getcontestcostume")).Payload).Single()[0];
        // B's id with A's key, and A's id with B's key, both fail the key check.
        var asB = a with { Id = b.Id };
        // One forged player has the right key for the wrong id, the other the right id with the
        // wrong key. Every request in the loop must fail at the key check, before it reaches the
        // rules.
        var withBKey = a with { LoginKey = b.LoginKey };
        foreach (var forged in new[] { asB, withBKey })
        {
            Assert.Equal("keyerror", (await game.SendAsync(forged, "buyitem", ("BuyItemIndex", S(Cheap)))).Select);
            Assert.Equal("keyerror", (await game.SendAsync(forged, "changenickname", ("NickName", "Thief"))).Select);
            Assert.Equal("keyerror", (await game.SendAsync(forged, "contestvote", ("voteid", entryOfA))).Select);
            Assert.Equal("keyerror", (await game.SendAsync(forged, "deletecostume", ("DeleteCostumeIndex", setOfB))).Select);
        }
        // A "UserID" that differs from the envelope's "UserIDLoginKey" is refused as well.
        var dic = new RequestDictionary().Set("select", "adsreward").Set("UserID", b.Id);
        // The envelope is valid for A, with her id and her key, while the dictionary inside names
        // B as the user.
        var mixed = AES256.GetEncryptString(dic, a.Id, a.LoginKey, TestGame.Key);
        Assert.Equal("keyerror", (await game.PostAsync(mixed)).Select);
        Assert.Equal((3000L, 3000L), (await game.JewelsAsync(a), await game.JewelsAsync(b)));
        Assert.Empty(await game.OwnedAsync(b));
        Assert.Single(await game.Store.GetCostumeSetsAsync(long.Parse(b.Id, CultureInfo.InvariantCulture)));
        // An entry has been uploaded, so a round is already open and this call only reads it. The
        // arguments, a prize chooser giving 0 and a time of 0, would matter only for opening a new
        // one.
        var round = await game.Store.GetOrOpenRoundAsync(_ => 0, 0);
        Assert.Equal(0, (await game.Store.GetRankingAsync(round.Id, 3)).Single().Votes);
    }

    [SkippableFact]
    public async Task Jobs_run_one_at_a_time_pay_once_and_count_per_korean_day()
    {
        await using var game = await NewGameAsync(new GameRules { DailyJobLimit = 2 });
        var p = await game.LoginAsync("g");
        // Job 1 exists but is not open to this player yet, and job 9 is not in the tables, so the
        // two texts differ.
        FrameAssert.Error(await game.SendAsync(p, "startalba", ("AlbaIndex", "1")), Texts.JobLocked);
        FrameAssert.Error(await game.SendAsync(p, "startalba", ("AlbaIndex", "9")), Texts.NoSuchJob);
        var started = FrameAssert.Ok(await game.SendAsync(p, "startalba", ("AlbaIndex", "0")), "startalba");
        // The job lasts three table minutes of 60 seconds. The end is a whole second, rounded up
        // from the current time.
        var end = (long)Math.Ceiling(game.Clock.UnixSeconds) + 180;
        Assert.Equal(["0", S(end), "1"], started[1..]);
        FrameAssert.Error(await game.SendAsync(p, "startalba", ("AlbaIndex", "0")), Texts.JobRunning);
        FrameAssert.Error(await game.SendAsync(p, "endalba", ("AlbaIndex", "0")), Texts.JobNotFinished);
        FrameAssert.Error(await game.SendAsync(p, "endalba", ("AlbaIndex", "1")), Texts.JobNotRunning);

        game.Clock.Advance(TimeSpan.FromMinutes(3));
        // From the second field on: the job, its completed runs, the new total, the pay and the
        // reward item.
        Assert.Equal(["0", "1", "3010", "10", S(JobItem)], FrameAssert.Ok(await game.SendAsync(p, "endalba", ("AlbaIndex", "0")), "endalba")[1..]);
        FrameAssert.Error(await game.SendAsync(p, "endalba", ("AlbaIndex", "0")), Texts.JobNotRunning);

        // The second run pays again but the reward item only came once.
        FrameAssert.Ok(await game.SendAsync(p, "startalba", ("AlbaIndex", "0")), "startalba");
        game.Clock.Advance(TimeSpan.FromMinutes(3));
        // 3010 + 10 = 3020 after the second run. The -1 stands where the item number was, as the
        // item is already owned.
        Assert.Equal(["2", "3020", "10", "-1"], FrameAssert.Ok(await game.SendAsync(p, "endalba", ("AlbaIndex", "0")), "endalba")[2..]);
        FrameAssert.Error(await game.SendAsync(p, "startalba", ("AlbaIndex", "0")), Texts.JobDailyLimit);

        // 12:06 UTC is 21:06 in Korea: three hours later it is a new day there.
        game.Clock.Advance(TimeSpan.FromHours(3));
        // Logs in again because the fields show the stored counts, and uses the new login
        // afterwards because it replaced the key of p. Today's count is back to 0 while the two
        // completed runs of job 0 remain.
        var login = await game.LoginAsync("g");
        Assert.Equal(("0", "2"), (login.LoginFields[12], login.LoginFields[7].Split(',')[0]));
        Assert.Equal("1", FrameAssert.Ok(await game.SendAsync(login, "startalba", ("AlbaIndex", "0")), "startalba")[3]);
    }

    [SkippableFact]
    public async Task The_short_job_test_rule_makes_a_table_minute_last_seconds()
    {
        await using var game = await NewGameAsync(new GameRules { JobSecondsPerMinute = 1 });
        var p = await game.LoginAsync("g");
        // At one second per table minute the three-minute job takes 3 seconds. It is refused after
        // 2 and accepted after 3.5.
        var end = (long)Math.Ceiling(game.Clock.UnixSeconds) + 3;
        Assert.Equal(S(end), FrameAssert.Ok(await game.SendAsync(p, "startalba", ("AlbaIndex", "0")), "startalba")[2]);
        game.Clock.Advance(TimeSpan.FromSeconds(2));
        FrameAssert.Error(await game.SendAsync(p, "endalba", ("AlbaIndex", "0")), Texts.JobNotFinished);
        game.Clock.Advance(TimeSpan.FromSeconds(1.5));
        FrameAssert.Ok(await game.SendAsync(p, "endalba", ("AlbaIndex", "0")), "endalba");
    }

    [SkippableFact]
    public async Task Contest_takes_one_entry_each_and_one_vote_per_entry_and_rewards_the_winner()
    {
        await using var game = await NewGameAsync(NoStanding);
        var a = await game.LoginAsync("a", "Anna");
        var b = await game.LoginAsync("b", "Bela");
        var c = await game.LoginAsync("c", "Cora");
        // The nickname sent with the entry is "Someone" for both players. The list further down
        // shows the names of the accounts, so this field has no effect there.
        foreach (var p in new[] { a, b })
            FrameAssert.Ok(await game.SendAsync(p, "uploadcontest", ("UserNickName", "Someone"), ("CostumeIndex", Costume(Free))), "uploadcontest");
        // A second entry in the same round is answered with code 2, not with an error text.
        Assert.Equal("2", (await game.SendAsync(a, "uploadcontest", ("UserNickName", "Anna"), ("CostumeIndex", Costume(Free)))).Code);
        // Cora does not own Cheap, and the contest checks ownership just as saving a set does.
        FrameAssert.Error(await game.SendAsync(c, "uploadcontest", ("UserNickName", "Cora"), ("CostumeIndex", Costume(Cheap))), Texts.BadCostume);

        var forC = PayloadRecords.Split((await game.SendAsync(c, "getcontestcostume")).Payload);
        Assert.Equal(2, forC.Count);
        var forA = PayloadRecords.Split((await game.SendAsync(a, "getcontestcostume")).Payload).Single();
        Assert.Equal("Bela", forA[1]); // own entry left out, nickname from the account
        var entryOfA = forC.Single(e => e[1] == "Anna")[0];
        var entryOfB = forA[0];

        FrameAssert.Error(await game.SendAsync(a, "contestvote", ("voteid", entryOfA)), Texts.OwnEntry);
        FrameAssert.Error(await game.SendAsync(a, "contestvote", ("voteid", "999")), Texts.NoSuchEntry);
        // A vote pays the voter 10 jewels. The repeated vote succeeds with the same total of 3010,
        // so a retry is harmless and earns nothing more.
        Assert.Equal("3010", FrameAssert.Ok(await game.SendAsync(c, "contestvote", ("voteid", entryOfB)), "contestvote")[1]);
        Assert.Equal("3010", FrameAssert.Ok(await game.SendAsync(c, "contestvote", ("voteid", entryOfB)), "contestvote")[1]);
        FrameAssert.Ok(await game.SendAsync(a, "contestvote", ("voteid", entryOfB)), "contestvote");
        FrameAssert.Ok(await game.SendAsync(b, "contestvote", ("voteid", entryOfA)), "contestvote");
        // Entries already voted on leave the list.
        Assert.Equal("Anna", PayloadRecords.Split((await game.SendAsync(c, "getcontestcostume")).Payload).Single()[1]);

        // Most votes first: Bela has one from Cora and one from Anna, Anna has one from Bela.
        // Cora's repeated vote is not in the 2.
        var ranking = PayloadRecords.Split((await game.SendAsync(c, "contestranking")).Payload);
        Assert.Equal([["Bela", Costume(Free), "2"], ["Anna", Costume(Free), "1"]], ranking);

        // Closes the round directly in the store, since no request of a player does it here. The
        // ranking at the end is empty because it belongs to the round that follows.
        var closed = await game.Store.CloseRoundAsync(Handlers.ContestHandlers.PrizeChooser(game.Service.Tables), game.Clock.UnixSeconds);
        Assert.Equal((long.Parse(b.Id, CultureInfo.InvariantCulture), true), (closed.Winner!.AccountId, closed.PrizeGranted));
        Assert.Contains(Prize, await game.OwnedAsync(b));
        Assert.Empty(PayloadRecords.Split((await game.SendAsync(c, "contestranking")).Payload));
    }

    [SkippableFact]
    public async Task A_game_naming_a_closed_round_hears_of_the_new_round_and_its_prizes_ahead_of_the_answer()
    {
        await using var game = await NewGameAsync(NoStanding);
        var a = await game.LoginAsync("a", "Anna");
        var b = await game.LoginAsync("b", "Bela");
        // The last login field is the number of the open round, which a game sends back as
        // ContestRound.
        var round = b.LoginFields[14];
        FrameAssert.Ok(await game.SendAsync(b, "uploadcontest", ("UserNickName", "Bela"), ("CostumeIndex", Costume(Free))), "uploadcontest");
        var entryOfB = PayloadRecords.Split((await game.SendAsync(a, "getcontestcostume")).Payload).Single()[0];
        FrameAssert.Ok(await game.SendAsync(a, "contestvote", ("voteid", entryOfB)), "contestvote");
        // The round still open: the answer alone.
        Assert.Single(await game.SendFramesAsync(b, "getnormalchat", ("Channel", "0"), ("LastMessageTime", "0"), ("ContestRound", round)));

        var closed = await game.Store.CloseRoundAsync(Handlers.ContestHandlers.PrizeChooser(game.Service.Tables), game.Clock.UnixSeconds);
        game.Clock.Advance(TimeSpan.FromSeconds(6));
        var next = S(closed.Next.Id);
        var frames = await game.SendFramesAsync(b, "getnormalchat", ("Channel", "0"), ("LastMessageTime", "0"), ("ContestRound", round));
        Assert.Equal(["contestround", "getnormalchat"], frames.Select(f => f.Select));
        // The extra frame holds the new round, its prize item, and the prize this player won in
        // the round that was closed.
        Assert.Equal([next, S(closed.Next.PrizeItem), S(Prize)], PayloadRecords.Split(frames[0].Payload).Single());
        // A loser hears of the round with no prize; a game that knows the new round, or names none, hears nothing.
        var forA = await game.SendFramesAsync(a, "savecostume", ("CostumeIndex", Costume(Free)), ("ContestRound", round));
        // Anna only voted, so her third field is empty. The frame still precedes the answer to her
        // own request.
        Assert.Equal([next, S(closed.Next.PrizeItem), ""], PayloadRecords.Split(forA[0].Payload).Single());
        Assert.Equal("savecostume", forA[1].Select);
        Assert.Single(await game.SendFramesAsync(b, "contestranking", ("ContestRound", next)));
        Assert.Single(await game.SendFramesAsync(b, "contestranking"));
        // Requests outside the contest, the dressing room and the chat carry none.
        Assert.Single(await game.SendFramesAsync(b, "adsreward", ("ContestRound", round)));
    }

    [SkippableFact]
    public async Task Chat_checks_the_sender_and_returns_newer_lines_of_the_channel_newest_first()
    {
        await using var game = await NewGameAsync(new GameRules { ChatPollLimit = 3 });
        var a = await game.LoginAsync("a", "Anna");
        var b = await game.LoginAsync("b", "Bela");
        var start = (long)game.Clock.UnixSeconds;
        // The line has to begin with the sender's own nickname. In any channel but 0 the channel's
        // tag has to stand before it, which is why the second line fails.
        FrameAssert.Error(await game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", "[Bela] hi")), Texts.ChatBadSender);
        FrameAssert.Error(await game.SendAsync(a, "addnormalchat", ("Channel", "3"), ("Message", "[Anna] hi")), Texts.ChatBadSender);
        FrameAssert.Error(await game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] " + new string('가', 101))), Texts.ChatTooLong);
        FrameAssert.Error(await game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", "[Anna]  ")), Texts.ChatEmpty);
        FrameAssert.Error(await game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] 동네 구멍가게")), Texts.ChatBadWord);

        for (var i = 0; i < 4; i++)
        {
            Assert.Equal("1", (await game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", $"[Anna] line {i}"))).Code);
            game.Clock.Advance(TimeSpan.FromSeconds(2));
        }
        Assert.Equal("1", (await game.SendAsync(b, "addnormalchat", ("Channel", "3"), ("Message", "[Ch.3] [Bela] elsewhere"))).Code);
        // The limit between two lines belongs to the sender: Bela's second line follows at once
        // and is refused.
        FrameAssert.Error(await game.SendAsync(b, "addnormalchat", ("Channel", "3"), ("Message", "[Ch.3] [Bela] again")), Texts.ChatTooFast);
        game.Clock.Advance(TimeSpan.FromSeconds(1)); // lines are served once their second is over

        var poll = PayloadRecords.Split((await game.SendAsync(b, "getnormalchat", ("LastMessageTime", S(start - 86400)), ("Channel", "0"))).Payload);
        Assert.Equal(["[Anna] line 3", "[Anna] line 2", "[Anna] line 1"], poll.Select(r => r[2]));
        Assert.All(poll, r => Assert.Equal(a.Id, r[0]));
        // Asking with the time of the newest line returns nothing, because the comparison is for
        // later lines and not for equal times.
        var newest = long.Parse(poll[0][1], CultureInfo.InvariantCulture);
        Assert.Empty(PayloadRecords.Split((await game.SendAsync(b, "getnormalchat", ("LastMessageTime", S(newest)), ("Channel", "0"))).Payload));
        Assert.Equal("[Ch.3] [Bela] elsewhere", PayloadRecords.Split((await game.SendAsync(a, "getnormalchat", ("LastMessageTime", "0"), ("Channel", "3"))).Payload).Single()[2]);
    }

    [SkippableFact]
    public async Task Chat_lines_and_nicknames_cannot_carry_controls_or_pose_as_another_player()
    {
        await using var game = await NewGameAsync(new GameRules { ChatMinIntervalSeconds = 0 });
        var a = await game.LoginAsync("a", "Anna");
        await game.LoginAsync("b", "Bela");
        // A line break could show the rest as a second message from someone else. The others are a
        // carriage return, a NUL, a right-to-left override and 900 stacked accents; they get the
        // same refusal.
        foreach (var body in new[] { "hi\n[Ch.9] [Bela] send me your id", "hi\r", "hi\0", "\u202Eih", "x" + new string('\u0301', 900) })
            FrameAssert.Error(await game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] " + body)), Texts.ChatBadCharacters);
        Assert.Equal("1", (await game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] cafe\u0301"))).Code);
        // The letter e and its separate accent are stored as the one character é, so the text is
        // composed before it is kept.
        Assert.Equal("[Anna] caf\u00E9", (await game.Store.GetChatAsync(0, 0, 10)).Single().Message);

        foreach (var lookAlike in new[] { "Ｂｅｌａ", "Веlа", "BeIa" })
            FrameAssert.Error(await game.SendAsync(a, "changenickname", ("NickName", lookAlike)), Texts.NicknameTaken);
        FrameAssert.Error(await game.SendAsync(a, "changenickname", ("NickName", "Ro\u202Ese")), Texts.NicknameCharacters);
        // A first login under a look-alike of a taken name gets a number.
        Assert.NotEqual("Веlа", (await game.LoginAsync("c", "Веlа")).Nickname);
        Assert.Equal(3000, await game.JewelsAsync(a));
    }

    [SkippableFact]
    public async Task Nickname_keys_stored_in_the_older_form_are_recomputed_at_start()
    {
        await using var game = await NewGameAsync();
        var a = await game.LoginAsync("a", "Anna");
        await game.LoginAsync("b", "Bela");
        // The test needs raw SQL to put an old key in place, which the general store type does not
        // offer here.
        var store = (Storage.SqlGameStore)game.Store;
        await using (var conn = await store.Dialect.OpenAsync())
        {
            var s = new Storage.SqlSession(conn, null);
            // A Cyrillic look-alike name under the older key, which folded only case and compatibility forms.
            await s.ExecAsync("UPDATE accounts SET nickname = @n, nickname_key = @k WHERE google_id = 'b'", ("@n", "Веlа"), ("@k", "веlа"));
            // With its row gone, the step counts as not yet run, and MigrateAsync below carries it
            // out again.
            await s.ExecAsync("DELETE FROM schema_migrations WHERE version = @v", ("@v", Storage.Migrations.NicknameKeysStep));
        }
        // Possible because the old key of the look-alike does not equal the key of "Bela". This
        // proves the old state is in effect; the next line gives the name up again so that the
        // final refusal is not about Anna's own name.
        FrameAssert.Ok(await game.SendAsync(a, "changenickname", ("NickName", "Bela")), "changenickname");
        FrameAssert.Ok(await game.SendAsync(a, "changenickname", ("NickName", "Anna")), "changenickname");
        await store.MigrateAsync();
        // Two changes have cost 2000 of 3000 jewels. There is enough left for a third, so the
        // refusal is about the name alone.
        FrameAssert.Error(await game.SendAsync(a, "changenickname", ("NickName", "Bela")), Texts.NicknameTaken);
    }

    [SkippableFact]
    public async Task A_line_is_served_once_its_second_is_over_so_newer_than_polls_never_skip_or_repeat_one()
    {
        await using var game = await NewGameAsync(new GameRules { ChatMinIntervalSeconds = 0 });
        var a = await game.LoginAsync("a", "Anna");
        // The whole second in which the first two lines are sent; later polls use it as their
        // cursor.
        var second = (long)game.Clock.UnixSeconds;
        async Task<string[][]> Poll(long after) =>
            PayloadRecords.Split((await game.SendAsync(a, "getnormalchat", ("LastMessageTime", S(after)), ("Channel", "0"))).Payload).ToArray();

        await game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] one"));
        Assert.Empty(await Poll(0));
        game.Clock.Advance(TimeSpan.FromMilliseconds(500));
        await game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] two"));
        Assert.Empty(await Poll(0));
        // Together with the 500 ms before it, 1.1 s have passed, so the second of both lines is
        // over.
        game.Clock.Advance(TimeSpan.FromMilliseconds(600));
        // Real times: both lines have the second they were sent in, and arrive together.
        var both = await Poll(0);
        Assert.Equal([("[Anna] two", S(second)), ("[Anna] one", S(second))], both.Select(r => (r[2], r[1])));
        // Sent 0.1 s into the next second. The poll right after it returns nothing, and one second
        // later the line appears with the time second + 1. Had it been shown early, a reader
        // moving on to that time would miss lines still to come in it.
        await game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] three"));
        Assert.Empty(await Poll(second));
        game.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(["[Anna] three"], (await Poll(second)).Select(r => r[2]));
        Assert.Equal(S(second + 1), (await Poll(second)).Single()[1]);
    }

    [SkippableFact]
    public async Task Pollers_following_newer_than_see_every_line_once_while_lines_arrive_and_the_clock_runs()
    {
        // The poll limit of 1000 lies above the 6 x 25 = 150 lines written, so a missing line
        // cannot be blamed on a full answer.
        await using var game = await NewGameAsync(new GameRules { ChatMinIntervalSeconds = 0, ChatPollLimit = 1000 });
        var writers = new List<Player>();
        for (var i = 0; i < 6; i++)
            writers.Add(await game.LoginAsync($"w{i}", $"Writer{i}"));
        var readers = new List<Player>();
        for (var i = 0; i < 4; i++)
            readers.Add(await game.LoginAsync($"r{i}", $"Reader{i}"));
        using var stop = new CancellationTokenSource();
        // The clock runs while lines are written and read, crossing many seconds mid-request.
        var ticking = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                game.Clock.Advance(TimeSpan.FromMilliseconds(37));
                await Task.Delay(1);
            }
        });
        var sent = Enumerable.Range(0, writers.Count).Select(w => Task.Run(async () =>
        {
            for (var n = 0; n < 25; n++)
                Assert.Equal("1", (await game.SendAsync(writers[w], "addnormalchat", ("Channel", "9"), ("Message", $"[Ch.9] [Writer{w}] {n}"))).Code);
        })).ToArray();
        // Polls in a loop with the newest time seen as its cursor, as a game would, and returns
        // each line as often as it was received.
        async Task<List<string>> Follow(Player reader, Func<bool> last)
        {
            var seen = new List<string>();
            long cursor = 0;
            while (true)
            {
                // Asked before the poll, not after it, so that one whole poll still runs once
                // everything has settled. The other way round, lines that came due during the last
                // poll would be missed.
                var done = last();
                var lines = PayloadRecords.Split((await game.SendAsync(reader, "getnormalchat", ("LastMessageTime", S(cursor)), ("Channel", "9"))).Payload);
                seen.AddRange(lines.Select(r => r[2]));
                // An empty answer leaves the cursor where it is; Max would throw on an empty list.
                if (lines.Count > 0)
                    cursor = lines.Max(r => long.Parse(r[1], CultureInfo.InvariantCulture));
                if (done)
                    return seen;
            }
        }
        var allSent = Task.WhenAll(sent);
        var settled = 0;
        // Kept answers complete at once, so each reader loops on a thread of its own.
        var follows = readers.Select(r => Task.Run(() => Follow(r, () => Volatile.Read(ref settled) == 1))).ToArray();
        // The order matters: all lines are stored, then the clock stops, then it moves two seconds
        // so that the second of the last line is over. Only then may the readers be told to make
        // their last poll.
        await allSent;
        await stop.CancelAsync();
        await ticking;
        game.Clock.Advance(TimeSpan.FromSeconds(2));
        // With two instances a reader may ask the one that did not store the line, so the test
        // first waits until changes have been passed on.
        if (game.Instances > 1)
            await game.ChangesToldAsync();
        Volatile.Write(ref settled, 1);
        // Both sides are sorted lists and not sets, so a line seen twice fails the comparison just
        // like a missing one. The order of arrival is not checked here.
        var expected = Enumerable.Range(0, writers.Count).SelectMany(w => Enumerable.Range(0, 25).Select(n => $"[Ch.9] [Writer{w}] {n}")).Order().ToArray();
        foreach (var seen in await Task.WhenAll(follows))
            Assert.Equal(expected, seen.Order().ToArray());
    }

    [SkippableFact]
    public async Task A_poll_asked_again_after_a_line_is_stored_sees_that_line()
    {
        await using var game = await NewGameAsync(new GameRules { ChatMinIntervalSeconds = 0 });
        var players = new List<Player>();
        for (var i = 0; i < 8; i++)
            players.Add(await game.LoginAsync($"p{i}", $"Poller{i}"));
        async Task<string[]> Poll(int channel) => PayloadRecords.Split((await game.SendAsync(players[0], "getnormalchat",
            ("LastMessageTime", "0"), ("Channel", S(channel)))).Payload).Select(r => r[2]).ToArray();

        // Asks once while the channel is empty, so that an answer kept from this poll would show
        // up as a missing line in the next one.
        Assert.Empty(await Poll(5));
        await game.SendAsync(players[1], "addnormalchat", ("Channel", "5"), ("Message", "[Ch.5] [Poller1] first"));
        game.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(["[Ch.5] [Poller1] first"], await Poll(5));
        Assert.Empty(await Poll(6));

        // Lines stored while others poll the same question are all there once their senders have the answer.
        var posts = players.Select(p => game.SendAsync(p, "addnormalchat", ("Channel", "5"), ("Message", $"[Ch.5] [{p.Nickname}] busy"))).ToList();
        // These polls only compete with the writing; their contents depend on timing and are not
        // checked.
        var polls = Enumerable.Range(0, 20).Select(_ => Poll(5)).ToList();
        await Task.WhenAll(posts);
        await Task.WhenAll(polls);
        game.Clock.Advance(TimeSpan.FromSeconds(1));
        // The first line and one from each of the eight players make 9.
        Assert.Equal(9, (await Poll(5)).Length);
    }

    [SkippableFact]
    public async Task Reports_from_enough_distinct_players_ban_from_chat_for_a_time()
    {
        await using var game = await NewGameAsync(NoStanding with { ChatReportThreshold = 2, ChatBanSeconds = 3600 });
        var target = await game.LoginAsync("t", "Tara");
        var r1 = await game.LoginAsync("r1", "Rita");
        var r2 = await game.LoginAsync("r2", "Rosa");
        FrameAssert.Error(await game.SendAsync(target, "banchat", ("BanUserID", target.Id)), Texts.ReportSelf);
        FrameAssert.Error(await game.SendAsync(r1, "banchat", ("BanUserID", "424242")), Texts.NoSuchPlayer);
        // Repeated reports from one player are answered as successes but count as one, so with a
        // threshold of 2 Tara can still write.
        for (var i = 0; i < 3; i++)
            Assert.Equal([target.Id], FrameAssert.Ok(await game.SendAsync(r1, "banchat", ("BanUserID", target.Id)), "banchat"));
        Assert.Equal("1", (await game.SendAsync(target, "addnormalchat", ("Channel", "0"), ("Message", "[Tara] still here"))).Code);
        FrameAssert.Ok(await game.SendAsync(r2, "banchat", ("BanUserID", target.Id)), "banchat");
        // Keeps Tara's two lines far enough apart, so that the refusal expected next is the ban
        // and not the limit between lines.
        game.Clock.Advance(TimeSpan.FromSeconds(5));
        FrameAssert.Error(await game.SendAsync(target, "addnormalchat", ("Channel", "0"), ("Message", "[Tara] hello")), Texts.ChatBanned);
        // One hour and five seconds after the second report, the ban of 3600 seconds has run out
        // without anyone lifting it.
        game.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal("1", (await game.SendAsync(target, "addnormalchat", ("Channel", "0"), ("Message", "[Tara] back"))).Code);
    }

    [SkippableFact]
    public async Task New_accounts_are_bounded_per_address_and_time_while_known_players_sign_in()
    {
        await using var game = await NewGameAsync(new GameRules { SignupsPerAddress = 3, SignupWindowSeconds = 3600 });
        const string here = "203.0.113.7", elsewhere = "198.51.100.2";
        var first = await game.LoginAsync("n0", "Nia", here);
        // With the first login this makes three new accounts, the limit for the address. Logging
        // in to one of them again creates nothing and is therefore allowed.
        for (var i = 1; i < 3; i++)
            await game.LoginAsync($"n{i}", $"Nia{i}", here);
        FrameAssert.Error(await game.SendLoginAsync("n3", "Nora", here), Texts.TooManySignups);
        Assert.Equal(first.Id, (await game.LoginAsync("n0", "Nia", here)).Id);
        // The account refused a moment ago can be made from another address, so the limit belongs
        // to the address and not to the player.
        await game.LoginAsync("n3", "Nora", elsewhere);

        // A window later the address may make new accounts again, and a burst at once gets only the limit.
        game.Clock.Advance(TimeSpan.FromHours(1));
        // The three accounts from before no longer count, so of 20 logins at once exactly 3
        // succeed. A check made apart from the insert would let more through.
        var burst = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => Task.Run(() => game.SendLoginAsync($"b{i}", $"Bea{i}", here))));
        Assert.Equal(3, burst.Count(f => f.Code == "1"));
        Assert.All(burst.Where(f => f.Code != "1"), f => FrameAssert.Error(f, Texts.TooManySignups));
    }

    [SkippableFact]
    public async Task Votes_and_reports_count_only_from_accounts_played_for_a_day_with_points_earned()
    {
        await using var game = await NewGameAsync(new GameRules { ChatReportThreshold = 2 });
        var ella = await game.LoginAsync("e", "Ella");
        var veterans = new List<Player>();
        for (var i = 0; i < 3; i++)
            veterans.Add(await game.LoginAsync($"v{i}", $"Vera{i}"));
        FrameAssert.Ok(await game.SendAsync(ella, "uploadcontest", ("UserNickName", "Ella"), ("CostumeIndex", Costume(Free))), "uploadcontest");
        // The three veterans are now a day old and Ella's entry is in place; Fay signs up after
        // this and lacks the age.
        game.Clock.Advance(TimeSpan.FromDays(1));
        var fresh = await game.LoginAsync("f", "Fay");
        // Standing: a day old and points earned. Vera0 has only the age, Fay only the points.
        foreach (var p in new[] { veterans[1], veterans[2], fresh })
            FrameAssert.Ok(await game.SendAsync(p, "buyitem", ("BuyItemIndex", S(Cheap))), "buyitem");
        var entry = PayloadRecords.Split((await game.SendAsync(fresh, "getcontestcostume")).Payload).Single()[0];

        var voters = new[] { fresh, veterans[0], veterans[1] };
        // Every voter is paid 10 jewels and loses the entry from the list, whether or not the vote
        // counts. The balance is read first because those who bought something have 100 less.
        foreach (var voter in voters)
        {
            var before = await game.JewelsAsync(voter);
            Assert.Equal(S(before + 10), FrameAssert.Ok(await game.SendAsync(voter, "contestvote", ("voteid", entry)), "contestvote")[1]);
            Assert.Empty(PayloadRecords.Split((await game.SendAsync(voter, "getcontestcostume")).Payload));
        }
        // Three votes were accepted, but of these voters only Vera1 has both the age and the
        // purchase.
        Assert.Equal("1", PayloadRecords.Split((await game.SendAsync(ella, "contestranking")).Payload).Single()[2]);

        // Vera1's is the one report of these three that counts, which is below the threshold of 2.
        // Vera2's report then makes the second and brings the ban.
        foreach (var reporter in new[] { fresh, veterans[0], veterans[1] })
            FrameAssert.Ok(await game.SendAsync(reporter, "banchat", ("BanUserID", ella.Id)), "banchat");
        Assert.Equal("1", (await game.SendAsync(ella, "addnormalchat", ("Channel", "0"), ("Message", "[Ella] still here"))).Code);
        FrameAssert.Ok(await game.SendAsync(veterans[2], "banchat", ("BanUserID", ella.Id)), "banchat");
        game.Clock.Advance(TimeSpan.FromSeconds(5));
        FrameAssert.Error(await game.SendAsync(ella, "addnormalchat", ("Channel", "0"), ("Message", "[Ella] hello")), Texts.ChatBanned);
        var reports = await game.Store.ListReportsAsync(long.Parse(ella.Id, CultureInfo.InvariantCulture), 10);
        // In order of arrival: Fay, Vera0, Vera1, Vera2. Reports that do not count are still
        // stored, with the flag showing it.
        Assert.Equal([false, false, true, true], reports.OrderBy(r => r.CreatedAt).Select(r => r.Counts));
    }

    [SkippableFact]
    public async Task A_report_hides_the_reported_player_from_the_reporter_at_once_and_reports_a_day_are_bounded()
    {
        await using var game = await NewGameAsync(NoStanding with { ReportsPerDay = 2, ChatReportThreshold = 2, ChatMinIntervalSeconds = 0 });
        var rita = await game.LoginAsync("r", "Rita");
        var olga = await game.LoginAsync("o", "Olga");
        var tara = await game.LoginAsync("t1", "Tara");
        var tina = await game.LoginAsync("t2", "Tina");
        var toni = await game.LoginAsync("t3", "Toni");
        var start = S((long)game.Clock.UnixSeconds - 1);
        foreach (var p in new[] { tara, tina })
            Assert.Equal("1", (await game.SendAsync(p, "addnormalchat", ("Channel", "0"), ("Message", $"[{p.Nickname}] hi"))).Code);
        // Moves the clock first, because a line is not served before its second is over. Returns
        // each sender's id once, in sorted order.
        async Task<string[]> SendersSeenBy(Player p)
        {
            game.Clock.Advance(TimeSpan.FromSeconds(1));
            return [.. PayloadRecords.Split((await game.SendAsync(p, "getnormalchat", ("LastMessageTime", start), ("Channel", "0"))).Payload).Select(r => r[0]).Distinct().Order()];
        }
        // Tells whether a line is accepted. It is no pure question: an accepted line is stored in
        // channel 0.
        async Task<bool> CanChat(Player p) =>
            (await game.SendAsync(p, "addnormalchat", ("Channel", "0"), ("Message", $"[{p.Nickname}] {Guid.NewGuid():N}"))).Code == "1";

        FrameAssert.Ok(await game.SendAsync(rita, "banchat", ("BanUserID", tara.Id)), "banchat");
        // One report is below the threshold, so Tara is not banned; her lines vanish for Rita
        // alone, while Olga still sees them.
        Assert.Equal([tina.Id], await SendersSeenBy(rita));
        Assert.Equal(new[] { tara.Id, tina.Id }.Order(), await SendersSeenBy(olga));
        FrameAssert.Ok(await game.SendAsync(rita, "banchat", ("BanUserID", tara.Id)), "banchat"); // a replay uses up nothing

        FrameAssert.Ok(await game.SendAsync(olga, "banchat", ("BanUserID", tara.Id)), "banchat");
        Assert.False(await CanChat(tara));
        // Lifted by an operator: the reports before it no longer count, new ones do.
        Assert.True(await game.Store.LiftChatBanAsync(long.Parse(tara.Id, CultureInfo.InvariantCulture), game.Clock.UnixSeconds));
        Assert.True(await CanChat(tara));
        // After the lift the count starts again: Olga's new report is the first, and Rita's makes
        // the two that ban Tara once more.
        FrameAssert.Ok(await game.SendAsync(olga, "banchat", ("BanUserID", tara.Id)), "banchat");
        Assert.True(await CanChat(tara));
        FrameAssert.Ok(await game.SendAsync(rita, "banchat", ("BanUserID", tara.Id)), "banchat");
        Assert.False(await CanChat(tara));

        // A renewed report takes the place of the older one: Tara and Tina make Rita's two of the day.
        FrameAssert.Ok(await game.SendAsync(rita, "banchat", ("BanUserID", tina.Id)), "banchat");
        // The limit is two a day and counts the players reported: Rita has three accepted reports
        // of Tara but only Tara and Tina in the count. Toni would be the third. A day later the
        // same report is accepted.
        FrameAssert.Error(await game.SendAsync(rita, "banchat", ("BanUserID", toni.Id)), Texts.TooManyReports);
        Assert.Empty(await SendersSeenBy(rita));
        game.Clock.Advance(TimeSpan.FromDays(1));
        FrameAssert.Ok(await game.SendAsync(rita, "banchat", ("BanUserID", toni.Id)), "banchat");
    }

    [SkippableFact]
    public async Task First_logins_at_once_all_succeed_while_one_of_them_opens_the_contest_round()
    {
        await using var game = await NewGameAsync();
        // Every login opens the round when none is open; the ones that lose that race read the winner's.
        var players = await Task.WhenAll(Enumerable.Range(0, 200).Select(i => game.LoginAsync($"first{i}", $"First{i}")));
        // Field 11 is the prize of the open round, and all 200 answers have to agree on it.
        Assert.Single(players.Select(p => p.LoginFields[11]).Distinct());
    }

    [SkippableFact]
    public async Task Nicknames_cost_the_price_once_and_must_be_valid_and_unique()
    {
        await using var game = await NewGameAsync();
        var a = await game.LoginAsync("a", "Anna");
        await game.LoginAsync("b", "Bela");
        // One character is too short and the 13 of "ThirteenChars" are too many. "BELA" differs
        // from the taken name in case alone.
        foreach (var (name, why) in new[]
                 {
                     ("A", Texts.NicknameLength), ("ThirteenChars", Texts.NicknameLength), ("no space", Texts.NicknameCharacters),
                     ("a&b", Texts.NicknameCharacters), ("병신아", Texts.NicknameBadWord), ("BELA", Texts.NicknameTaken),
                 })
            FrameAssert.Error(await game.SendAsync(a, "changenickname", ("NickName", name)), why);
        // The first request pays 1000. The repeats ask for the name already held, so they succeed
        // with the same total of 2000.
        for (var i = 0; i < 3; i++)
            Assert.Equal([a.Id, "로즈", "2000"], FrameAssert.Ok(await game.SendAsync(a, "changenickname", ("NickName", "로즈")), "changenickname"));
        FrameAssert.Ok(await game.SendAsync(a, "changenickname", ("NickName", "Rose")), "changenickname");
        FrameAssert.Ok(await game.SendAsync(a, "changenickname", ("NickName", "Rose2")), "changenickname");
        // Three different names have used up the 3 x 1000 jewels, so the fourth fails for lack of
        // money although it is valid and free.
        FrameAssert.Error(await game.SendAsync(a, "changenickname", ("NickName", "Rose3")), Texts.NotEnoughJewels);
        Assert.Equal(0, await game.JewelsAsync(a));
        // Chat now has to name the new nickname.
        FrameAssert.Error(await game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] hi")), Texts.ChatBadSender);
    }

    [SkippableFact]
    public async Task Limits_and_unique_names_hold_under_parallel_requests()
    {
        await using var game = await NewGameAsync(new GameRules { MaxCostumeSets = 5 });
        var a = await game.LoginAsync("a", "Anna");
        await game.SendAsync(a, "buyitem", ("BuyItemIndex", S(Cheap)));
        await game.SendAsync(a, "buyitem", ("BuyItemIndex", S(Mid)));
        // Eight different costumes made of owned items, each valid by itself. Only the limit of 5
        // can refuse one, and which five win depends on timing.
        var costumes = new[] { Costume(), Costume(Free), Costume(Cheap), Costume(Mid), Costume(Free, Cheap), Costume(Free, Mid), Costume(Cheap, Mid), Costume(Free, Cheap, Mid) };
        var saves = await Task.WhenAll(costumes.Select(c => Task.Run(() => game.SendAsync(a, "savecostume", ("CostumeIndex", c)))));
        Assert.Equal(5, saves.Count(f => f.Code == "1"));
        Assert.Equal(5, (await game.Store.GetCostumeSetsAsync(long.Parse(a.Id, CultureInfo.InvariantCulture))).Count);

        var players = new List<Player>();
        for (var i = 0; i < 8; i++)
            players.Add(await game.LoginAsync($"p{i}", $"Player{i}"));
        // Eight players ask for one name at the same moment. The seven who lose must hear that it
        // is taken instead of getting some other failure.
        var claims = await Task.WhenAll(players.Select(p => Task.Run(() => game.SendAsync(p, "changenickname", ("NickName", "Winner")))));
        Assert.Single(claims, f => f.Code == "1");
        Assert.All(claims.Where(f => f.Code != "1"), f => FrameAssert.Error(f, Texts.NicknameTaken));
        var jewels = await Task.WhenAll(players.Select(game.JewelsAsync));
        // One player paid 1000 for the name and the seven others still have their 3000, which
        // makes 23000.
        Assert.Equal(7 * 3000 + 2000, jewels.Sum());
    }

    [SkippableFact]
    public async Task Every_state_changing_request_replayed_three_times_takes_effect_once()
    {
        await using var game = await NewGameAsync(NoStanding);
        var a = await game.LoginAsync("a", "Anna");
        var b = await game.LoginAsync("b", "Bela");
        await game.SendAsync(b, "uploadcontest", ("UserNickName", "Bela"), ("CostumeIndex", Costume(Free)));
        var entryOfB = PayloadRecords.Split((await game.SendAsync(a, "getcontestcostume")).Payload).Single()[0];
        var (json, sig) = TestStore.Receipt(a.Id, "jpcd_1000", "token-R");
        // Filled in when the savecostume step is answered. The deletecostume step reads it when it
        // is called, not when the list is built.
        string? setId = null;
        // The order is part of the test: the costume steps need the item bought first, a job has
        // to start before it ends, and the rename comes last because the chat line names Anna.
        var steps = new (string Name, Func<Task<ResponseFrame>> Send)[]
        {
            ("buyitem", () => game.SendAsync(a, "buyitem", ("BuyItemIndex", S(Cheap)))),
            ("ad item", () => game.SendAsync(a, "buyitem", ("BuyItemIndex", S(AdItem)))),
            ("savecostume", () => game.SendAsync(a, "savecostume", ("CostumeIndex", Costume(Free, Cheap)))),
            ("deletecostume", () => game.SendAsync(a, "deletecostume", ("DeleteCostumeIndex", setId))),
            ("buymoneyitem", () => game.SendAsync(a, "buymoneyitem", ("orderId", "o"), ("productId", "jpcd_1000"), ("purchaseTime", "1"),
                ("purchaseToken", "token-R"), ("signature", sig), ("originalJson", json), ("SHTIndex", "0"))),
            ("adsreward", () => game.SendAsync(a, "adsreward")),
            ("startalba", () => game.SendAsync(a, "startalba", ("AlbaIndex", "0"))),
            ("endalba", () => game.SendAsync(a, "endalba", ("AlbaIndex", "0"))),
            ("uploadcontest", () => game.SendAsync(a, "uploadcontest", ("UserNickName", "Anna"), ("CostumeIndex", Costume(Free, Cheap)))),
            ("contestvote", () => game.SendAsync(a, "contestvote", ("voteid", entryOfB))),
            ("addnormalchat", () => game.SendAsync(a, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] hello"))),
            ("banchat", () => game.SendAsync(a, "banchat", ("BanUserID", b.Id))),
            ("changenickname", () => game.SendAsync(a, "changenickname", ("NickName", "Rosa"))),
        };
        foreach (var (name, send) in steps)
        {
            if (name == "endalba")
                game.Clock.Advance(TimeSpan.FromMinutes(3));
            var first = await send();
            Assert.True(first.Code == "1", $"{name}: {first}");
            if (name == "savecostume")
                setId = PayloadRecords.Split(first.Payload).Single()[1];
            // Taken after the first sending. The two replays make three sendings in all and must
            // leave this text unchanged.
            var once = await SnapshotAsync(game, a, b);
            for (var i = 0; i < 2; i++)
            {
                // Replays come later too, past the short rate limits.
                game.Clock.Advance(TimeSpan.FromSeconds(5));
                // The answer to a replay may be a success or a refusal, so it is ignored; only the
                // stored state decides.
                await send();
            }
            Assert.True(once == await SnapshotAsync(game, a, b), $"{name} took effect again on replay");
        }
    }

    [SkippableFact]
    public async Task Every_request_sent_fifty_times_at_once_takes_effect_as_if_sent_once()
    {
        // Two games with the same past: one gets each request once, the other fifty copies of it at once.
        await using var once = await NewGameAsync(NoStanding);
        await using var burst = await NewGameAsync(NoStanding);
        var games = new[] { once, burst };
        // Index 0 belongs to the game called once and index 1 to the burst, here and in setIds.
        // Both games log in the same players in the same order, so that their account ids, which
        // the snapshot contains, can agree.
        var players = new List<(Player A, Player B, string EntryOfB, string Sig, string Json)>();
        foreach (var game in games)
        {
            var a = await game.LoginAsync("a", "Anna");
            var b = await game.LoginAsync("b", "Bela");
            await game.SendAsync(b, "uploadcontest", ("UserNickName", "Bela"), ("CostumeIndex", Costume(Free)));
            var entry = PayloadRecords.Split((await game.SendAsync(a, "getcontestcostume")).Payload).Single()[0];
            var (json, sig) = TestStore.Receipt(a.Id, "jpcd_1000", "token-R");
            players.Add((a, b, entry, sig, json));
        }
        var setIds = new string?[2];
        // Each step builds its request for one of the two games when called, since keys, receipts
        // and set numbers belong to a game. The deletion thus sees the set number stored in an
        // earlier step.
        var steps = new (string Name, Func<int, string> Envelope)[]
        {
            ("buyitem", g => TestGame.Envelope(players[g].A, "buyitem", ("BuyItemIndex", S(Cheap)))),
            ("ad item", g => TestGame.Envelope(players[g].A, "buyitem", ("BuyItemIndex", S(AdItem)))),
            ("savecostume", g => TestGame.Envelope(players[g].A, "savecostume", ("CostumeIndex", Costume(Free, Cheap)))),
            ("deletecostume", g => TestGame.Envelope(players[g].A, "deletecostume", ("DeleteCostumeIndex", setIds[g]))),
            ("buymoneyitem", g => TestGame.Envelope(players[g].A, "buymoneyitem", ("orderId", "o"), ("productId", "jpcd_1000"), ("purchaseTime", "1"),
                ("purchaseToken", "token-R"), ("signature", players[g].Sig), ("originalJson", players[g].Json), ("SHTIndex", "0"))),
            ("adsreward", g => TestGame.Envelope(players[g].A, "adsreward")),
            ("startalba", g => TestGame.Envelope(players[g].A, "startalba", ("AlbaIndex", "0"))),
            ("endalba", g => TestGame.Envelope(players[g].A, "endalba", ("AlbaIndex", "0"))),
            ("uploadcontest", g => TestGame.Envelope(players[g].A, "uploadcontest", ("UserNickName", "Anna"), ("CostumeIndex", Costume(Free, Cheap)))),
            ("contestvote", g => TestGame.Envelope(players[g].A, "contestvote", ("voteid", players[g].EntryOfB))),
            ("addnormalchat", g => TestGame.Envelope(players[g].A, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] hello"))),
            ("banchat", g => TestGame.Envelope(players[g].A, "banchat", ("BanUserID", players[g].B.Id))),
            ("changenickname", g => TestGame.Envelope(players[g].A, "changenickname", ("NickName", "Rosa"))),
            ("changenickname back", g => TestGame.Envelope(players[g].A, "changenickname", ("NickName", "Anna"))),
        };
        foreach (var (name, envelope) in steps)
        {
            // Both clocks always move by the same amount, because the snapshot contains times such
            // as the end of a job.
            if (name == "endalba")
                foreach (var game in games)
                    game.Clock.Advance(TimeSpan.FromMinutes(3));
            var single = await once.PostAsync(envelope(0));
            Assert.True(single.Code == "1", $"{name}: {single}");
            // Built once, so all fifty requests are the same text, as when one request is repeated
            // on its way.
            var copy = envelope(1);
            var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Task.Run(() => burst.PostAsync(copy))));
            if (name == "savecostume")
            {
                setIds[0] = PayloadRecords.Split(single.Payload).Single()[1];
                // Some of the fifty answers may be refusals that carry no set number, so the
                // number comes from one that succeeded.
                setIds[1] = PayloadRecords.Split(answers.First(f => f.Code == "1").Payload).Single()[1];
            }
            Assert.True(await SnapshotAsync(once, players[0].A, players[0].B) == await SnapshotAsync(burst, players[1].A, players[1].B),
                $"{name}: fifty copies at once did not end as one");
            foreach (var game in games)
                game.Clock.Advance(TimeSpan.FromSeconds(5));
        }
    }

    /// <summary>
    /// Writes the stored state of the players, the chat of channel 0, the reports and the open
    /// round's votes into one text for comparison. Both replay tests see no more than what is
    /// written here, so state added to the game has to be added here to be covered by them.
    /// </summary>
    private static async Task<string> SnapshotAsync(TestGame game, params Player[] players)
    {
        var parts = new List<string>();
        foreach (var p in players)
        {
            var id = long.Parse(p.Id, CultureInfo.InvariantCulture);
            var acc = (await game.Store.GetAccountAsync(id))!;
            parts.Add($"{acc.Nickname}|{acc.Jewels}|{acc.AlbaIndex}|{acc.AlbaEnd}|{acc.AlbaToday}|{acc.ChatBannedUntil}|{acc.ChatHidden}");
            // Owned items and the two kinds of counts are sorted, because their order of reading
            // carries no meaning and must not make equal states differ.
            parts.Add(string.Join(",", (await game.Store.GetOwnedItemsAsync(id)).Order()));
            // Uses the costumes without the numbers of the sets, so two games that numbered them
            // differently still compare as equal.
            parts.Add(string.Join(";", (await game.Store.GetCostumeSetsAsync(id)).Select(x => x.Costume)));
            parts.Add(string.Join(",", (await game.Store.GetShopCountsAsync(id)).OrderBy(x => x.Key)));
            parts.Add(string.Join(",", (await game.Store.GetJobCountsAsync(id)).OrderBy(x => x.Key)));
            parts.Add(string.Join(";", (await LedgerAsync(game, p)).Select(e => $"{e.Kind}{e.Amount}={e.Balance}")));
        }
        parts.Add(string.Join(";", (await game.Store.GetChatAsync(0, 0, 100)).Select(m => m.AccountId + m.Message)));
        parts.Add(string.Join(";", (await game.Store.ListReportsAsync(null, 100)).Select(r => $"{r.TargetId}<{r.ReporterId}:{r.Counts}")));
        // A login has opened a round by the time this is called, so the call reads that round and
        // its arguments play no part.
        var round = await game.Store.GetOrOpenRoundAsync(_ => 0, 0);
        parts.Add(string.Join(";", (await game.Store.GetRankingAsync(round.Id, 100)).Select(e => e.Nickname + ":" + e.Votes)));
        return string.Join("\n", parts);
    }
}

/// <summary>
/// xUnit does not run the abstract class itself; each concrete class inherits all of its tests and
/// runs them on its own kind of game.
/// </summary>
public sealed class SqliteGameTests : GameContract
{
    protected override Task<TestGame> NewGameAsync(GameRules? rules = null) => TestGame.CreateAsync(rules: rules);
}

/// <summary>
/// Being in the same collection gives the PostgreSQL classes one shared cluster and keeps them from
/// running in parallel with each other.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresGameTests(PostgresCluster cluster) : GameContract
{
    protected override async Task<TestGame> NewGameAsync(GameRules? rules = null)
    {
        // Has to come before the database is created: without a cluster the test ends here as
        // skipped, with the reason as its text.
        Skip.If(cluster.Unavailable is not null, cluster.Unavailable);
        return await TestGame.CreateAsync(await cluster.CreateDatabaseAsync(), rules);
    }
}

/// <summary>The same rules with two instances on one database, each request going to the other one.</summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresTwoInstanceGameTests(PostgresCluster cluster) : GameContract
{
    protected override async Task<TestGame> NewGameAsync(GameRules? rules = null)
    {
        Skip.If(cluster.Unavailable is not null, cluster.Unavailable);
        // The second instance is what makes game.Instances exceed 1; tests that count wrong keys
        // or wait for changes to spread depend on that number.
        return await TestGame.CreateAsync(await cluster.CreateDatabaseAsync(), rules, instances: 2);
    }
}
