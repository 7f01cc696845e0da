using Gownery.Engine.Core;
using Gownery.Engine.Backend;

namespace Gownery.Engine.UI;

/// <summary>A texture (or a <see cref="Region"/> of it) in the widget's box: one set by code (a capture) or a PNG under the content root by name.</summary>
public sealed class Picture : Widget
{
    public ITexture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture pixels (one picture of many packed into it); null for all of it.</summary>
    public RectF? Region { get; set; }

    /// <summary>Path under the content root, used when no texture was set.</summary>
    public string TextureName { get; set; } = "";

    internal override void Draw(UiDrawContext ctx, in DrawItem item)
    {
        var tex = Texture ?? (TextureName.Length > 0 ? ctx.Resources.Texture(TextureName) : null);
        if (tex is null) return;
        var r = item.Rect;
        var part = Region ?? new RectF(0, 0, tex.Width, tex.Height);
        var src = new RectF(part.X, part.Y, part.W * m_Fill.X, part.H * m_Fill.Y);
        var dst = new RectF(r.X, r.Y + r.H * (1 - m_Fill.Y), r.W * m_Fill.X, r.H * m_Fill.Y);
        ctx.Render.DrawTexture(tex, src, dst, FinalColor(item.Alpha));
    }
}
