using System.Security.Cryptography;
using System.Text;
using Gownery.ContentBuild.Imaging;

namespace Gownery.ContentBuild.Atlas;

/// <summary>One sprite to produce: where it goes, a hash of everything that shapes its pixels, and how to draw it.</summary>
internal sealed record SpriteJob(string Name, string Group, string Hash, bool Trim, int[]? Border, Func<RgbaImage> Render)
{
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
internal sealed record SpriteImage(string Name, string Group, RgbaImage Pixels, int Ox, int Oy, int Ow, int Oh, int[]? Border);
