/*
 * Pins down the envelope that carries a request: a flat, ordered set of text members is written as
 * JSON, enciphered with AES in CBC mode and coded as Base64. The cipher tests hold both directions
 * to fixed vectors and then feed in bad keys and bad text. The later tests start from a
 * RequestDictionary, let GetEncryptString add its two closing members and read the result back.
 * Only the constant key is shared, so the tests can run in any order.
 */
using System.Security.Cryptography;
using Gownery.Protocol;

namespace Gownery.Protocol.Tests;

public class EnvelopeTests
{
    /// <summary>
    /// 32 ASCII characters make 32 UTF-8 bytes, which selects AES-256; the vector with the
    /// 16-character key runs AES-128 through the same methods.
    /// </summary>
    private const string Key32 = "0123456789abcdef0123456789abcdef";

    [Theory]
    // Vectors from an independent AES-CBC implementation with a zero IV and PKCS#7.
    [InlineData("", Key32, "iqNiQf3o3wVNwyXGxpW4ng==")]
    [InlineData("{\"select\":\"login\"}", Key32, "Q9O+tETWD54F3VFqzyGCCAyWkxzWCHe4thjaLzeTUNg=")]
    [InlineData("안녕", "0123456789abcdef", "/MIUJLK3rwaLd8GaQ86bZO==")]
    public void Enciphers_like_the_standard_cipher_and_back(string plain, string key, string expected)
    {
        // Each direction is held to the same fixed text, so a mistake made alike in enciphering
        // and deciphering can't cancel itself out.
        Assert.Equal(expected, AES256.AESEncrypt256(plain, key));
        Assert.Equal(plain, AES256.Decrypt256(expected, key));
    }

    /// <summary>
    /// PKCS#7 pads even an empty text, here with a whole block of 16 bytes, and Base64 turns 16
    /// bytes into 6 groups of 4 characters, so 24.
    /// </summary>
    [Fact]
    public void Empty_text_is_one_padding_block_of_24_base64_characters() =>
        Assert.Equal(24, AES256.AESEncrypt256("", Key32).Length);

    [Theory]
    [InlineData("0123456789abcdef", true)]
    [InlineData("0123456789abcdef01234567", true)]
    [InlineData(Key32, true)]
    [InlineData("0123456789abcde", false)]
    [InlineData("0123456789abcdef0123456789abcdef0", false)]
    [InlineData("", false)]
    // 16 UTF-8 bytes from 8 characters: the length counts bytes, not characters.
    [InlineData("가나다라마a", true)]
    public void Key_lengths_are_counted_in_utf8_bytes(string key, bool valid)
    {
        // IsValidKey has to agree with the cipher itself: a key it accepts must complete a round
        // trip, and one it refuses must make enciphering throw. Accepted lengths are 16, 24 and 32
        // bytes; five Hangul syllables of 3 bytes and one ASCII letter also reach 16.
        Assert.Equal(valid, AES256.IsValidKey(key));
        if (valid)
            Assert.Equal("x", AES256.Decrypt256(AES256.AESEncrypt256("x", key), key));
        else
            Assert.ThrowsAny<CryptographicException>(() => AES256.AESEncrypt256("x", key));
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("")]
    [InlineData("AAAA")] // decodes to 3 bytes: not a whole block
    [InlineData("iqNiQf3o3wVNwyXGxpW4nw==")] // last byte changed: bad padding
    public void Undecipherable_text_is_refused_without_throwing_from_try(string input)
    {
        Assert.False(AES256.TryDecrypt256(input, Key32, out _));
        // The exception type differs with the stage that fails, Base64 decoding or the cipher, so
        // just the throwing is checked.
        Assert.ThrowsAny<Exception>(() => AES256.Decrypt256(input, Key32));
    }

    [Fact]
    public void Wrong_key_does_not_decipher()
    {
        var cipher = AES256.AESEncrypt256("{\"select\":\"login\"}", Key32);
        // Deciphering with another key can by chance end in valid padding, so a true result passes
        // as long as the text isn't the one enciphered.
        Assert.False(AES256.TryDecrypt256(cipher, "fedcba9876543210fedcba9876543210", out var plain) && plain == "{\"select\":\"login\"}");
    }

    [Fact]
    public void Login_envelope_has_null_user_id_and_key_minus_one_at_the_end()
    {
        var dic = new RequestDictionary().Set("select", "login").Set("GoogleID", "g-1").Set("GoogleUserNickName", "Mia").Set("UserNickName", "Mia");
        // The four members set above grow to six, because UserIDLoginKey and LoginKey are added to
        // the dictionary passed in. A null id stays a JSON null, while the number -1 becomes the
        // text "-1".
        var data = AES256.GetEncryptString(dic, null, -1, Key32);
        Assert.Equal(
            "{\"select\":\"login\",\"GoogleID\":\"g-1\",\"GoogleUserNickName\":\"Mia\",\"UserNickName\":\"Mia\",\"UserIDLoginKey\":null,\"LoginKey\":\"-1\"}",
            AES256.Decrypt256(data, Key32));
        Assert.Equal(6, dic.Count); // changed in place
    }

    [Fact]
    public void Members_keep_insertion_order_and_standard_escapes()
    {
        var dic = new RequestDictionary().Set("select", "startalba").Set("UserID", "7").Set("AlbaIndex", 3);
        // The returned text is ignored here; the call is made for the two members it adds to dic.
        AES256.GetEncryptString(dic, "7", 12345, Key32);
        Assert.Equal(["select", "UserID", "AlbaIndex", "UserIDLoginKey", "LoginKey"], dic.Items.Select(i => i.Key));
        var quoted = new RequestDictionary().Set("Message", "[미아] \"hi\"\\\n");
        Assert.Equal("{\"Message\":\"[미아] \\\"hi\\\"\\\\\\n\"}", quoted.ToJson());
    }

    /// <summary>
    /// A value may be a string or null. A number, a nested object, a repeated name or text after
    /// the closing brace makes the whole parse fail, with no partial result accepted.
    /// </summary>
    [Theory]
    [InlineData("{\"select\":\"login\",\"UserIDLoginKey\":null}", true)]
    [InlineData("{}", true)]
    [InlineData("{\"select\":1}", false)]
    [InlineData("{\"select\":{\"a\":\"b\"}}", false)]
    [InlineData("{\"select\":\"a\",\"select\":\"b\"}", false)]
    [InlineData("[\"select\"]", false)]
    [InlineData("{\"select\":\"a\"} trailing", false)]
    [InlineData("{\"select\":\"a\"", false)]
    [InlineData("", false)]
    public void Parsing_accepts_only_flat_objects_of_texts(string json, bool ok) =>
        Assert.Equal(ok, RequestDictionary.TryParse(json, out _));

    [Fact]
    public void Parse_round_trips_what_the_client_writes()
    {
        // The separators of the reply format, & and `, need no replacing in a request, since JSON
        // marks where a text ends.
        var dic = new RequestDictionary().Set("select", "addnormalchat").Set("UserID", "1").Set("Message", "[Ch.3] [Mia] 안녕 & `hi`");
        Assert.True(RequestDictionary.TryParse(dic.ToJson(), out var back));
        Assert.Equal(dic.Items, back.Items);
    }
}
