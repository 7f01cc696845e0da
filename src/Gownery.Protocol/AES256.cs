using System.Security.Cryptography;
using System.Text;

namespace Gownery.Protocol;

/// <summary>
/// The envelope cipher both ends speak: AES-CBC, PKCS#7, a zero IV and the key text's UTF-8
/// bytes used as they are (16, 24 or 32 bytes), Base64 outside. The fixed IV and the missing
/// MAC are what the deployed client speaks; docs/SERVER.md says what protects the server anyway.
/// </summary>
public static class AES256
{
    private static readonly byte[] s_zeroIv = new byte[16];

    /// <summary>
    /// Adds "UserIDLoginKey" (the user id, absent before the first login) and "LoginKey" to the
    /// dictionary in place, writes it as compact JSON and enciphers it.
    /// </summary>
    public static string GetEncryptString(RequestDictionary _dic, string? userId, int loginKey, string key)
    {
        _dic.Set(EnvelopeKeys.UserIdLoginKey, userId);
        _dic.Set(EnvelopeKeys.LoginKey, loginKey.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return AESEncrypt256(_dic.ToJson(), key);
    }

    public static string AESEncrypt256(string Input, string key)
    {
        var cipher = Cipher(key).EncryptCbc(Encoding.UTF8.GetBytes(Input), s_zeroIv, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    // Making a cipher object and setting its key costs more than ciphering a request, so each
    // thread keeps one for the key it last used (the one-shot calls keep no state between uses).
    [ThreadStatic] private static Aes? t_cipher;
    [ThreadStatic] private static string? t_cipherKey;

    private static Aes Cipher(string key)
    {
        if (t_cipher is null || !string.Equals(t_cipherKey, key, StringComparison.Ordinal))
        {
            var made = Create(key);
            t_cipher?.Dispose();
            (t_cipher, t_cipherKey) = (made, key);
        }
        return t_cipher;
    }

    /// <summary>The reverse of <see cref="AESEncrypt256"/>; throws on bad Base64, key or padding.</summary>
    public static string Decrypt256(string Input, string key)
    {
        if (!TryDecrypt256(Input, key, out var plain))
            throw new CryptographicException("The text does not decipher with this key.");
        return plain;
    }

    /// <summary>Deciphers without throwing: false for bad Base64, a bad key, bad padding or bad UTF-8.</summary>
    public static bool TryDecrypt256(string Input, string key, out string plain)
    {
        plain = "";
        if (string.IsNullOrEmpty(Input) || !IsValidKey(key))
            return false;
        var buffer = new byte[(Input.Length * 3 / 4) + 3];
        if (!Convert.TryFromBase64String(Input, buffer, out var length) || length == 0 || length % 16 != 0)
            return false;
        try
        {
            var bytes = Cipher(key).DecryptCbc(buffer.AsSpan(0, length), s_zeroIv, PaddingMode.PKCS7);
            plain = s_strictUtf8.GetString(bytes);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>Whether the key text's UTF-8 form has an AES key length (16, 24 or 32 bytes).</summary>
    public static bool IsValidKey(string? key)
    {
        if (key is null)
            return false;
        var n = Encoding.UTF8.GetByteCount(key);
        return n is 16 or 24 or 32;
    }

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static Aes Create(string key)
    {
        if (!IsValidKey(key))
            throw new CryptographicException("The key text must be 16, 24 or 32 bytes of UTF-8.");
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes;
    }
}
