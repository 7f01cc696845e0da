using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Gownery.Protocol;

/// <summary>
/// The store's purchase record and its signature, shared by the desktop store that signs and the
/// server that checks: RSA PKCS#1 v1.5 with SHA-256 over the UTF-8 bytes of the record's JSON text
/// exactly as sent, Base64 outside. Keys travel as Base64 DER SubjectPublicKeyInfo.
/// </summary>
public static class StoreReceipt
{
    /// <summary>The game's own store package: the server grants only receipts signed for it.</summary>
    public const string GamePackage = "app.gownery";

    /// <summary>
    /// The record as the store writes it (compact JSON, these members in this order). The account
    /// tag (<see cref="AccountTag.For"/>) goes last as "obfuscatedAccountId"; the server refuses
    /// a record without it.
    /// </summary>
    public static string Json(string orderId, string packageName, string productId, long purchaseTime, string developerPayload, string purchaseToken,
        string? accountTag = null)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("orderId", orderId);
            w.WriteString("packageName", packageName);
            w.WriteString("productId", productId);
            w.WriteNumber("purchaseTime", purchaseTime);
            w.WriteNumber("purchaseState", 0);
            w.WriteString("developerPayload", developerPayload);
            w.WriteString("purchaseToken", purchaseToken);
            if (accountTag is not null)
                w.WriteString("obfuscatedAccountId", accountTag);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static string Sign(string originalJson, RSA privateKey) =>
        Convert.ToBase64String(privateKey.SignData(Encoding.UTF8.GetBytes(originalJson), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));

    /// <summary>False for a bad signature, bad Base64 or an oversized input; never throws on them.</summary>
    public static bool Verify(string originalJson, string signatureBase64, RSA publicKey)
    {
        if (originalJson.Length == 0 || originalJson.Length > 4096 || signatureBase64.Length > 2048)
            return false;
        var signature = new byte[signatureBase64.Length];
        return Convert.TryFromBase64String(signatureBase64, signature, out var length)
            && publicKey.VerifyData(Encoding.UTF8.GetBytes(originalJson), signature.AsSpan(0, length), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
    }

    public static string ExportPublicKey(RSA key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
}
