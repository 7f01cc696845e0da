using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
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
        UI.Sprite.DrawSimple(ctx.Render, page, info, item.Rect, Color.WithAlpha(item.Alpha), item.Rect);
    }
}
