using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.Dyes;
using Gownery.Engine.Resources;

namespace Gownery.Engine.UI;

/// <summary>
/// A world sprite with its own sorting order on the panels' scale (costume layers): drawn at its
/// untrimmed size times the object's scale, centred on the object, clipped like the widgets around it.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    public string Sprite { get; set; } = "";
    public int Order { get; set; }
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>The colours she dyed this layer's item in; <see cref="Dyes.Dye.None"/> draws it as made.</summary>
    public Dye Dye { get; set; } = Dye.None;

    internal RectF RectAt(Vector2 pos, Vector2 scale, ContentResources res)
    {
        var info = Sprite.Length == 0 ? null : res.Sprite(Sprite);
        if (info is null) return default;
        var w = info.OriginalW * scale.X;
        var h = info.OriginalH * scale.Y;
        return new RectF(pos.X - w / 2, pos.Y - h / 2, w, h);
    }

    internal void Draw(UiDrawContext ctx, in DrawItem item)
    {
        var info = ctx.Resources.Sprite(Sprite);
        if (info is null || ctx.Resources.SpritePage(info) is not { } page) return;
        var colour = Color.WithAlpha(item.Alpha);
        var shift = Dye.IsEmpty || info.DyeRegions is not { } own ? default : DyeShift.Between(own, Dye);
        // Until its dye map arrives (asked for here) the layer shows as made rather than vanishing for those frames.
        if (shift.IsZero || ctx.Resources.SpriteDyeMap(info) is not { } map)
        {
            UI.Sprite.DrawSimple(ctx.Render, page, info, item.Rect, colour, item.Rect);
            return;
        }
        if (UI.Sprite.Place(info, item.Rect, item.Rect, out var src, out var cut)) ctx.Render.DrawDyed(page, map, src, cut, colour, shift);
    }
}
