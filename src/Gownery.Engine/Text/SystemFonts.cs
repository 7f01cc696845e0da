namespace Gownery.Engine.Text;

/// <summary>
/// The UI faces fontconfig offers, read once per process and shared by the window and the
/// headless backend, so both lay text out from the same tables.
/// </summary>
public sealed class SystemFonts
{
    /// <summary>Main face and at most three fallbacks for its empty glyphs (Korean, emoji, symbols).</summary>
    public const int MaxFaces = 4;

    private static readonly Lazy<SystemFonts> s_Shared = new(() => Load(FontLocator.Find(out var korean), korean));

    private SystemFonts(List<FontFile> files, bool korean)
    {
        Files = files;
        LocatedKorean = korean;
        Metrics = new FontMetrics(files.Select(f => f.Metrics));
    }

    public static SystemFonts Shared => s_Shared.Value;

    /// <summary>Empty when no usable font was found.</summary>
    public IReadOnlyList<FontFile> Files { get; }

    /// <summary>False when fontconfig offered only a Latin face.</summary>
    public bool LocatedKorean { get; }

    public FontMetrics Metrics { get; }

    public static SystemFonts Load(IEnumerable<string> paths, bool korean = true)
    {
        var files = new List<FontFile>();
        foreach (var path in paths.Take(MaxFaces))
            if (FontFile.TryLoad(path) is { } f) files.Add(f);
        return new SystemFonts(files, korean);
    }
}
