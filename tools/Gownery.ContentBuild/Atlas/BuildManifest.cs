using System.Text.Json;

namespace Gownery.ContentBuild.Atlas;

/// <summary>What the last build made, keyed by content hash, so an unchanged sprite or page group is not redrawn.</summary>
internal sealed class BuildManifest
{
    public Dictionary<string, SpriteRecord> Sprites { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, GroupRecord> Groups { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Sounds { get; set; } = new(StringComparer.Ordinal);

    public sealed record SpriteRecord(string Hash, int Ox, int Oy, int Ow, int Oh, int Tw, int Th);
    public sealed record PlacementRecord(string Name, int X, int Y);
    public sealed record PageRecord(string File, int W, int H, List<PlacementRecord> Sprites)
    {
        /// <summary>The page's dye map file, when sprites on it can be dyed.</summary>
        public string? Dye { get; init; }
    }
    public sealed record GroupRecord(string Hash, List<PageRecord> Pages);

    private static readonly JsonSerializerOptions s_options = new() { WriteIndented = false };

    public static BuildManifest Load(string path)
    {
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<BuildManifest>(File.ReadAllText(path), s_options) ?? new() : new();
        }
        catch (JsonException)
        {
            return new(); // a damaged cache only costs a full rebuild
        }
    }

    public void Save(string path) => FileIo.WriteAtomic(path, JsonSerializer.SerializeToUtf8Bytes(this, s_options));
}
