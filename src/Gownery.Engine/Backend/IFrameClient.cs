namespace Gownery.Engine.Backend;

/// <summary>
/// What a host (the Raylib window or a headless runner) drives once per frame:
/// <see cref="Step"/> changes state, <see cref="Draw"/> only reads it.
/// </summary>
public interface IFrameClient
{
    /// <summary>Frames per second the game wants; the host paces itself to it.</summary>
    int TargetFrameRate { get; }

    /// <summary>True once the game has asked to quit; the host then closes the window.</summary>
    bool QuitRequested { get; }

    /// <summary>Input routing, behaviours, routines, tweens, then deferred destruction.</summary>
    void Step(InputFrame input, double deltaSeconds);

    /// <summary>Submits the frame's draw calls to the render backend.</summary>
    void Draw();

    /// <summary>Called once when the window is closing, so the game can save and stop.</summary>
    void Shutdown();
}
