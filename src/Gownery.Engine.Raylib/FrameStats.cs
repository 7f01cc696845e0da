using System.Globalization;
using Gownery.Engine.Raylib.Render;

namespace Gownery.Engine.Raylib;

/// <summary>Optional periodic log line: draw calls of the last frame, mean and worst frame time, glyph atlas.</summary>
internal sealed class FrameStats(double everySeconds)
{
    private const double SlowFrameSeconds = 0.050;
    private readonly double m_Every = everySeconds;
    private double m_NextReport = everySeconds;
    private double m_Sum;
    private double m_Worst;
    private int m_Frames;

    public void Add(RaylibRenderBackend render, double now, double frameSeconds, double stepSeconds = 0, double drawSeconds = 0)
    {
        if (m_Every <= 0) return;
        // A hitch is worth its own line: the periodic worst hides when and how often it happened.
        if (frameSeconds > SlowFrameSeconds)
            BackendLog.Write(string.Create(CultureInfo.InvariantCulture,
                $"slow frame: {frameSeconds * 1000:F1} ms (step {stepSeconds * 1000:F1}, draw {drawSeconds * 1000:F1}) {RaylibWindow.SinceProcessStart().TotalSeconds:F2} s after start"));
        m_Sum += frameSeconds;
        m_Worst = Math.Max(m_Worst, frameSeconds);
        m_Frames++;
        if (now < m_NextReport) return;
        BackendLog.Write(string.Create(CultureInfo.InvariantCulture,
            $"frame stats: {render.LastFrameDrawCalls} draw calls, {m_Sum / m_Frames * 1000:F1} ms mean / {m_Worst * 1000:F1} ms worst over {m_Frames} frames, glyph atlas {render.TextBackend.AtlasBytes / 1024} KiB ({render.TextBackend.CachedGlyphs} glyphs)"));
        m_NextReport = now + m_Every;
        m_Sum = m_Worst = 0;
        m_Frames = 0;
    }
}
