/*
 * Covers the signed purchase record and the tag that ties it to an account. StoreReceipt.Json
 * builds the exact text, Sign signs it with the store's private key, and Verify checks that same
 * text with the public key alone. AccountTag hashes the package name and account id, and Json can
 * carry the result as its last member.
 */
using System.Security.Cryptography;
using Gownery.Protocol;

namespace Gownery.Protocol.Tests;

public class StoreReceiptTests
{
    [Fact]
    public void A_signed_record_verifies_only_as_it_was_signed_and_with_its_key()
    {
        using var store = RSA.Create(2048);
        using var other = RSA.Create(2048);
        var json = StoreReceipt.Json("GPA.1", "app.gownery", "jpcd_1000", 1766400000000, "payload", "tok-1");
        // The whole text is compared because the signature covers the text itself: another member
        // order or spacing would no longer verify. Without a tag argument the account member is
        // left out.
        Assert.Equal("{\"orderId\":\"GPA.1\",\"packageName\":\"app.gownery\",\"productId\":\"jpcd_1000\",\"purchaseTime\":1766400000000,\"purchaseState\":0,\"developerPayload\":\"payload\",\"purchaseToken\":\"tok-1\"}", json);
        var signature = StoreReceipt.Sign(json, store);
        using var publicOnly = RSA.Create();
        // The verifying key is rebuilt from the exported Base64 text, which shows that the export
        // alone is enough to check a signature.
        publicOnly.ImportSubjectPublicKeyInfo(Convert.FromBase64String(StoreReceipt.ExportPublicKey(store)), out _);

        Assert.True(StoreReceipt.Verify(json, signature, publicOnly));
        Assert.False(StoreReceipt.Verify(json.Replace("jpcd_1000", "jpcd_16500", StringComparison.Ordinal), signature, publicOnly));
        Assert.False(StoreReceipt.Verify(json, StoreReceipt.Sign(json, other), publicOnly));
        // A signature that isn't Base64 gives false instead of an exception, so callers need
        // handle one kind of refusal.
        Assert.False(StoreReceipt.Verify(json, "not base64!", publicOnly));
        Assert.False(StoreReceipt.Verify("", signature, publicOnly));
    }

    [Fact]
    public void The_account_tag_is_a_fixed_hash_of_package_and_id_and_goes_last_in_the_record()
    {
        // The exact form both the desktop store and the server compute: SHA-256 of "app.gownery:42", lowercase hex.
        Assert.Equal("7029717473ea02f8f6bbc6e125fdddc24ee34554afc134814eb667f8d3865f53", AccountTag.For(42));
        Assert.NotEqual(AccountTag.For(42), AccountTag.For(43));
        // The package name is part of the hash, so the same id gets another tag in another
        // package.
        Assert.NotEqual(AccountTag.For(42), AccountTag.For(42, "app.other"));
        Assert.True(AccountTag.Matches(AccountTag.For(7), 7));
        Assert.False(AccountTag.Matches(AccountTag.For(7), 8));
        Assert.False(AccountTag.Matches(null, 7));
        // The bare id is no substitute for its hash.
        Assert.False(AccountTag.Matches("7", 7));

        var json = StoreReceipt.Json("GPA.1", StoreReceipt.GamePackage, "jpcd_1000", 1, "payload", "tok-1", AccountTag.For(42));
        Assert.EndsWith(",\"purchaseToken\":\"tok-1\",\"obfuscatedAccountId\":\"" + AccountTag.For(42) + "\"}", json, StringComparison.Ordinal);
    }
}
