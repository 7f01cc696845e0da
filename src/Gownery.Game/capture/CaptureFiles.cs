using System.Globalization;
using Gownery.Engine.Resources;

namespace Gownery.Game.Capture;

/// <summary>How writing a picture ended: the file name and path, or the error text that says why not.</summary>
public sealed record PictureWrite(string FileName, string Path, int FailureText = 0, string FailureDetail = "")
{
    public bool Ok => FailureText == 0;

    public static PictureWrite Failed(int text, string detail = "") => new("", "", text, detail);
}

/// <summary>
/// The files a capture writes. Pure file work, run off the frame thread: each picture is written
/// beside its name and renamed into place, so a crash never leaves half a picture.
/// </summary>
public static class CaptureFiles
{
    public const string SharedFileName = "shared img.png";

    /// <summary>Error texts: the save or share failed; the disk is full; the folder cannot be written; the folder cannot be made.</summary>
    public const int SaveFailed = 135, ShareFailed = 136, DiskFull = 200, FolderNotWritable = 201, FolderNotMade = 202;

    /// <summary>"Mirabou yyyy-MM-dd-HH-mm-ss.png" from the device's local time.</summary>
    public static string SaveName(DateTime local) =>
        "Mirabou " + local.ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture) + ".png";

    /// <summary>A folder as the player reads it: her home folder shortened to "~".</summary>
    public static string ShownFolder(string folder, string? home = null)
    {
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var trimmed = Path.TrimEndingDirectorySeparator(folder);
        if (home.Length > 1 && (trimmed == home || trimmed.StartsWith(Path.TrimEndingDirectorySeparator(home) + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
            return "~" + trimmed[Path.TrimEndingDirectorySeparator(home).Length..];
        return trimmed;
    }

    /// <summary>The n-th choice of a name: the name itself, then "NAME (2).png", "NAME (3).png" …</summary>
    public static string Numbered(string fileName, int n)
    {
        if (n <= 1) return fileName;
        var stem = Path.GetFileNameWithoutExtension(fileName);
        return string.Create(CultureInfo.InvariantCulture, $"{stem} ({n}){Path.GetExtension(fileName)}");
    }

    /// <summary>Encodes the picture and writes it under the first free name in the folder (made if missing); an existing file is never replaced.</summary>
    public static PictureWrite SaveNew(RgbaPicture picture, string folder, string fileName) =>
        Write(picture, folder, fileName, replace: false);

    /// <summary>Encodes the picture and writes it at this name, replacing a file there.</summary>
    public static PictureWrite Replace(RgbaPicture picture, string folder, string fileName) =>
        Write(picture, folder, fileName, replace: true);

    private static PictureWrite Write(RgbaPicture picture, string folder, string fileName, bool replace)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return PictureWrite.Failed(FolderNotMade, folder);
        }
        var temp = Path.Combine(folder, $".{fileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            var took = System.Diagnostics.Stopwatch.StartNew();
            var png = Png.Encode(picture);
            var encoded = took.Elapsed.TotalMilliseconds;
            File.WriteAllBytes(temp, png);
            Engine.Logging.Log.Info($"capture: {png.Length / 1024} KiB encoded in {encoded:F0} ms, written in {took.Elapsed.TotalMilliseconds - encoded:F0} ms (off the frame thread)");
            for (var n = 1; n < 1000; n++)
            {
                var name = Numbered(fileName, n);
                var path = Path.Combine(folder, name);
                if (!replace && File.Exists(path)) continue;
                try
                {
                    File.Move(temp, path, overwrite: replace);
                    return new PictureWrite(name, path);
                }
                catch (IOException) when (!replace && File.Exists(path))
                {
                    // Taken between the look and the move: the next name.
                }
            }
            return PictureWrite.Failed(SaveFailed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return PictureWrite.Failed(Reason(e), folder);
        }
        finally
        {
            TryDelete(temp);
        }
    }

    /// <summary>A full disk (ENOSPC, or the disk-full code), a folder that refuses files, or a plain failure.</summary>
    private static int Reason(Exception e)
    {
        if (e is UnauthorizedAccessException) return FolderNotWritable;
        if (e is DirectoryNotFoundException) return FolderNotMade;
        var code = e.HResult & 0xFFFF;
        return code is 28 or 112 or 39 ? DiskFull : SaveFailed;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
