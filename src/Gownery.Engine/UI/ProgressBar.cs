using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;

namespace Gownery.Engine.UI;

public enum BarDirection
{
    LeftToRight,
    BottomToTop,
}

/// <summary>
/// A value from 0 to 1 shown by <see cref="Foreground"/>: filled from the left (or bottom) to the
/// value, or, with a <see cref="Thumb"/>, a thumb moved along the bar (scroll bars; its length
/// follows <see cref="BarSize"/>). As a slider (<see cref="IsSlider"/>) pressing and dragging on
/// the bar's widget sets the value and runs <see cref="OnChange"/>.
/// </summary>
public sealed class ProgressBar : Behaviour, IPointerHandler
{
    private float m_Value;

    public Widget? Foreground { get; set; }
    public SceneObject? Thumb { get; set; }
    public BarDirection Direction { get; set; }
    public bool IsSlider { get; set; }
    public List<ClickBinding> OnChange { get; set; } = [];

    /// <summary>Share of the bar the thumb covers (scroll bars).</summary>
    public float BarSize { get; set; } = 0.2f;

    public float Value
    {
        get => m_Value;
        set
        {
            var v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            var changed = v != m_Value;
            m_Value = v;
            Apply();
            if (changed && IsSlider && IsActiveAndEnabled) ClickBinding.Invoke(OnChange);
        }
    }

    protected internal override void Awake() => Apply();

    private void Apply()
    {
        if (Thumb is not null)
        {
            var track = Owner?.GetComponent<Widget>();
            if (track is null) return;
            var along = Direction == BarDirection.LeftToRight ? track.Size.X : track.Size.Y;
            var len = Math.Max(16, along * Math.Clamp(BarSize, 0, 1));
            if (Thumb.GetComponent<Widget>() is { } tw)
                tw.Size = Direction == BarDirection.LeftToRight ? new Vector2(len, tw.Size.Y) : new Vector2(tw.Size.X, len);
            var travel = (along - len) / 2;
            // Vertical scroll bars run top (0) to bottom (1).
            var p = Direction == BarDirection.LeftToRight ? -travel + 2 * travel * m_Value : travel - 2 * travel * m_Value;
            var z = Thumb.LocalPosition.Z;
            Thumb.LocalPosition = Direction == BarDirection.LeftToRight ? new Vector3(p, 0, z) : new Vector3(0, p, z);
        }
        else if (Foreground is not null)
        {
            Foreground.m_Fill = Direction == BarDirection.LeftToRight ? new Vector2(m_Value, 1) : new Vector2(1, m_Value);
        }
    }

    void IPointerHandler.OnPress(bool down)
    {
        if (down && IsSlider && World.Input.Pointer is { } p) SetFromPointer(p);
    }

    void IPointerHandler.OnPointerMove(Vector2 screenPos)
    {
        if (IsSlider) SetFromPointer(screenPos);
    }

    private void SetFromPointer(Vector2 p)
    {
        if (Owner.GetComponent<Widget>() is not { } w) return;
        var r = w.ScreenRect;
        Value = Direction == BarDirection.LeftToRight ? (r.W <= 0 ? 0 : (p.X - r.X) / r.W) : (r.H <= 0 ? 0 : (r.Bottom - p.Y) / r.H);
    }

    protected internal override void OnCloned(Func<object?, object?> remap) => OnChange = ClickBinding.CloneList(OnChange, remap);
}
