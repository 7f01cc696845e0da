using Gownery.Engine.Backend;
using Gownery.Engine.Core;

namespace Gownery.Engine.UI;

public enum GridArrangement
{
    /// <summary>Left to right, then the next row down.</summary>
    Horizontal,

    /// <summary>Top to bottom, then the next column right.</summary>
    Vertical,
}

/// <summary>
/// Lays its active children out in cells: the first cell centred on the grid's origin, then
/// <see cref="MaxPerLine"/> cells per line (0: one line). Inactive children are skipped. Until the
/// children change, the grid knows which cells a clip rectangle shows and only those are laid out and drawn.
/// With <see cref="FitHeights"/> the cells stand in one column, each as tall as its own widget.
/// </summary>
public sealed class Grid : Behaviour
{
    private List<SceneObject> m_Laid = [];
    private int m_LaidVersion = -1;

    public float CellWidth { get; set; } = 100;
    public float CellHeight { get; set; } = 100;
    public int MaxPerLine { get; set; }
    public GridArrangement Arrangement { get; set; }

    /// <summary>
    /// One column, top to bottom, each cell as tall as the widget on its object (at least
    /// <see cref="CellHeight"/>), centred in it: lines of text that wrap to one row or several.
    /// The first cell's top stays where a fixed-height grid puts it.
    /// </summary>
    public bool FitHeights { get; set; }

    // With FitHeights: how far below the first cell's top each laid cell starts, and their total height.
    private float[] m_Offsets = [];
    private float m_Height;

    /// <summary>Set to lay out again in the next update (or call <see cref="Reposition"/>).</summary>
    public bool RepositionNow { get; set; }

    public int LaidCount => m_Laid.Count;

    internal SceneObject LaidChild(int index) => m_Laid[index];

    protected internal override void Update()
    {
        if (RepositionNow) Reposition();
    }

    /// <summary>Places every active child in its cell, in child order.</summary>
    public void Reposition()
    {
        RepositionNow = false;
        m_Laid.Clear();
        foreach (var c in Owner.ChildList)
            if (c.ActiveSelf && !c.IsDestroying) m_Laid.Add(c);
        if (FitHeights) StackByHeight();
        else
            for (var i = 0; i < m_Laid.Count; i++)
            {
                var (col, row) = Cell(i);
                var z = m_Laid[i].LocalPosition.Z;
                m_Laid[i].LocalPosition = new System.Numerics.Vector3(col * CellWidth, -row * CellHeight, z);
            }
        m_Height = FitHeights ? m_Height : Extent.Rows * CellHeight;
        m_LaidVersion = Owner.m_ChildrenVersion;
    }

    private void StackByHeight()
    {
        if (m_Offsets.Length < m_Laid.Count) m_Offsets = new float[Math.Max(m_Laid.Count, m_Offsets.Length * 2)];
        float y = 0;
        for (var i = 0; i < m_Laid.Count; i++)
        {
            var child = m_Laid[i];
            var h = Math.Max(CellHeight, HeightOf(child));
            m_Offsets[i] = y;
            var z = child.LocalPosition.Z;
            child.LocalPosition = new System.Numerics.Vector3(0, CellHeight / 2 - y - h / 2, z);
            y += h;
        }
        m_Height = y;
    }

    private static float HeightOf(SceneObject o)
    {
        foreach (var b in o.BehaviourList)
            if (b is Widget { Enabled: true } w) return w.LayoutSize.Y * o.LocalScale.Y;
        return 0;
    }

    /// <summary>Height the laid-out cells take, from the first cell's top (CellHeight / 2 above the origin).</summary>
    public float LaidHeight => m_Height;

    private (int Col, int Row) Cell(int i)
    {
        if (MaxPerLine <= 0) return Arrangement == GridArrangement.Horizontal ? (i, 0) : (0, i);
        return Arrangement == GridArrangement.Horizontal ? (i % MaxPerLine, i / MaxPerLine) : (i / MaxPerLine, i % MaxPerLine);
    }

    /// <summary>Columns and rows the laid-out cells take.</summary>
    public (int Cols, int Rows) Extent
    {
        get
        {
            var n = m_Laid.Count;
            if (n == 0) return (0, 0);
            if (FitHeights) return (1, n);
            if (MaxPerLine <= 0) return Arrangement == GridArrangement.Horizontal ? (n, 1) : (1, n);
            var lines = (n + MaxPerLine - 1) / MaxPerLine;
            var per = Math.Min(n, MaxPerLine);
            return Arrangement == GridArrangement.Horizontal ? (per, lines) : (lines, per);
        }
    }

    internal bool IsLayoutCurrent => m_LaidVersion == Owner.m_ChildrenVersion;

    /// <summary>Indices of laid-out cells that overlap the clip, when the layout is still current.</summary>
    internal bool TryVisibleRange(in UiSpace space, RectF clip, out IEnumerable<int> cells)
    {
        cells = [];
        if (!IsLayoutCurrent || m_Laid.Count == 0) return m_Laid.Count == 0 && IsLayoutCurrent;
        var cw = CellWidth * space.Scale.X;
        var ch = CellHeight * space.Scale.Y;
        if (cw <= 0 || ch <= 0) return false;
        var ox = space.ChildOrigin.X;
        var oy = space.ChildOrigin.Y;
        if (FitHeights)
        {
            cells = StackedRange(oy - ch / 2, space.Scale.Y, clip);
            return true;
        }
        var (cols, rows) = Extent;
        var c0 = Math.Max(0, (int)Math.Floor((clip.X - ox - cw / 2) / cw) + 1);
        var c1 = Math.Min(cols - 1, (int)Math.Ceiling((clip.Right - ox + cw / 2) / cw) - 1);
        var r0 = Math.Max(0, (int)Math.Floor((clip.Y - oy - ch / 2) / ch) + 1);
        var r1 = Math.Min(rows - 1, (int)Math.Ceiling((clip.Bottom - oy + ch / 2) / ch) - 1);
        cells = Range(c0, c1, r0, r1);
        return true;
    }

    /// <summary>The stacked cells between the clip's top and bottom (screen y grows down from the first cell's top).</summary>
    private IEnumerable<int> StackedRange(float top, float scale, RectF clip)
    {
        int lo = 0, hi = m_Laid.Count;
        // The first cell whose bottom is below the clip's top.
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            var bottom = top + (mid + 1 < m_Laid.Count ? m_Offsets[mid + 1] : m_Height) * scale;
            if (bottom > clip.Y) hi = mid; else lo = mid + 1;
        }
        for (var i = lo; i < m_Laid.Count && top + m_Offsets[i] * scale < clip.Bottom; i++) yield return i;
    }

    private IEnumerable<int> Range(int c0, int c1, int r0, int r1)
    {
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
            {
                int i;
                if (MaxPerLine <= 0) i = Arrangement == GridArrangement.Horizontal ? c : r;
                else i = Arrangement == GridArrangement.Horizontal ? r * MaxPerLine + c : c * MaxPerLine + r;
                if (i >= 0 && i < m_Laid.Count) yield return i;
            }
    }

    protected internal override void OnCloned(Func<object?, object?> remap)
    {
        m_Laid = [];
        m_Offsets = [];
        m_LaidVersion = -1;
    }
}
