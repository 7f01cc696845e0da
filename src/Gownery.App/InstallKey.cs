using System.Security.Cryptography;
using Gownery.Platform.Desktop;

namespace Gownery.App;

/// <summary>
/// The cipher key text shared by this install's client and its embedded server: 32 random
/// characters made once and kept in the data folder, readable by the owner only.
/// </summary>
public static class InstallKey
{
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public static string LoadOrCreate(string privateStorage)
    {
        var path = Path.Combine(privateStorage, "server.key");
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (text.Length == 32 && text.All(Alphabet.Contains)) return text;
        }
        var key = RandomNumberGenerator.GetString(Alphabet, 32);
        AtomicFile.WriteAllText(path, key, ownerOnly: true);
        return key;
    }
}
