using System.Security.Cryptography;
using Gownery.Platform.Desktop;

namespace Gownery.App;

/// <summary>
/// This install's store signing keys: the desktop store signs each purchase record with the
/// private key (kept in the data folder, owner-only) and the embedded server checks it with the
/// public one (Base64 of its SubjectPublicKeyInfo).
/// </summary>
public static class StoreKeys
{
    public static (string PrivatePem, string PublicBase64) LoadOrCreate(string privateStorage)
    {
        var path = Path.Combine(privateStorage, "store.key");
        using var rsa = RSA.Create();
        if (File.Exists(path))
        {
            try
            {
                rsa.ImportFromPem(File.ReadAllText(path));
                return (rsa.ExportPkcs8PrivateKeyPem(), Convert.ToBase64String(rsa.ExportSubjectPublicKeyInfo()));
            }
            catch (Exception e) when (e is ArgumentException or CryptographicException)
            {
                // A damaged key only breaks unconsumed purchases: make a new one.
            }
        }
        rsa.KeySize = 2048;
        var pem = rsa.ExportPkcs8PrivateKeyPem();
        AtomicFile.WriteAllText(path, pem, ownerOnly: true);
        return (pem, Convert.ToBase64String(rsa.ExportSubjectPublicKeyInfo()));
    }
}
