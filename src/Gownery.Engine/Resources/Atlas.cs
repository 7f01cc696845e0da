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

    /// <summary>The item's own colours c1… when the layer can be dyed (its page has a dye map); null otherwise.</summary>
    public IReadOnlyList<Color32>? DyeRegions { get; init; }
}

/// <summary>
/// The atlas index (content/generated/atlas/atlas.json). Pages load through the backend without
/// blocking the frame: on first use (urgent) or when warmed ahead (<see cref="Preload"/>). Until a
/// page has arrived, <see cref="Page"/> gives null and its sprites simply are not drawn.
/// Pages are held within <see cref="BudgetBytes"/>: at the end of each frame the pages drawn least
/// recently are let go until the rest fit (never one drawn in the last <see cref="KeepFrames"/> frames,
/// so what is on screen stays, even over the budget). A page let go loads again when next drawn.
/// </summary>
public sealed class Atlas
{
    /// <summary>Pages drawn within this many frames are never let go: on screen, or just scrolled past.</summary>
    public const int KeepFrames = 30;

    private readonly string m_Folder;
    private readonly string[] m_PageFiles;
    private readonly TextureRequest?[] m_Requests;
    private readonly bool[] m_Reported;
    private readonly long[] m_LastUse;
    private readonly Dictionary<string, SpriteInfo> m_Sprites;
    private long m_Frame = KeepFrames + 1;

    // Colour pages come first in m_PageFiles, their dye maps after them (held and let go the same way).
    private readonly int m_ColourPages;
    private readonly int[] m_DyeOf;

    private Atlas(string folder, string[] pages, Dictionary<string, SpriteInfo> sprites, string?[]? dyeFiles = null)
    {
        m_Folder = folder;
        m_ColourPages = pages.Length;
        m_DyeOf = new int[pages.Length];
        var files = new List<string>(pages);
        for (var i = 0; i < pages.Length; i++)
        {
            m_DyeOf[i] = -1;
            if (dyeFiles?[i] is not { Length: > 0 } dye) continue;
            m_DyeOf[i] = files.Count;
            files.Add(dye);
        }
        pages = files.ToArray();
        m_PageFiles = pages;
        m_Requests = new TextureRequest?[pages.Length];
        m_Reported = new bool[pages.Length];
        m_LastUse = new long[pages.Length];
        m_Sprites = sprites;
    }

    /// <summary>Texture memory the held pages may take before the least recently drawn are let go.</summary>
    public long BudgetBytes { get; set; } = 20L << 20;

    /// <summary>Texture memory of the pages that have arrived and are held.</summary>
    public long HeldBytes
    {
        get
        {
            long sum = 0;
            foreach (var r in m_Requests)
                if (r?.Texture is { } t) sum += t.Bytes;
            return sum;
        }
    }

    /// <summary>Pages held or on their way.</summary>
    public int HeldPages => m_Requests.Count(r => r is not null);

    /// <summary>
    /// Ends a frame: lets go of the least recently drawn pages while the held ones exceed the budget.
    /// Pages still on their way are kept (their upload is already paid for).
    /// </summary>
    public void EndFrame(IRenderBackend? render)
    {
        m_Frame++;
        if (render is null) return;
        var held = HeldBytes;
        while (held > BudgetBytes)
        {
            var oldest = -1;
            for (var i = 0; i < m_Requests.Length; i++)
                if (m_Requests[i] is { Texture: not null } && m_LastUse[i] < m_Frame - KeepFrames && (oldest < 0 || m_LastUse[i] < m_LastUse[oldest]))
                    oldest = i;
            if (oldest < 0) return;
            var texture = m_Requests[oldest]!.Texture!;
            held -= texture.Bytes;
            render.UnloadTexture(texture);
            m_Requests[oldest] = null;
        }
    }

    public static Atlas Empty { get; } = new("", [], []);

    public int SpriteCount => m_Sprites.Count;
    public int PageCount => m_ColourPages;

    /// <summary>The dye map of a page (its index among the held textures), or -1 when the page has none.</summary>
    public int DyeMapOf(int page) => page >= 0 && page < m_ColourPages ? m_DyeOf[page] : -1;
    public IEnumerable<string> SpriteNames => m_Sprites.Keys;

    public SpriteInfo? Find(string name) => m_Sprites.GetValueOrDefault(name);

