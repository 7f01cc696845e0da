using System.Security.Cryptography;
using System.Text;
using Gownery.ContentBuild.Imaging;

namespace Gownery.ContentBuild.Atlas;

/// <summary>One sprite to produce: where it goes, a hash of everything that shapes its pixels, and how to draw it.</summary>
internal sealed record SpriteJob(string Name, string Group, string Hash, bool Trim, int[]? Border, Func<RgbaImage> Render)
{
    /// <summary>The item's own colours c1… when the sprite can be dyed.</summary>
    public IReadOnlyList<string>? DyeRegions { get; init; }

    /// <summary>Draws the full-canvas dye map (cut to the sprite's own bounds), for a sprite that can be dyed.</summary>
    public Func<RgbaImage>? DyeMap { get; init; }

    // Raise when rendering changes in a way the sources do not show, so every cached sprite is redrawn.
    public const string RenderVersion = "r3";

    public static string HashOf(params string[] parts)
    {
        var sb = new StringBuilder(RenderVersion);
        foreach (string p in parts) sb.Append('\u0001').Append(p);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..32];
    }
}

/// <summary>A produced sprite: its trimmed pixels and where they sat on the untrimmed canvas.</summary>
internal sealed record SpriteImage(string Name, string Group, RgbaImage Pixels, int Ox, int Oy, int Ow, int Oh, int[]? Border)
{
    /// <summary>The dye map cut as <see cref="Pixels"/> are, or null.</summary>
    public RgbaImage? DyeMap { get; init; }
}
