using Gownery.Engine.Resources;
using Gownery.Game.Gallery;

namespace Gownery.Game.Tests.Gallery;

/// <summary>A pictures folder and a cache folder of a test's own, and photos written into it as the capture writes them.</summary>
public sealed class GalleryFiles : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "gownery-gallery-" + Guid.NewGuid().ToString("N")[..12]);
    public string Pictures => Path.Combine(Root, "pictures");
    public string Cache => Path.Combine(Root, "cache");

    public GalleryFiles() => Directory.CreateDirectory(Pictures);

    /// <summary>A capture-sized picture of one colour (or of rows that fade, with <paramref name="stripes"/>).</summary>
    public static RgbaPicture Picture(byte r, byte g, byte b, int w = 720, int h = 1280)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, 255);
        return new RgbaPicture(w, h, px);
    }

    /// <summary>Writes a photo with this colour, dated <paramref name="minutesAgo"/> before a fixed time.</summary>
    public string Photo(string name, byte shade = 200, double minutesAgo = 0, int w = 720, int h = 1280)
    {
        var path = Path.Combine(Pictures, name);
        File.WriteAllBytes(path, Png.Encode(Picture(shade, 100, 150, w, h)));
        File.SetLastWriteTimeUtc(path, Base.AddMinutes(-minutesAgo));
        return path;
    }

    public string Raw(string name, byte[] bytes, double minutesAgo = 0)
    {
        var path = Path.Combine(Pictures, name);
        File.WriteAllBytes(path, bytes);
        File.SetLastWriteTimeUtc(path, Base.AddMinutes(-minutesAgo));
        return path;
    }

    public static readonly DateTime Base = new(2026, 12, 24, 18, 0, 0, DateTimeKind.Utc);

    public static GalleryPhoto Of(string path)
    {
        var f = new FileInfo(path);
        return new GalleryPhoto(f.FullName, f.Length, f.LastWriteTimeUtc);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
