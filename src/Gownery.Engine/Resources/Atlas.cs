using System.Text.Json;
using Gownery.Engine.Backend;
using Gownery.Engine.Logging;

namespace Gownery.Engine.Resources;

/// <summary>
/// One sprite of the atlas index: trimmed pixels on a page plus where they sit inside the
/// untrimmed rectangle (design units = pixels).
/// </summary>
public sealed record SpriteInfo(
    string Name, int Page, int X, int Y, int W, int H, int OffsetX, int OffsetY, int OriginalW, int OriginalH,
    int BorderLeft, int BorderTop, int BorderRight, int BorderBottom)
{
    public bool HasBorder => BorderLeft + BorderTop + BorderRight + BorderBottom > 0;
}

/// <summary>The atlas index (content/generated/atlas/atlas.json); pages load on first use.</summary>
public sealed class Atlas
{
    private readonly string m_Folder;
    private readonly string[] m_PageFiles;
    private readonly ITexture?[] m_Pages;
    private readonly bool[] m_Tried;
    private readonly Dictionary<string, SpriteInfo> m_Sprites;

    private Atlas(string folder, string[] pages, Dictionary<string, SpriteInfo> sprites)
    {
        m_Folder = folder;
        m_PageFiles = pages;
        m_Pages = new ITexture?[pages.Length];
        m_Tried = new bool[pages.Length];
        m_Sprites = sprites;
    }

    public static Atlas Empty { get; } = new("", [], []);

    public int SpriteCount => m_Sprites.Count;
    public int PageCount => m_PageFiles.Length;
    public IEnumerable<string> SpriteNames => m_Sprites.Keys;

    public SpriteInfo? Find(string name) => m_Sprites.GetValueOrDefault(name);

    /// <summary>The page texture, loaded through the backend the first time it is asked for.</summary>
    public ITexture? Page(int index, IRenderBackend? render)
    {
        if (index < 0 || index >= m_Pages.Length || render is null) return null;
        if (!m_Tried[index])
        {
            m_Tried[index] = true;
            var path = Path.Combine(m_Folder, m_PageFiles[index]);
            m_Pages[index] = render.LoadTexture(path);
            if (m_Pages[index] is null) Log.Error($"atlas page missing or unreadable: {path}");
        }
        return m_Pages[index];
    }

    /// <summary>Reads the index; a missing or broken file gives an empty atlas and a logged error.</summary>
    public static Atlas Load(string jsonPath)
    {
        if (!File.Exists(jsonPath))
        {
            Log.Warn($"atlas index not found: {jsonPath} (no sprites will draw)");
            return Empty;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(jsonPath));
            var pages = new List<string>();
            foreach (var p in doc.RootElement.GetProperty("pages").EnumerateArray())
                pages.Add(p.GetProperty("file").GetString() ?? "");
            var sprites = new Dictionary<string, SpriteInfo>(StringComparer.Ordinal);
            foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateObject())
            {
                var e = s.Value;
                int I(string k, int d = 0) => e.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : d;
                int[] border = [0, 0, 0, 0];
                if (e.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array)
                {
                    var i = 0;
                    foreach (var x in b.EnumerateArray()) if (i < 4) border[i++] = x.GetInt32();
                }
                var w = I("w");
                var h = I("h");
                sprites[s.Name] = new SpriteInfo(s.Name, I("page"), I("x"), I("y"), w, h, I("ox"), I("oy"),
                    I("ow", w), I("oh", h), border[0], border[1], border[2], border[3]);
            }
            return new Atlas(Path.GetDirectoryName(jsonPath) ?? "", pages.ToArray(), sprites);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Error($"atlas index unreadable: {jsonPath}: {e.Message}");
            return Empty;
        }
    }
}