    public string PageFile(int index) => index >= 0 && index < m_PageFiles.Length ? m_PageFiles[index] : "";

    /// <summary>The group a page belongs to: its file name without the "_N.png" ending ("wardrobe_hair").</summary>
    public static string GroupOf(string pageFile)
    {
        var stem = Path.GetFileNameWithoutExtension(pageFile);
        var cut = stem.LastIndexOf('_');
        if (cut <= 0 || cut == stem.Length - 1) return stem;
        foreach (var c in stem.AsSpan(cut + 1))
            if (!char.IsAsciiDigit(c)) return stem;
        return stem[..cut];
    }

    /// <summary>Indices of the pages of one group, in page order; empty when there is no such group.</summary>
    public IEnumerable<int> PagesOfGroup(string group)
    {
        for (var i = 0; i < m_PageFiles.Length; i++)
            if (GroupOf(m_PageFiles[i]) == group) yield return i;
    }

    /// <summary>The page texture once it has arrived; null before (the first ask starts an urgent load) or when unreadable.</summary>
    public ITexture? Page(int index, IRenderBackend? render)
    {
        var request = Request(index, render, urgent: true);
        if (request is not null) m_LastUse[index] = m_Frame;
        if (request is null || !request.Done) return null;
        if (request.Texture is null && !m_Reported[index])
        {
            m_Reported[index] = true;
            Log.Error($"atlas page missing or unreadable: {request.Path}");
        }
        return request.Texture;
    }

    /// <summary>
    /// Starts loading a page ahead of its first use, behind anything wanted on screen now. A page
    /// warmed again counts as just used, so what is kept warm is let go no sooner than what is drawn.
    /// </summary>
    public void Preload(int index, IRenderBackend? render)
    {
        if (Request(index, render, urgent: false) is not null) m_LastUse[index] = m_Frame;
    }

    /// <summary>True once the page has arrived (or failed for good), so waiting longer changes nothing.</summary>
    public bool IsSettled(int index) => index >= 0 && index < m_Requests.Length && m_Requests[index] is { Done: true };

    private TextureRequest? Request(int index, IRenderBackend? render, bool urgent)
    {
        if (index < 0 || index >= m_Requests.Length || render is null) return null;
        var request = m_Requests[index];
        if (request is null)
        {
            m_Requests[index] = request = render.RequestTexture(Path.Combine(m_Folder, m_PageFiles[index]), urgent);
            // A page warmed ahead counts as just used, so the budget does not let it go before it is drawn.
            m_LastUse[index] = m_Frame;
        }
        else if (urgent && !request.Urgent)
            request.Urgent = true;
        return request;
    }

    /// <summary>Reads the index; a missing or broken file gives an empty atlas and a logged error.</summary>
    // A dye map sits beside its page: a bare file name, nothing that leads elsewhere.
    private static string? SafeDyeFile(string? name) =>
        name is { Length: > 0 } && Path.GetFileName(name) == name && !name.StartsWith('.') && name.EndsWith(".png", StringComparison.Ordinal) ? name : null;

    private static Color32[]? DyeRegions(JsonElement sprite)
    {
        if (!sprite.TryGetProperty("dye", out var d) || d.ValueKind != JsonValueKind.Array) return null;
        var colours = new List<Color32>();
        foreach (var c in d.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.String || !Dyes.Dye.TryParseColour(c.GetString() ?? "", out var colour)) return null;
            colours.Add(colour);
        }
        return colours.Count is > 0 and <= Dyes.DyeCode.Regions ? [.. colours] : null;
    }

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
            var dyes = new List<string?>();
            foreach (var p in doc.RootElement.GetProperty("pages").EnumerateArray())
            {
                pages.Add(p.GetProperty("file").GetString() ?? "");
                dyes.Add(p.TryGetProperty("dye", out var d) && d.ValueKind == JsonValueKind.String ? SafeDyeFile(d.GetString()) : null);
            }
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
                    I("ow", w), I("oh", h), border[0], border[1], border[2], border[3]) { DyeRegions = DyeRegions(e) };
            }
            return new Atlas(Path.GetDirectoryName(jsonPath) ?? "", pages.ToArray(), sprites, dyes.ToArray());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Error($"atlas index unreadable: {jsonPath}: {e.Message}");
            return Empty;
        }
    }
}
