using Gownery.Game.Platform;
using Gownery.Platform.Desktop;
using Gownery.Platform.Desktop.Store;
using Gownery.Server;

namespace Gownery.App;

/// <summary>What the game needs before its first scene: settings, the server link and, by default, the server itself.</summary>
public sealed record AppBootResult(GameSettings Settings, HttpTransport Http, IHttpTransport Transport, BuiltInServer? Embedded)
{
    /// <summary>The saved game's backups the game may offer: the built-in server's, none for a server elsewhere.</summary>
    public ISavedGameBackups SavedGame => Embedded as ISavedGameBackups ?? NoSavedGameBackups.Instance;
}

public static class AppBoot
{
    public static GameSettings LoadSettings(string contentRoot, Func<string, string?> env) =>
        SettingsLoader.Load([Path.Combine(contentRoot, "settings.json"), XdgFolders.UserSettingsPath(env)], Engine.Logging.Log.Warn);

    /// <summary>The key for a server of the player's choosing: GOWNERY_KEY wins over the settings file.</summary>
    public static string ServerKey(GameSettings settings, Func<string, string?> env) =>
        env("GOWNERY_KEY") is { Length: > 0 } key ? key : settings.tempkey;

    public static AppBootResult Prepare(CommandLine cl, AppFolders folders, string contentRoot, Func<string, string?> env)
    {
        var settings = LoadSettings(contentRoot, env);
        if (cl.ServerUrl is not null)
        {
            settings.Server1 = cl.ServerUrl;
            settings.tempkey = ServerKey(settings, env);
        }
        var http = new HttpTransport();
        BuiltInServer? embedded = null;
        if (settings.Server1.Length == 0)
        {
            settings.tempkey = InstallKey.LoadOrCreate(folders.PrivateStorage);
            var key = settings.tempkey;
            embedded = new BuiltInServer(ServerFolder(folders), () => StartEmbeddedServer(key, folders, contentRoot, settings.TestJobSecondsPerMinute));
        }
        IHttpTransport transport = embedded is null ? http : new EmbeddedServerTransport(embedded, http);
        return new AppBootResult(settings, http, transport, embedded);
    }

    private static string ServerFolder(AppFolders folders) => Path.Combine(folders.PrivateStorage, "server");

    // Making the store's key pair on a first start takes 0.3 s or more: the server starts without
    // waiting for it and reads it on the first purchase, long after the title has shown.
    private static Task<EmbeddedServer> StartEmbeddedServer(string key, AppFolders folders, string contentRoot, int testJobSecondsPerMinute) =>
        Task.Run(async () =>
        {
            var storeKey = Task.Run(() => StoreKeys.LoadOrCreate(folders.PrivateStorage).PublicBase64);
            var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
            {
                Key = key,
                DataFolder = ServerFolder(folders),
                ContentFolder = contentRoot,
                StorePublicKeySource = () => storeKey.GetAwaiter().GetResult(),
                Rules = new Server.Rules.GameRules { JobSecondsPerMinute = Server.Rules.GameRules.JobMinuteFromTestSetting(testJobSecondsPerMinute) },
                KeepBackups = BuiltInServer.KeepBackups,
                // The game hands it its envelopes directly: no socket, no HTTP on either side.
                Listen = false,
            }).ConfigureAwait(false);
            Engine.Logging.Log.Info($"built-in server ready {Engine.Raylib.RaylibWindow.SinceProcessStart().TotalSeconds:0.00} s after start");
            _ = ReportBackupAsync(server);
            return server;
        });

    // The copy is taken beside the first requests; the log says when it was done and how long it took.
    private static async Task ReportBackupAsync(EmbeddedServer server)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            if (await server.Backup.ConfigureAwait(false) is { } backup)
                Engine.Logging.Log.Info($"saved game backed up to {backup.File} in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
        }
        catch (Exception e)
        {
            // The older copies stay; the game plays on.
            Engine.Logging.Log.Warn($"saved game: no backup this time ({e.GetBaseException().Message})");
        }
    }
}
