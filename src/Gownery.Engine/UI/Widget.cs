using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;

namespace Gownery.Engine.UI;

/// <summary>Where an anchored widget sits inside its parent widget's rectangle (or the screen).</summary>
public enum Anchor
{
    None,
    Center,
    Top,
    Bottom,
    Left,
    Right,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,

    /// <summary>Fills the parent rectangle; Size is then added to the parent's size (negative = inset).</summary>
    Stretch,
}

/// <summary>
/// A rectangle on screen: size in UI units, pivot (0,0 = bottom-left, 0.5,0.5 = centre, 1,1 = top-right),
/// depth (order inside its panel), colour and alpha. A plain Widget draws nothing: it is a container,
/// an anchor for its children, or a hit area for a button. With <see cref="BlockInput"/> it also
/// swallows pointer input (modal backgrounds, the loading panel).
/// </summary>
public class Widget : Behaviour
{
    public Vector2 Size { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public int Depth { get; set; }
    public Color32 Color { get; set; } = Color32.White;
    public float Alpha { get; set; } = 1;
    public Anchor Anchor { get; set; }
    public bool BlockInput { get; set; }

    /// <summary>Multiplied into the colour when drawn (button states).</summary>
    internal Color32 m_Tint = Color32.White;

    /// <summary>Share of the rectangle drawn from the left / bottom (progress bars).</summary>
    internal Vector2 m_Fill = Vector2.One;

    /// <summary>The size the widget is laid out with; a zero size may take the content's size.</summary>
    public virtual Vector2 LayoutSize => Size;

    /// <summary>The last drawn (or, if never drawn, the current) rectangle in screen design units.</summary>
    public RectF ScreenRect => World.Ui.ScreenRectOf(this);

    internal virtual void Draw(UiDrawContext ctx, in DrawItem item) { }

    /// <summary>True for a widget that draws anything (the draw order then keeps its place among what it overlaps).</summary>
    internal virtual bool DrawsItself => false;

    /// <summary>Colour with tint and alpha applied.</summary>
    internal Color32 FinalColor(float alpha) => Color.Multiply(m_Tint).WithAlpha(alpha);
}
