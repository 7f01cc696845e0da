namespace Gownery.Platform.Desktop;

/// <summary>Moves a file that cannot be read out of the way, keeping it beside the original for a person to look at.</summary>
public static class DamagedFile
{
    /// <summary>Renames the file to "NAME.damaged-yyyyMMdd-HHmmss" (UTC, a counter when taken) and returns the new path.</summary>
    public static string SetAside(string path)
    {
        var stamp = TimeProvider.System.GetUtcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, target);
        return target;
    }
}
