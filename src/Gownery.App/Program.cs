using Gownery.Engine.Logging;
using Gownery.Engine.Raylib;
using Gownery.Engine.Runtime;
using Gownery.Game.Platform;
using Gownery.Platform.Desktop;
using Gownery.Protocol;
using Gownery.Server;

namespace Gownery.App;

internal static class Program
{
    private const string Version = "8.1";

    private static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args);
        if (cl.Error is not null)
        {
            Console.Error.WriteLine($"gownery: {cl.Error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cl.Version)
        {
            Console.WriteLine($"Mirabou's Gownery {Version}");
            return 0;
        }

        Func<string, string?> env = Environment.GetEnvironmentVariable;
        var folders = XdgFolders.Resolve(cl.DataDir, env);
        Directory.CreateDirectory(folders.PrivateStorage);
        Log.AddSink(new StderrLogSink());
        using var fileLog = new FileLogSink(folders.Log);
        Log.AddSink(fileLog);

        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        var settings = SettingsLoader.Load([Path.Combine(contentRoot, "settings.json"), XdgFolders.UserSettingsPath(env)], Log.Warn);
        Task<EmbeddedServer>? embedded = null;
        if (cl.ServerUrl is not null)
        {
            settings.Server1 = cl.ServerUrl;
            if (env("GOWNERY_KEY") is { Length: > 0 } key) settings.tempkey = key;
        }
        if (settings.Server1.Length == 0)
        {
            settings.tempkey = InstallKey.LoadOrCreate(folders.PrivateStorage);
            embedded = StartEmbeddedServer(settings.tempkey, folders, contentRoot);
        }
        else if (!AES256.IsValidKey(settings.tempkey))
        {
            Console.Error.WriteLine("gownery: playing against a server needs its key: set GOWNERY_KEY or \"tempkey\" in the settings file (16, 24 or 32 bytes)");
            return 2;
        }

        using var http = new HttpTransport();
        GamePlatform.Settings = settings;
        GamePlatform.Folders = folders;
        GamePlatform.Http = embedded is null ? http : new EmbeddedServerTransport(embedded, http);

        return RaylibHost.Run((render, audio) =>
        {
            var loop = new GameLoop(render, audio, contentRoot);
            GamePlatform.Device = new DesktopDeviceFacts(folders.PrivateStorage, loop.World.Quit);
            GamePlatform.SignIn = new DesktopSignInService(folders.PrivateStorage, settings.SignIn == "fail", loop.World.Queue.Post);
            loop.LoadScene("main");
            return new GameClient(loop, embedded);
        }, new HostOptions());
    }

    // The server starts on a worker thread while the window opens: the title must not wait for it.
    // Making the store's key pair on first start takes a moment too, so it happens there as well.
    private static Task<EmbeddedServer> StartEmbeddedServer(string key, AppFolders folders, string contentRoot) =>
        Task.Run(() => EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            Key = key,
            DataFolder = Path.Combine(folders.PrivateStorage, "server"),
            ContentFolder = contentRoot,
            StorePublicKey = StoreKeys.LoadOrCreate(folders.PrivateStorage).PublicBase64,
        }));
}
