using System.Numerics;
using Gownery.Engine.Backend;

namespace Gownery.Engine.Headless;

/// <summary>
/// Fixed glyph metrics: Hangul, CJK and other wide characters advance by the font size, everything
/// else by 0.55 of it; lines are 1.25 sizes apart. Same numbers every run, on every machine.
/// </summary>
public sealed class HeadlessTextBackend : ITextBackend
{
    private readonly HeadlessRenderBackend? m_Owner;

    public HeadlessTextBackend() { }

    internal HeadlessTextBackend(HeadlessRenderBackend owner) => m_Owner = owner;

    public float LineHeight(float size) => size * 1.25f;

    public float Advance(int codepoint, float size) => IsWide(codepoint) ? size : size * 0.55f;

    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFF60 or >= 0x3130 and <= 0x318F or >= 0x20000 and <= 0x3FFFF;

    public void DrawRun(ReadOnlySpan<char> text, Vector2 pos, float size, Color32 color)
    {
        float w = 0;
        foreach (var ch in text) w += Advance(ch, size);
        m_Owner?.DrawText(text, pos, size, color, w);
    }
}
