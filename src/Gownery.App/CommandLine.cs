namespace Gownery.App;

/// <summary>The game's command line: --server URL, --data-dir DIR, --help, --version.</summary>
public sealed record CommandLine(string? ServerUrl, string? DataDir, bool Help, bool Version, string? Error)
{
    /// <summary>The option list, headed by the command the player typed (see <see cref="CommandName"/>).</summary>
    public static string Usage(string command) => $"""
        Usage: {command} [options]

          --server URL     play against a running game server instead of the embedded one:
                           its address (http://host:5190) or its endpoint (…/game);
                           its key comes from the settings file or GOWNERY_KEY
          --data-dir DIR   keep this player's files in DIR (another folder = another player)
          --help           show this text
          --version        show the game's version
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
