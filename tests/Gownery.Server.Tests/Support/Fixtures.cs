using System.Security.Cryptography;
using Gownery.Server.Content;
using Microsoft.Extensions.Logging.Abstractions;

namespace Gownery.Server.Tests.Support;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    // Ticks, so a test may move the clock while requests read it.
    private long m_ticks = start.UtcTicks;

    public DateTimeOffset Now
    {
        get => new(Interlocked.Read(ref m_ticks), TimeSpan.Zero);
        set => Interlocked.Exchange(ref m_ticks, value.UtcTicks);
    }

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Interlocked.Add(ref m_ticks, by.Ticks);

    public double UnixSeconds => Now.ToUnixTimeMilliseconds() / 1000.0;
}

/// <summary>Small tables with one item of every buy type, two offers and two jobs.</summary>
public static class TestTables
{
    public const int Free = 1, Cheap = 2, Mid = 3, AdItem = 4, Prize = 5, JobItem = 6, PackA = 7, PackB = 8, Dear = 9;
    public const int CheapPrice = 100, MidPrice = 500, DearPrice = 5000;

    public const string Items =
        "index|Category|ItemName|Icon|Res|BuyType|isShow|Price|Point\r\n" +
        "1|0|free|i|r|0|1|0|1\r\n" +
        "2|1|cheap|i|r|1|1|100|10\r\n" +
        "3|2|mid|i|r|1|1|500|50\r\n" +
        "4|3|ad|i|r|4|1|0|5\r\n" +
        "5|4|prize|i|r|3|1|0|30\r\n" +
        "6|5|jobitem|i|r|2|1|0|20\r\n" +
        "7|6|packA|i|r|100|1|0|7\r\n" +
        "8|7|packB|i|r|100|1|0|7\r\n" +
        "9|8|dear|i|r|1|1|5000|99\r\n";

    public const string Shop =
        "index|Category|name|name|npt|np|gettype|getvalue|googlecode|img|unlock|price|price\r\n" +
        "0|1|보석 1,000개|1,000 Jewels|0|1200|0|1000|jpcd_1000|s|0|₩1,200|$0.99\r\n" +
        "1|0|팩|Pack|0|3900|100|0|pack_01|s|0|₩3,900|$2.99\r\n";

    public const string Jobs =
        "i|n|n|img|ani|min|ruby|open|b|b|face|love|t|t|reward\r\n" +
        "0|카페|Cafe|a|a|3|10|0|b|b|f|100|t|t|6\r\n" +
        "1|꽃집|Flowers|a|a|10|25|1000|b|b|f|100|t|t|6\r\n";

    /// <summary>A few words of the kind the shipped list holds.</summary>
    public const string BadWords = "# test list\n병신\n시발\nfuck\n구멍\n";

    public static GameTables Create() => GameTables.FromTexts(Items, Shop, Jobs, NullLogger.Instance, BadWords);

    /// <summary>The empty costume with the given items in their slots (slot = category here).</summary>
    public static string Costume(params int[] items)
    {
        var slots = Enumerable.Repeat(-1, 20).ToArray();
        foreach (var i in items)
            slots[Create().FindItem(i)!.Category] = i;
        return string.Join(",", slots);
    }
}

/// <summary>The desktop store's key pair, made once for the test run.</summary>
public static class TestStore
{
    public static readonly RSA PrivateKey = RSA.Create(2048);
    public static readonly string PublicKey = Convert.ToBase64String(PrivateKey.ExportSubjectPublicKeyInfo());

    /// <summary>A signed record of a purchase made for the account (its tag inside), as the desktop store writes it.</summary>
    public static (string Json, string Signature) Receipt(string buyerId, string productId, string token, string orderId = "order-1", int state = 0,
        string package = Gownery.Protocol.StoreReceipt.GamePackage)
    {
        var tag = Gownery.Protocol.AccountTag.For(long.Parse(buyerId, System.Globalization.CultureInfo.InvariantCulture));
        var json = Gownery.Protocol.StoreReceipt.Json(orderId, package, productId, 1766400000000, "payload that gets stored and returned", token, tag);
        if (state != 0)
            json = json.Replace("\"purchaseState\":0", $"\"purchaseState\":{state}", StringComparison.Ordinal);
        return (json, Sign(json));
    }

    public static string Sign(string json) => Gownery.Protocol.StoreReceipt.Sign(json, PrivateKey);
}
