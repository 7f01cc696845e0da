using Gownery.Engine.Backend;
using Gownery.Engine.Logging;
using Gownery.Engine.Runtime;
using Gownery.Server;

namespace Gownery.App;

/// <summary>The game loop as the window drives it, plus stopping the embedded server on the way out.</summary>
public sealed class GameClient(GameLoop loop, BuiltInServer? embedded) : IFrameClient
{
    // Until the title shows, each pass of the game flow waits for the next frame: run those frames
    // back to back instead of 30 a second, so the login goes out and the title opens sooner.
    private const int BootFrameRate = 500;

    public int TargetFrameRate => m_TitleReported ? loop.TargetFrameRate : BootFrameRate;
    public bool QuitRequested => loop.QuitRequested;

    private bool m_TitleReported;

    public void Step(InputFrame input, double deltaSeconds)
    {
        loop.Step(input, deltaSeconds);
        if (!m_TitleReported && Game.Core.Main.m_LoginWindow is { m_isVisible: true })
        {
            m_TitleReported = true;
            Log.Info($"title shown {Engine.Raylib.RaylibWindow.SinceProcessStart().TotalSeconds:0.00} s after start");
        }
    }

    public void Draw() => loop.Draw();

    public void Shutdown()
    {
        loop.Shutdown();
        if (embedded is null) return;
        try
        {
            // Shutdown runs on the window thread after the last frame: blocking here is fine.
            embedded.Stop(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException e)
        {
            Log.Warn($"built-in server: {e.GetBaseException().Message}");
        }
        Log.Info("application end");
    }
}
