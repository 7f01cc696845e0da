using System.Security.Cryptography;
using Gownery.Engine.Testing;

namespace Gownery.EndToEnd.Tests.Platform;

/// <summary>
/// A headless world (the real content, no scene) for the desktop platform's sheets, with a data
/// folder of its own. Work the platform hands to other threads (file writes, key loading) ends in
/// real time, so <see cref="Until"/> gives it some between frames.
/// </summary>
public sealed class PlatformHarness : IDisposable
{
    /// <summary>One signing key for every test: making one takes a moment.</summary>
    public static readonly Lazy<(string Pem, string PublicBase64)> Key = new(() =>
    {
        using var rsa = RSA.Create(2048);
        return (rsa.ExportPkcs8PrivateKeyPem(), Convert.ToBase64String(rsa.ExportSubjectPublicKeyInfo()));
    });

    public PlatformHarness(string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "gownery-platform-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(DataDir);
        H = new SceneHarness(SceneHarness.FindContentRoot());
        H.Frame();
    }

    public SceneHarness H { get; }
    public string DataDir { get; }

    public void Until(Func<bool> condition, string what, double realSeconds = 20)
    {
        var deadline = Environment.TickCount64 + (long)(realSeconds * 1000);
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
                throw new Xunit.Sdk.XunitException($"{what} did not happen: " + string.Join(" | ", H.Log.Lines.Select(l => l.Message)));
            H.Frame();
            Thread.Sleep(2);
        }
    }

    public void Dispose() => H.Dispose();

    /// <summary>Removes the data folder (the harness may be made again on it first, as a restart).</summary>
    public void DeleteData()
    {
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
