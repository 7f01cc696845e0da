using System.Reflection;
using Gownery.Engine.Testing;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Platform;

namespace Gownery.Game.Tests.Support;

/// <summary>
/// The real boot scene (main.yaml) run headless against a <see cref="ScriptedServer"/>, a fake
/// sign-in and fake device, with a private data folder. It begins a game of its own first
/// (<see cref="GameScope"/>: registry slots, server clock, platform, texts), so tests using it
/// run side by side with others. Dispose it to remove the data folder.
/// </summary>
public sealed class BootedGame : IDisposable
{
    private BootedGame(ScriptedServer server, FakeSignIn signIn, FakeDevice device, string dataDir)
    {
        Server = server;
        SignIn = signIn;
        Device = device;
        DataDir = dataDir;
    }

    public SceneHarness H { get; private set; } = null!;
    public ScriptedServer Server { get; }
    public FakeSignIn SignIn { get; }
    public FakeDevice Device { get; }
    public string DataDir { get; }

    /// <summary>The store, ad service and share sheet the game reaches; script them in the arrange step or later.</summary>
    public FakeBilling Billing { get; } = new();
    public FakeAds Ads { get; } = new();
    public FakeShareSheet Share { get; } = new();
    public FakeSavedGame SavedGame { get; } = new();
    public FakeDesktopFiles Files { get; private set; } = null!;

    /// <summary>
    /// Sets up the fakes, lets <paramref name="arrange"/> script the server or write files
    /// before boot, then boots main.yaml and runs its first frame.
    /// </summary>
    public static BootedGame Boot(Action<BootedGame>? arrange = null, SignInMode signIn = SignInMode.Succeeds, string language = "en-US", string? dataDir = null)
    {
        ResetStatics();
        var dir = dataDir ?? Path.Combine(Path.GetTempPath(), "gownery-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        var game = new BootedGame(new ScriptedServer(), new FakeSignIn(signIn), new FakeDevice(language), dir);
        game.Files = new FakeDesktopFiles(Path.Combine(dir, "trash"));
        GamePlatform.Install(new PlatformServices
        {
            Settings = new GameSettings
            {
                Server1 = "http://game.test/endpoint",
                tempkey = ScriptedServer.Key,
                StorePageUrl = "https://store.test/gownery",
            },
            Folders = new AppFolders(dir, Path.Combine(dir, "cache"), Path.Combine(dir, "pictures"), Path.Combine(dir, "log.txt")),
            Http = game.Server,
            SignIn = game.SignIn,
            Device = game.Device,
            Billing = game.Billing,
            Ads = game.Ads,
            Share = game.Share,
            Files = game.Files,
            SavedGame = game.SavedGame,
        });
        arrange?.Invoke(game);
        game.H = SceneHarness.FromFile("main.yaml");
        return game;
    }

    /// <summary>Runs frames until the title window is open; fails the test with the log if it never opens.</summary>
    public BootedGame ToTitle(double maxSeconds = 5)
    {
        if (!H.RunUntil(() => Main.m_LoginWindow.m_isVisible, maxSeconds))
            throw new Xunit.Sdk.XunitException("title never shown: " + string.Join(" | ", H.Log.Lines.Select(l => l.Message)));
        return this;
    }

    /// <summary>Presses Start on the title and waits until the dressing room and jewel panel are open.</summary>
    public BootedGame ToDressingRoom()
    {
        ToTitle();
        H.Click(101);
        if (!H.RunUntil(() => Main.m_GoldPanel.m_isVisible, 3))
            throw new Xunit.Sdk.XunitException("dressing room never opened: " + string.Join(" | ", H.Log.Lines.Select(l => l.Message)));
        return this;
    }

    /// <summary>Steps frames with real time between them until the condition holds: for work the game hands to other threads (file writes, the gallery's folder and thumbnails).</summary>
    public void Until(Func<bool> condition, string what, int maxMilliseconds = 20_000)
    {
        var deadline = Environment.TickCount64 + maxMilliseconds;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) throw new Xunit.Sdk.XunitException(what + " did not happen");
            H.Frame();
            Thread.Sleep(2);
        }
    }

    public MessageBoxManager Box => Main.m_MessageBoxManager;

    /// <summary>The box on screen, or null.</summary>
    public YesNoWindowElement? ShownBox => Box.isShow ? Box.m_CurWindowInfo : null;

    /// <summary>A game of this test's own: registry slots, server clock, platform, texts and word list start empty, unseen by tests running beside it.</summary>
    public static void ResetStatics() => GameScope.Begin();

    public void Dispose()
    {
        H?.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
