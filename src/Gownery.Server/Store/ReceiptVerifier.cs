using System.Security.Cryptography;
using System.Text.Json;

namespace Gownery.Server.Store;

/// <summary>The purchase record the store signed (its "originalJson").</summary>
public sealed record StoreReceipt(string OrderId, string ProductId, string PurchaseToken, long PurchaseTime, int PurchaseState,
    string PackageName = "", string AccountTag = "");

/// <summary>
/// Checks the store's signature: RSA PKCS#1 v1.5 with SHA-256 over the UTF-8 bytes of the receipt
/// JSON text exactly as sent, with the store's public key (Base64 SubjectPublicKeyInfo).
/// </summary>
public sealed class ReceiptVerifier
{
    public const int MaxReceiptLength = 4096;
    private readonly Lazy<byte[]?> m_key;
    private byte[]? m_publicKey => m_key.Value;

    public ReceiptVerifier(string? publicKeyBase64)
    {
        var der = Parse(publicKeyBase64);
        m_key = new Lazy<byte[]?>(der);
    }

    /// <summary>A key that is still being made (the embedded server's first start): asked for on the first purchase.</summary>
    public ReceiptVerifier(Func<string?> publicKeySource)
    {
        m_key = new Lazy<byte[]?>(() => Parse(publicKeySource()));
    }

    private static byte[]? Parse(string? publicKeyBase64)
    {
        if (string.IsNullOrWhiteSpace(publicKeyBase64))
            return null;
        try
        {
            var der = Convert.FromBase64String(publicKeyBase64.Trim());
            using var rsa = RSA.Create();
            rsa.ImportSubjectPublicKeyInfo(der, out _);
            return der;
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException)
        {
            throw new ArgumentException("The store public key is not a Base64 RSA public key (SubjectPublicKeyInfo).", ex);
        }
    }

    public bool IsConfigured => m_publicKey is not null;

    public bool Verify(string originalJson, string signatureBase64)
    {
        if (m_publicKey is null || originalJson.Length > MaxReceiptLength)
            return false;
        using var rsa = RSA.Create();
        rsa.ImportSubjectPublicKeyInfo(m_publicKey, out _);
        return Protocol.StoreReceipt.Verify(originalJson, signatureBase64, rsa);
    }

    /// <summary>The kind of value the store writes for each member it names; others are never read.</summary>
    private static readonly Dictionary<string, JsonValueKind> MemberKinds = new(StringComparer.Ordinal)
    {
        ["orderId"] = JsonValueKind.String,
        ["packageName"] = JsonValueKind.String,
        ["productId"] = JsonValueKind.String,
        ["purchaseTime"] = JsonValueKind.Number,
        ["purchaseState"] = JsonValueKind.Number,
        ["developerPayload"] = JsonValueKind.String,
        ["purchaseToken"] = JsonValueKind.String,
        ["obfuscatedAccountId"] = JsonValueKind.String,
    };

    /// <summary>
    /// Reads the signed receipt; false when a needed member is missing, when a member the store writes
    /// has another kind of value (a purchase state "0" in quotes is not the number 0) or a number that
    /// is not a whole one in range, or when any member comes twice (readers that keep the first and
    /// the last would disagree on what was signed).
    /// </summary>
    public static bool TryRead(string originalJson, out StoreReceipt receipt)
    {
        receipt = new StoreReceipt("", "", "", 0, 0);
        try
        {
            using var doc = JsonDocument.Parse(originalJson, new JsonDocumentOptions { MaxDepth = 4, AllowDuplicateProperties = false });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return false;
            foreach (var member in root.EnumerateObject())
                if (MemberKinds.TryGetValue(member.Name, out var kind) && member.Value.ValueKind != kind)
                    return false;
            string Text(string name) => root.TryGetProperty(name, out var v) ? v.GetString()! : "";
            if (root.TryGetProperty("purchaseTime", out var t) && !t.TryGetInt64(out _)
                || root.TryGetProperty("purchaseState", out var st) && !st.TryGetInt32(out _))
                return false;
            receipt = new StoreReceipt(Text("orderId"), Text("productId"), Text("purchaseToken"),
                root.TryGetProperty("purchaseTime", out var time) ? time.GetInt64() : 0,
                root.TryGetProperty("purchaseState", out var state) ? state.GetInt32() : 0,
                Text("packageName"), Text("obfuscatedAccountId"));
            return receipt.ProductId.Length > 0 && receipt.PurchaseToken.Length is > 0 and <= 512;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
