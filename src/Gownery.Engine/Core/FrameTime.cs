namespace Gownery.Engine.Core;

/// <summary>Frame timing of one world: the delta of the current frame and the game time so far.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds the current frame stands for.</summary>
    public double Delta { get; internal set; }

    /// <summary>Game seconds since the world started (sum of all deltas).</summary>
    public double Now { get; internal set; }

    /// <summary>Frames stepped so far; the first stepped frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Frames per second the game asks the host for.</summary>
    public int TargetFrameRate { get; set; } = 30;

    internal void Advance(double delta)
    {
        Delta = Math.Max(0, delta);
        Now += Delta;
        FrameCount++;
    }
}
