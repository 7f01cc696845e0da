using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.Resources;
using Gownery.Engine.Scenes;

namespace Gownery.Engine.Runtime;

/// <summary>
/// What a host runs: one world with its content, stepped and drawn once per frame.
/// Step order: frame-queue callbacks, time, input routing, pending Starts, Updates, routines,
/// tweens, end-of-frame routines, then deferred destruction. Draw only reads state.
/// </summary>
public sealed class GameLoop : IFrameClient
{
    private readonly IRenderBackend m_Render;
    private readonly IAudioBackend m_Audio;

    public GameLoop(IRenderBackend render, IAudioBackend audio, string contentRoot, IDeviceClock? clock = null)
    {
        m_Render = render;
        m_Audio = audio;
        World = new World { Clock = clock ?? new SystemDeviceClock() };
        World.Resources = new ContentResources(contentRoot, render, audio);
    }

    public World World { get; }
    public ContentResources Resources => World.Resources;
    public IRenderBackend Render => m_Render;
    public IAudioBackend Audio => m_Audio;

    public int TargetFrameRate => World.Time.TargetFrameRate;
    public bool QuitRequested => World.QuitRequested;

    /// <summary>Loads a scene by name ("main" = content/scene/main.yaml) or path. Throws <see cref="SceneFileException"/>.</summary>
    public SceneObject LoadScene(string nameOrPath = "main")
    {
        using var _ = World.Enter();
        var path = nameOrPath.EndsWith(".yaml", StringComparison.Ordinal) ? nameOrPath : nameOrPath + ".yaml";
        return new SceneLoader(Resources, World).LoadFile(path);
    }

    /// <summary>Loads scene text (tests); fileName only names it in messages.</summary>
    public SceneObject LoadSceneText(string yaml, string fileName = "inline.yaml")
    {
        using var _ = World.Enter();
        return new SceneLoader(Resources, World).LoadText(yaml, fileName);
    }

    public void Step(InputFrame input, double deltaSeconds)
    {
        using var _ = World.Enter();
        World.Queue.Drain();
        World.Time.Advance(deltaSeconds);
        World.Input.Set(input);
        Guard("input", () => World.Ui.RouteInput(input));
        World.RunStarts();
        World.RunUpdates();
        World.Routines.Tick();
        World.Tweens.Tick();
        World.Routines.TickEndOfFrame();
        World.FlushDestroyed();
        Guard("audio", m_Audio.Update);
    }

    public void Draw()
    {
        using var _ = World.Enter();
        m_Render.BeginFrame(World.Ui.ClearColor);
        Guard("draw", () => World.Ui.Draw(m_Render));
        m_Render.EndFrame();
        World.Resources.Atlas.EndFrame(m_Render);
    }

    public void Shutdown()
    {
        using var _ = World.Enter();
        foreach (var o in World.AllObjects().ToList()) o.SendMessage("OnApplicationQuit");
    }

    private static void Guard(string what, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"frame step '{what}' failed", e); }
    }
}
