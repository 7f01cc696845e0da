using System.Security.Cryptography;

namespace Gownery.Platform.Desktop.Store;

/// <summary>
/// This install's store signing keys: the desktop store signs each purchase record with the
/// private key (kept in the data folder, owner-only) and the embedded server checks it with the
/// public one (Base64 of its SubjectPublicKeyInfo). The app's start-up and the store may ask at
/// the same time: one of them makes the pair.
/// </summary>
public static class StoreKeys
{
    public const string FileName = "store.key";
    private static readonly Lock s_Lock = new();

    public static (string PrivatePem, string PublicBase64) LoadOrCreate(string privateStorage)
    {
        lock (s_Lock)
        {
            var path = Path.Combine(privateStorage, FileName);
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
                    // The store signs owned purchases each time it reports them, so a new key loses none; the old file is kept aside.
                    Engine.Logging.Log.Warn($"store: damaged signing key kept aside as {Path.GetFileName(DamagedFile.SetAside(path))}; a new key was made");
                }
            }
            rsa.KeySize = 2048;
            var pem = rsa.ExportPkcs8PrivateKeyPem();
            AtomicFile.WriteAllText(path, pem, ownerOnly: true);
            return (pem, Convert.ToBase64String(rsa.ExportSubjectPublicKeyInfo()));
        }
    }
}
