using Gownery.Game.Platform;
using Gownery.Platform.Desktop;
using Gownery.Platform.Desktop.Store;
using Gownery.Server;

namespace Gownery.App;

/// <summary>What the game needs before its first scene: settings, the server link and, by default, the server itself.</summary>
public sealed record AppBootResult(GameSettings Settings, HttpTransport Http, IHttpTransport Transport, Task<EmbeddedServer>? Embedded);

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
        Task<EmbeddedServer>? embedded = null;
        if (settings.Server1.Length == 0)
        {
            settings.tempkey = InstallKey.LoadOrCreate(folders.PrivateStorage);
            embedded = StartEmbeddedServer(settings.tempkey, folders, contentRoot, settings.TestJobSecondsPerMinute);
            _ = WarmUpAsync(embedded, http);
        }
        IHttpTransport transport = embedded is null ? http : new EmbeddedServerTransport(embedded, http, Path.Combine(ServerFolder(folders), "server.db"));
        return new AppBootResult(settings, http, transport, embedded);
    }

    private static string ServerFolder(AppFolders folders) => Path.Combine(folders.PrivateStorage, "server");

    // The first login would otherwise pay for compiling both ends of the HTTP path; the scene loads meanwhile.
    private static async Task WarmUpAsync(Task<EmbeddedServer> embedded, HttpTransport http)
    {
        try
        {
            var server = await embedded.ConfigureAwait(false);
            await http.WarmUpAsync(new Uri(server.GameUrl, "/health"), TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Engine.Logging.Log.Info($"warm-up skipped: {e.GetBaseException().Message}");
        }
    }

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
            }).ConfigureAwait(false);
            Engine.Logging.Log.Info($"built-in server ready {Engine.Raylib.RaylibWindow.SinceProcessStart().TotalSeconds:0.00} s after start");
            return server;
        });
}
