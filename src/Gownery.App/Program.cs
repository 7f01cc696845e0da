using Gownery.Engine.Logging;
using Gownery.Engine.Raylib;
using Gownery.Engine.Runtime;
using Gownery.Game.Platform;
using Gownery.Platform.Desktop;
using Gownery.Protocol;

namespace Gownery.App;

internal static class Program
{
    /// <summary>
    /// The language set in the environment wins over the system's UI culture; language index 0 gets
    /// the Korean title, all others the English one.
    /// </summary>
    private static string WindowTitle(Func<string, string?> env) =>
        Game.Data.UserData.LanguageIndexFor(DesktopDeviceFacts.LanguageFromEnvironment(env) ?? System.Globalization.CultureInfo.CurrentUICulture.Name) == 0
            ? "미라보의 드레스룸"
            : "Mirabou's Gownery";

    /// <summary>The window icon's sizes, each a file of the content build.</summary>
    private static readonly int[] IconSizes = [16, 32, 48, 64, 128];

    private static int Main(string[] args)
    {
        Func<string, string?> env = Environment.GetEnvironmentVariable;
        var command = CommandLine.CommandName(env, Environment.ProcessPath);
        var cl = CommandLine.Parse(args);
        if (cl.Error is not null)
        {
            Console.Error.WriteLine($"{command}: {cl.Error}");
            Console.Error.WriteLine(CommandLine.Usage(command));
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage(command));
            return 0;
        }
        if (cl.Version)
        {
            Console.WriteLine($"Mirabou's Gownery {GameVersion.Text}");
            return 0;
        }

        var folders = XdgFolders.Resolve(cl.DataDir, env);
        if (StartupFiles.PrepareDataFolder(folders) is { } problem)
        {
            Console.Error.WriteLine($"{command}: {problem}");
            return 2;
        }
        using var held = StartupFiles.HoldDataFolder(folders, out var running);
        if (running is not null)
        {
            Console.Error.WriteLine($"{command}: {running}");
            return 3;
        }
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        Log.AddSink(new StderrLogSink());
        using var fileLog = StartupFiles.OpenLog(folders.Log, Log.Warn);
        if (fileLog is not null) Log.AddSink(fileLog);

        // A server named on the command line needs its key. Without one the game still opens and
        // tells the player in the window; the operator's hint goes to the log.
        if (cl.ServerUrl is not null && !AES256.IsValidKey(AppBoot.ServerKey(AppBoot.LoadSettings(contentRoot, env), env)))
            Log.Warn("playing against a server needs its key: set GOWNERY_KEY or \"tempkey\" in the settings file (16, 24 or 32 bytes)");

        // Settings, keys and the embedded server get ready while the window opens.
        var boot = Task.Run(() => AppBoot.Prepare(cl, folders, contentRoot, env));
        _ = Task.Run(() => Engine.Scenes.ScenePreload.Warm(contentRoot));
        try
        {
            return RaylibHost.Run((render, audio) =>
            {
                var ready = boot.GetAwaiter().GetResult();
                var loop = new GameLoop(render, audio, contentRoot);
                GamePlatform.Install(DesktopPlatform.Create(ready.Settings, folders, ready.Transport, loop.World.Quit, loop.World.Queue.Post, ready.SavedGame));
                var t0 = Engine.Raylib.RaylibWindow.SinceProcessStart().TotalSeconds;
                loop.LoadScene("main");
                SheetPreview.Schedule(loop.World, env);
                Log.Info($"scene loaded {Engine.Raylib.RaylibWindow.SinceProcessStart().TotalSeconds:0.00} s after start ({Engine.Raylib.RaylibWindow.SinceProcessStart().TotalSeconds - t0:0.00} s)");
                return new GameClient(loop, ready.Embedded);
            }, new HostOptions
            {
                Title = WindowTitle(env),
                WindowClass = "gownery",
                IconFiles = [.. IconSizes.Select(size => Path.Combine(contentRoot, "generated", "icons", $"gownery-{size}.png"))],
                FirstFrameShown = t => Log.Info($"first frame {t.TotalSeconds:0.00} s after start") });
        }
        finally
        {
            if (boot.IsCompletedSuccessfully) boot.Result.Http.Dispose();
        }
    }
}
