namespace Gownery.App;

/// <summary>The game's command line: --server URL, --data-dir DIR, --help, --version.</summary>
public sealed record CommandLine(string? ServerUrl, string? DataDir, bool Help, bool Version, string? Error)
{
    /// <summary>The option list, headed by the command the player typed (see <see cref="CommandName"/>).</summary>
    public static string Usage(string command) => $"""
        Usage: {command} [options]

          --server URL     play against a running game server instead of the embedded one:
                           its address (http://host:5190) or its endpoint (…/game);
                           its key: GOWNERY_KEY, else "tempkey" in the settings file
                           (the shipped one is a server's shipped default key)
          --data-dir DIR   keep this player's files in DIR (another folder = another player)
          --help           show this text
          --version        show the game's version

        Environment:
          GOWNERY_KEY          the key of the server named by --server
          XDG_CONFIG_HOME      the settings file is $XDG_CONFIG_HOME/gownery/settings.json (~/.config)
          XDG_DATA_HOME        the player's files, without --data-dir (~/.local/share)
          XDG_STATE_HOME       the log file (~/.local/state)
          XDG_CACHE_HOME       cached files (~/.cache)
          XDG_PICTURES_DIR     where photos are saved (~/Pictures)
          DISPLAY, WAYLAND_DISPLAY   the display the window opens on
          GOWNERY_COMMAND      the command named in these texts (set by the launcher)
          GOWNERY_FRAME_STATS  seconds between draw call and frame time lines in the log (measuring)
          GOWNERY_FRAME_TIMES  file to write every frame's time to (measuring)
          GOWNERY_PREVIEW_SHEET  store|rewarded|interstitial|share: opens that sheet after start (looking
                               at it by hand; GOWNERY_PREVIEW_PRODUCT, GOWNERY_PREVIEW_FILE say what)
        """;

    /// <summary>
    /// How the player started the game, for the texts that name it: the launcher that started it says
    /// so in GOWNERY_COMMAND ("gownery" when installed, "./play" in a checkout); else the executable's name.
    /// </summary>
    public static string CommandName(Func<string, string?> env, string? processPath) =>
        env("GOWNERY_COMMAND") is { Length: > 0 } named ? named
        : Path.GetFileNameWithoutExtension(processPath) is { Length: > 0 } exe && exe != "dotnet" ? exe
        : "gownery";

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        string? server = null, dataDir = null;
        bool help = false, version = false;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--version":
                    version = true;
                    break;
                case "--server" or "--data-dir":
                    if (i + 1 >= args.Count) return new(null, null, false, false, $"{a} needs a value");
                    var v = args[++i];
                    if (a == "--server") server = v; else dataDir = v;
                    break;
                default:
                    if (a.StartsWith("--server=", StringComparison.Ordinal)) server = a["--server=".Length..];
                    else if (a.StartsWith("--data-dir=", StringComparison.Ordinal)) dataDir = a["--data-dir=".Length..];
                    else return new(null, null, false, false, $"unknown option '{a}'");
                    break;
            }
        }
        if (server is not null && !(Uri.TryCreate(server, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)))
            return new(null, null, false, false, $"--server needs an http:// or https:// address, not '{server}'");
        return new(server is null ? null : GameEndpoint(new Uri(server)), dataDir, help, version, null);
    }

    /// <summary>
    /// The game's endpoint at a server address: a base address ("http://host:5190", or one ending
    /// in "/") gets the endpoint's path "game"; a full endpoint address stays as given.
    /// </summary>
    public static string GameEndpoint(Uri server) =>
        server.AbsolutePath.EndsWith('/') ? new Uri(server, "game").ToString() : server.ToString();
}
