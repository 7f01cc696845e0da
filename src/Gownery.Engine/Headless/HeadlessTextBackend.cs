using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Logging;
using Gownery.Engine.Text;

namespace Gownery.Engine.Headless;

/// <summary>
/// Measures text from the same font files and with the same rule as the window, so wrapped
/// labels break at the same places in tests and on screen. Without a usable font it uses the
/// fixed advances of <see cref="FontMetrics.Fixed"/> (said once per process).
/// </summary>
public sealed class HeadlessTextBackend : ITextBackend
{
    private static int s_FixedReported;
    private readonly HeadlessRenderBackend? m_Owner;
    private readonly FontMetrics m_Metrics;

    public HeadlessTextBackend() : this(null, null) { }

    /// <param name="metrics">Metrics to lay out with; the system fonts' when null.</param>
    public HeadlessTextBackend(FontMetrics? metrics) : this(null, metrics) { }

    internal HeadlessTextBackend(HeadlessRenderBackend? owner, FontMetrics? metrics = null)
    {
        m_Owner = owner;
        m_Metrics = metrics ?? SystemFonts.Shared.Metrics;
        if (metrics is null && m_Metrics.IsFixed && Interlocked.Exchange(ref s_FixedReported, 1) == 0)
            Log.Warn("text: no usable font found through fontconfig (install fonts-nanum); headless text uses fixed metrics");
    }

    public FontMetrics Metrics => m_Metrics;

    public float LineHeight(float size) => m_Metrics.LineHeight(size);

    public float Advance(int codepoint, float size) => m_Metrics.Advance(codepoint, size);

    public void DrawRun(ReadOnlySpan<char> text, Vector2 pos, float size, Color32 color) =>
        m_Owner?.DrawText(text, pos, size, color, m_Metrics.Measure(text, size));
}
