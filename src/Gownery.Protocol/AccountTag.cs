using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Gownery.Protocol;

/// <summary>
/// The account a store purchase is made for, as the store records it in the signed purchase
/// record ("obfuscatedAccountId"): never the account id itself, but
/// lowercase hex of SHA-256 over the UTF-8 text "{packageName}:{accountId in decimal}".
/// The desktop store writes it when the purchase starts; the server grants a receipt only to the
/// account whose tag it carries, so a receipt taken in transit is worth nothing to anyone else.
/// </summary>
public static class AccountTag
{
    public static string For(long accountId, string packageName = StoreReceipt.GamePackage) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(
            packageName + ":" + accountId.ToString(CultureInfo.InvariantCulture))));

    /// <summary>True when the tag is the account's (compared in fixed time).</summary>
    public static bool Matches(string? tag, long accountId, string packageName = StoreReceipt.GamePackage) =>
        tag is { Length: 64 }
        && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(tag), Encoding.ASCII.GetBytes(For(accountId, packageName)));
}
