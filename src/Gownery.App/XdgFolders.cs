using Gownery.Game.Platform;

namespace Gownery.App;

/// <summary>The game's folders on a desktop, following the XDG base directory rules.</summary>
public static class XdgFolders
{
    /// <param name="readFile">Reads a text file, null when there is none (tests give their own).</param>
    public static AppFolders Resolve(string? dataDirOverride, Func<string, string?> env, Func<string, string?>? readFile = null)
    {
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Base(string variable, string fallback) =>
            env(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);

        var data = dataDirOverride is { Length: > 0 } d ? Path.GetFullPath(d) : Path.Combine(Base("XDG_DATA_HOME", ".local/share"), "gownery");
        var cache = dataDirOverride is { Length: > 0 } ? Path.Combine(data, "cache") : Path.Combine(Base("XDG_CACHE_HOME", ".cache"), "gownery");
        var log = Path.Combine(Base("XDG_STATE_HOME", ".local/state"), "gownery", "log.txt");
        var pictures = Path.Combine(PicturesDir(home, env, Base("XDG_CONFIG_HOME", ".config"), readFile ?? ReadIfThere), "Gownery");
        return new AppFolders(data, cache, pictures, log);
    }

    /// <summary>
    /// The user's pictures folder: XDG_PICTURES_DIR from the environment, else from the user-dirs.dirs
    /// file the desktop keeps ("$HOME/…" or an absolute path, quoted), else ~/Pictures.
    /// </summary>
    public static string PicturesDir(string home, Func<string, string?> env, string configHome, Func<string, string?> readFile)
    {
        if (env("XDG_PICTURES_DIR") is { Length: > 0 } p && Path.IsPathRooted(p)) return p;
        var fallback = Path.Combine(home, "Pictures");
        if (readFile(Path.Combine(configHome, "user-dirs.dirs")) is not { } text) return fallback;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
            // The desktop writes "$HOME/" when it has no pictures folder: that is the home itself, not a place for pictures.
            var full = value.TrimEnd('/');
            return Path.IsPathRooted(full) && full != home.TrimEnd('/') ? full : fallback;
        }
        return fallback;
    }

    private static string? ReadIfThere(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The user's settings file that overrides content/settings.json.</summary>
    public static string UserSettingsPath(Func<string, string?> env)
    {
        var home = env("HOME") ?? "";
        var config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        return Path.Combine(config, "gownery", "settings.json");
    }
}
