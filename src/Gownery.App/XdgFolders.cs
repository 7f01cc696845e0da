using Gownery.Game.Platform;

namespace Gownery.App;

/// <summary>The game's folders on a desktop, following the XDG base directory rules.</summary>
public static class XdgFolders
{
    public static AppFolders Resolve(string? dataDirOverride, Func<string, string?> env)
    {
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Base(string variable, string fallback) =>
            env(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);

        var data = dataDirOverride is { Length: > 0 } d ? Path.GetFullPath(d) : Path.Combine(Base("XDG_DATA_HOME", ".local/share"), "gownery");
        var cache = dataDirOverride is { Length: > 0 } ? Path.Combine(data, "cache") : Path.Combine(Base("XDG_CACHE_HOME", ".cache"), "gownery");
        var log = Path.Combine(Base("XDG_STATE_HOME", ".local/state"), "gownery", "log.txt");
        var pictures = Path.Combine(env("XDG_PICTURES_DIR") is { Length: > 0 } p && Path.IsPathRooted(p) ? p : Path.Combine(home, "Pictures"), "Gownery");
        return new AppFolders(data, cache, pictures, log);
    }

    /// <summary>The user's settings file that overrides content/settings.json.</summary>
    public static string UserSettingsPath(Func<string, string?> env)
    {
        var home = env("HOME") ?? "";
        var config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        return Path.Combine(config, "gownery", "settings.json");
    }
}
