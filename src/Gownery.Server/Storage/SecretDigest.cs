using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Gownery.Server.Storage;

/// <summary>
/// Secrets are stored as digests only: a login key as an HMAC keyed by the login's random security
/// code, a purchase token as its SHA-256 (still unique, so a token is granted once).
/// </summary>
public static class SecretDigest
{
    public static string LoginKey(int loginKey, string securityCode) =>
        Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(securityCode),
            Encoding.UTF8.GetBytes(loginKey.ToString(CultureInfo.InvariantCulture))));

    public static bool LoginKeyMatches(Account account, int loginKey) =>
        account.LoginKeyHash.Length > 0
        && CryptographicOperations.FixedTimeEquals(
            Encoding.ASCII.GetBytes(LoginKey(loginKey, account.SecurityCode)), Encoding.ASCII.GetBytes(account.LoginKeyHash));

    /// <summary>A sender address as stored beside its account's login key.</summary>
    public static string KeySource(string source) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("key:" + source)))[..32];

    public static string PurchaseToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
