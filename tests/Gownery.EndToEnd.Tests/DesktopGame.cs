using Gownery.App;
using Gownery.Engine.Core;
using Gownery.Engine.Testing;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Platform.Desktop;

namespace Gownery.EndToEnd.Tests;

/// <summary>
/// The game wired as the desktop app wires it (data folder, install key, embedded server started
/// beside the scene, desktop sign-in and device facts, real HTTP), run headless. Frames are
/// stepped as fast as they go, so waits for the server pause in real time between frames.
/// </summary>
public sealed class DesktopGame : IDisposable
{
    private readonly AppBootResult m_Boot;

    /// <param name="transport">Wraps the app's transport (a test that cuts the line where a killed game would stop).</param>
    /// <param name="signIn">The sign-in setting: "ok" signs in at once; "ask" shows the profile sheet as the shipped game does.</param>
    /// <param name="args">The command line.</param>
    /// <param name="vars">Environment variables beside HOME.</param>
    public DesktopGame(string dataDir, Func<IHttpTransport, IHttpTransport>? transport = null, string signIn = "ok", string[]? args = null,
        IReadOnlyDictionary<string, string>? vars = null)
    {
        GameScope.Begin();
        // HOME inside the data folder: no user settings file of this machine leaks in.
        Func<string, string?> env = n => n == "HOME" ? dataDir : vars?.GetValueOrDefault(n);
        Folders = XdgFolders.Resolve(dataDir, env);
        Directory.CreateDirectory(Folders.PrivateStorage);
        var content = SceneHarness.FindContentRoot()!;
        var cl = CommandLine.Parse(args ?? []);
        Assert.Null(cl.Error);
        m_Boot = AppBoot.Prepare(cl, Folders, content, env);
        m_Boot.Settings.SignIn = signIn;
        // The guided first run would cover the dressing room in every journey; its own tests start it.
        m_Boot.Settings.FirstRunGuide = false;
        GamePlatform.Install(DesktopPlatform.Create(m_Boot.Settings, Folders, transport?.Invoke(m_Boot.Transport) ?? m_Boot.Transport, () => Quit = true, a => World.Current.Queue.Post(a),
            m_Boot.SavedGame));
        H = SceneHarness.FromFile("main.yaml", content);
    }

    public SceneHarness H { get; }
    public AppFolders Folders { get; }
    public bool Quit { get; private set; }

    /// <summary>Steps frames until the condition holds, giving the server real time between frames.</summary>
    public void Until(Func<bool> condition, string what, double realSeconds = 30)
    {
        var deadline = Environment.TickCount64 + (long)(realSeconds * 1000);
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
                throw new Xunit.Sdk.XunitException($"{what} did not happen: " + string.Join(" | ", H.Log.Lines.Select(l => l.Message)));
            H.Frame();
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        H.Dispose();
        // A built-in server that never started (a test of that) has nothing to stop.
        m_Boot.Embedded?.Stop(TimeSpan.FromSeconds(20));
        m_Boot.Http.Dispose();
    }
}
