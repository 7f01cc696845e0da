/*
 * Serialises pages and sprite entries into the indented UTF-8 bytes of atlas.json. Pages form an
 * array in the order given, because a sprite's page number is an index into it. Sprites form an
 * object keyed by name and sorted, so their input order does not affect the output. Absent dye and
 * border values are left out rather than written as null.
 */
using System.Text;
using System.Text.Json;

namespace Gownery.ContentBuild.Atlas;

/// <summary>One sprite's entry in atlas.json.</summary>
internal sealed record AtlasEntry(string Name, int Page, int X, int Y, int W, int H, int Ox, int Oy, int Ow, int Oh, int[]? Border)
{
    /// <summary>The item's own colours c1… of a sprite that can be dyed.</summary>
    public IReadOnlyList<string>? Dye { get; init; }
}

/// <summary>Writes content/generated/atlas/atlas.json in the documented shape.</summary>
internal static class AtlasIndexWriter
{
    public static byte[] Write(IReadOnlyList<(string File, int W, int H, string? Dye)> pages, IEnumerable<AtlasEntry> sprites)
    {
        using var stream = new MemoryStream();
        // This block must close before the stream is read: disposing the writer flushes its
        // buffered JSON into the stream.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("pages");
            foreach (var (file, w, h, dye) in pages)
            {
                json.WriteStartObject();
                json.WriteString("file", file);
                json.WriteNumber("w", w);
                json.WriteNumber("h", h);
                if (dye is not null) json.WriteString("dye", dye);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartObject("sprites");
            foreach (var s in sprites.OrderBy(s => s.Name, StringComparer.Ordinal))
            {
                // Utf8JsonWriter does not reject repeated property names, so callers must pass
                // unique sprite names.
                json.WriteStartObject(s.Name);
                json.WriteNumber("page", s.Page);
                json.WriteNumber("x", s.X);
                json.WriteNumber("y", s.Y);
                json.WriteNumber("w", s.W);
                json.WriteNumber("h", s.H);
                json.WriteNumber("ox", s.Ox);
                json.WriteNumber("oy", s.Oy);
                json.WriteNumber("ow", s.Ow);
                json.WriteNumber("oh", s.Oh);
                if (s.Border is { } b)
                {
                    json.WriteStartArray("border");
                    foreach (int v in b) json.WriteNumberValue(v);
                    json.WriteEndArray();
                }
                if (s.Dye is { } dyeRegions)
                {
                    json.WriteStartArray("dye");
                    // Upper-casing means that colours differing only in letter case give the same
                    // bytes.
                    foreach (string c in dyeRegions) json.WriteStringValue(c.ToUpperInvariant());
                    json.WriteEndArray();
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        // Written straight to the stream, after the writer has flushed, so the newline lands
        // behind the closing brace.
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
