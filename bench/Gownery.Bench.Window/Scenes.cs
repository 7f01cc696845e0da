/*
 * Supplies the two synthetic scenes that the frame loop draws. TypicalWindow creates its textures
 * and KoreanPage its text on construction, so a timed Draw only submits work. The Korean page is
 * drawn first for one cold frame and then repeatedly, so nothing may draw it earlier.
 */
using System.Numerics;
using System.Text;
using Gownery.Engine.Backend;

namespace Gownery.Bench.Window;

/// <summary>
/// What a busy dressing-room frame submits, in the engine's draw order: background picture,
/// heroine layers (one atlas page), the list panel with tabs, twelve item cells (cell, icon,
/// price label, jewel icon), the jewel panel and the buttons.
/// </summary>
internal sealed class TypicalWindow(IRenderBackend r)
{
    private readonly ITexture m_Background = Solid(r, 720, 1280, 200);
    private readonly ITexture m_Heroine = Solid(r, 2048, 2048, 180);
    private readonly ITexture m_Ui = Solid(r, 2048, 1024, 240);
    private readonly ITexture m_Icons = Solid(r, 1024, 1024, 160);
    private static readonly Color32 Ink = new(0x4A, 0x3B, 0x52);

    /// <summary>
    /// The parameter is there to fit the frame loop's delegate; drawing goes to the backend
    /// captured at construction, which also owns the textures.
    /// </summary>
    public void Draw(IRenderBackend _)
    {
        r.DrawTexture(m_Background, new RectF(0, 0, 720, 1280), new RectF(0, 0, 720, 1280), Color32.White);
        // The layers read different parts of one page but land on the same rectangle, so they
        // overdraw each other fully.
        for (var layer = 0; layer < 14; layer++)
            r.DrawTexture(m_Heroine, new RectF(layer * 100, 0, 100, 300), new RectF(60, 100, 600, 960), Color32.White);
        NineSlice(new RectF(20, 760, 680, 500));
        for (var tab = 0; tab < 20; tab++)
        {
            // Two rows of ten: tab 13 lands at x = 30 + 3 * 66 = 228 and y = 780 + 70 = 850.
            var x = 30 + tab % 10 * 66;
            var y = 780 + tab / 10 * 70;
            r.DrawTexture(m_Ui, new RectF(0, 100, 64, 64), new RectF(x, y, 62, 62), Color32.White);
            r.DrawTexture(m_Ui, new RectF(64, 100, 64, 64), new RectF(x + 4, y + 4, 54, 54), Color32.White);
        }
        r.PushClip(new RectF(30, 930, 660, 320));
        for (var cell = 0; cell < 12; cell++)
        {
            // Four columns by three rows: cell 6 lands at x = 360, y = 1044. Each cell goes from
            // UI to icon to UI texture and then text, and that order affects how far draws can be
            // batched.
            var x = 40 + cell % 4 * 160;
            var y = 940 + cell / 4 * 104;
            r.DrawTexture(m_Ui, new RectF(200, 0, 96, 96), new RectF(x, y, 150, 96), Color32.White);
            r.DrawTexture(m_Icons, new RectF(cell * 80, 0, 80, 80), new RectF(x + 4, y + 8, 80, 80), Color32.White);
            r.DrawTexture(m_Ui, new RectF(300, 0, 24, 24), new RectF(x + 88, y + 60, 24, 24), Color32.White);
            r.Text.DrawRun((cell * 150 + 100).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(x + 112, y + 58), 18, Ink);
        }
        r.PopClip();
        NineSlice(new RectF(20, 20, 300, 80));
        r.Text.DrawRun("보석 12,345", new Vector2(90, 40), 32, Ink);
        for (var b = 0; b < 4; b++)
        {
            r.DrawTexture(m_Ui, new RectF(400, 0, 200, 72), new RectF(380 + b % 2 * 170, 20 + b / 2 * 80, 160, 72), Color32.White);
            r.Text.DrawRun(b % 2 == 0 ? "저장" : "Shop", new Vector2(410 + b % 2 * 170, 40 + b / 2 * 80), 24, Ink);
        }
    }

    /// <summary>
    /// Draws a 96-pixel square source as nine pieces: 24-pixel corners keep their size and the
    /// middle stretches. A 680 by 500 panel gets a 632 by 452 centre. Targets under 48 pixels on a
    /// side would give negative sizes.
    /// </summary>
    private void NineSlice(RectF d)
    {
        float[] sx = [0, 24, 72, 96], dx = [d.X, d.X + 24, d.Right - 24, d.Right];
        float[] dy = [d.Y, d.Y + 24, d.Bottom - 24, d.Bottom];
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
            r.DrawTexture(m_Ui, new RectF(sx[i], sx[j], sx[i + 1] - sx[i], sx[j + 1] - sx[j]),
                new RectF(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]), Color32.White);
    }

    private static ITexture Solid(IRenderBackend r, int w, int h, byte shade)
    {
        var px = new byte[w * h * 4];
        // Four bytes a pixel with full alpha. Shades of at least 40 keep the subtraction from
        // wrapping in the byte cast; the ones used start at 160.
        for (var i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (shade, (byte)(shade - 40), shade, 255);
        return r.CreateTexture(w, h, px);
    }
}

/// <summary>A page of Korean text: 60 lines of 25 syllables at body size, 1,500 glyphs, ~1,000 distinct.</summary>
internal sealed class KoreanPage
{
    private readonly string[] m_Lines;

    public KoreanPage(IRenderBackend _)
    {
        // A fixed seed gives the same page on each run.
        var rng = new Random(1500);
        m_Lines = new string[60];
        for (var i = 0; i < m_Lines.Length; i++)
        {
            var sb = new StringBuilder();
            // The upper bound is exclusive, so characters span U+AC00 to U+D7A3, the precomposed
            // Hangul syllables. Each is one char, which lets Length count glyphs.
            for (var j = 0; j < 25; j++) sb.Append((char)(0xAC00 + rng.Next(0, 11172)));
            m_Lines[i] = sb.ToString();
        }
        GlyphCount = m_Lines.Sum(l => l.Length);
    }

    public int GlyphCount { get; }

    public void Draw(IRenderBackend r)
    {
        for (var i = 0; i < m_Lines.Length; i++)
            r.Text.DrawRun(m_Lines[i], new Vector2(10, 10 + i * 21), 24, new Color32(0x4A, 0x3B, 0x52));
    }
}
