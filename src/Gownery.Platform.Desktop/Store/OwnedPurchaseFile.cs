using System.Text.Json;
using System.Text.Json.Serialization;
using Gownery.Engine.Logging;

namespace Gownery.Platform.Desktop.Store;

/// <summary>One owned, unconsumed purchase as the store keeps it: the signed record is made from these.</summary>
public sealed record OwnedPurchase(string OrderId, string ProductId, long PurchaseTime, string DeveloperPayload, string PurchaseToken,
    string AccountTag, string OriginalJson);

/// <summary>
/// The store's owned, unconsumed purchases in the data folder ("store.json", owner-only). Every
/// write replaces the whole file atomically and reaches the disk before it returns, so a purchase
/// reported to the game is on disk first. A file that cannot be read as purchases is renamed aside
/// and logged, never overwritten; the entries that could be read are kept.
/// </summary>
public sealed class OwnedPurchaseFile(string privateStorage)
{
    public const string FileName = "store.json";

    public string Path { get; } = System.IO.Path.Combine(privateStorage, FileName);

    /// <summary>Reads the purchases; a damaged file is set aside first (the readable entries are still returned).</summary>
    public List<OwnedPurchase> Load()
    {
        if (!File.Exists(Path)) return [];
        string text;
        try
        {
            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreFileException($"the store file cannot be read ({e.Message})", e);
        }
        var (owned, damage) = Parse(text);
        if (damage is null) return owned;
        var aside = DamagedFile.SetAside(Path);
        Log.Warn($"store: {FileName} was damaged ({damage}); kept aside as {System.IO.Path.GetFileName(aside)}, {owned.Count} purchases read from it");
        if (owned.Count > 0) Save(owned);
        return owned;
    }

    /// <summary>Writes the whole list atomically (temporary file, flush to disk, rename).</summary>
    public void Save(IReadOnlyList<OwnedPurchase> owned)
    {
        var doc = new FileDocument { Version = 1, Owned = [.. owned] };
        try
        {
            AtomicFile.WriteAllText(Path, JsonSerializer.Serialize(doc, FileJson.Default.FileDocument), ownerOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreFileException($"the store file cannot be written ({e.Message})", e);
        }
    }

    /// <summary>The purchases in the text and, when some of it could not be read, what was wrong.</summary>
    public static (List<OwnedPurchase> Owned, string? Damage) Parse(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return ([], $"not readable at line {e.LineNumber + 1}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v) || v != 1
                || !root.TryGetProperty("owned", out var list) || list.ValueKind != JsonValueKind.Array)
                return ([], "not a purchase list");
            var good = new List<OwnedPurchase>();
            var bad = 0;
            // Entry by entry, so one with a field of the wrong type costs only itself.
            foreach (var entry in list.EnumerateArray())
            {
                if (Entry(entry) is { OrderId.Length: > 0, ProductId.Length: > 0, PurchaseToken.Length: > 0, OriginalJson.Length: > 0 } p
                    && p.DeveloperPayload is not null && p.AccountTag is not null && good.All(g => g.OrderId != p.OrderId))
                    good.Add(p);
                else bad++;
            }
            return (good, bad == 0 ? null : $"{bad} unreadable entries");
        }
    }

    private static OwnedPurchase? Entry(JsonElement entry)
    {
        try
        {
            return entry.Deserialize(FileJson.Default.OwnedPurchase);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal sealed class FileDocument
    {
        public int Version { get; set; }
        public List<OwnedPurchase>? Owned { get; set; }
    }
}

public sealed class StoreFileException(string message, Exception inner) : Exception(message, inner);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(OwnedPurchaseFile.FileDocument))]
[JsonSerializable(typeof(OwnedPurchase))]
internal sealed partial class FileJson : JsonSerializerContext;
