using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;

namespace Gownery.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Pointer travel (design units) after which a press on a scroll list becomes a drag.</summary>
    public const float DragThreshold = 12;

    private IPointerHandler? m_Hover;
    private IPointerHandler? m_Pressed;
    private IScrollHandler? m_PressScroll;
    private IScrollHandler? m_Dragging;
    private Vector2 m_PressPos, m_LastPos;

    /// <summary>The widget that takes keyboard text, if any.</summary>
    public IKeyboardHandler? Focused { get; private set; }

    /// <summary>Where copy and paste go: the window's clipboard once a frame brought one, else the process's own.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>
    /// Typed Latin letters are composed into Hangul by the built-in 2-set composer (for systems
    /// whose input method gives the window no Korean). Right Alt or the field's mark switch it.
    /// </summary>
    public bool HangulMode { get; set; }

    /// <summary>Switches the composer; the focused field first commits what it was composing.</summary>
    public void ToggleHangul()
    {
        Focused?.OnKey(EngineKey.HangulToggle);
        HangulMode = !HangulMode;
    }

    public void Focus(IKeyboardHandler? handler)
    {
        if (ReferenceEquals(handler, Focused)) return;
        var old = Focused;
        Focused = handler;
        old?.OnFocus(false);
        handler?.OnFocus(true);
    }

    /// <summary>The handler the pointer would hit at a screen point (top-most first, clip rects respected).</summary>
    public IPointerHandler? HitTest(Vector2 p) => Hit(p, out _);

    /// <summary>The top-most drawn widget under a point that takes input or blocks it.</summary>
    public Widget? HitWidget(Vector2 p)
    {
        Hit(p, out var w);
        return w;
    }

    private IPointerHandler? Hit(Vector2 p, out Widget? widget)
    {
        EnsureLaidOut();
        for (var i = m_Items.Count - 1; i >= 0; i--)
        {
            var item = m_Items[i];
            if (item.m_Widget is not { } w || !item.Contains(p.X, p.Y)) continue;
            var h = HandlerOf(w.Owner);
            if (h is Button { Round: true } b && ReferenceEquals(b.Owner, w.Owner) && !InsideEllipse(item.Rect, p)) continue;
            if (h is not null || w.BlockInput)
            {
                widget = w;
                return h;
            }
        }
        widget = null;
        return null;
    }

    private static bool InsideEllipse(RectF r, Vector2 p)
    {
        if (r.W <= 0 || r.H <= 0) return false;
        float dx = (p.X - (r.X + r.W / 2)) / (r.W / 2), dy = (p.Y - (r.Y + r.H / 2)) / (r.H / 2);
        return dx * dx + dy * dy <= 1;
    }

    private static IPointerHandler? HandlerOf(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
            foreach (var b in x.BehaviourList)
                if (b is IPointerHandler h && b.Enabled) return h;
        return null;
    }

    private static IScrollHandler? ScrollOf(object? handler)
    {
        if (handler is not Behaviour b) return null;
        for (var x = b.Owner; x is not null; x = x.Parent)
            foreach (var c in x.BehaviourList)
                if (c is IScrollHandler s && c.Enabled) return s;
        return null;
    }

    private static bool Alive(object? h) => h is Behaviour b && !b.Owner.IsDestroyed && b.Owner.ActiveInHierarchy && b.Enabled;

    internal void RouteInput(InputFrame f)
    {
        if (f.Clipboard is { } clipboard) Clipboard = clipboard;
        var pos = f.Pointer;
        var target = pos is { } p0 ? HitTest(p0) : null;

        if (!ReferenceEquals(target, m_Hover))
        {
            if (Alive(m_Hover)) m_Hover!.OnHover(false);
            m_Hover = target;
            target?.OnHover(true);
        }

        if (f.PointerPressed && pos is { } pp)
        {
            m_PressScroll = target is IScrollHandler self ? self : ScrollOf(target);
            // A press that stops a gliding list only stops it: the cell under the finger is not pressed.
            if (m_PressScroll is not null && m_PressScroll.OnCatch() && !ReferenceEquals(target, m_PressScroll)) target = null;
            m_Pressed = target;
            m_Dragging = null;
            m_PressPos = m_LastPos = pp;
            target?.OnPress(true);
            Focus(target as IKeyboardHandler);
        }

        if (pos is { } pm && (m_Pressed is not null || m_PressScroll is not null) && !f.PointerPressed)
        {
            if (m_Dragging is null && m_PressScroll is not null && Vector2.Distance(pm, m_PressPos) > DragThreshold && Alive(m_PressScroll))
            {
                // The press turns into a scroll: the button under the finger is not clicked.
                if (Alive(m_Pressed) && !ReferenceEquals(m_Pressed, m_PressScroll)) m_Pressed!.OnPress(false);
                m_Pressed = null;
                m_Dragging = m_PressScroll;
                m_Dragging.OnBeginDrag();
                m_Dragging.OnDrag(pm - m_PressPos);
            }
            else if (m_Dragging is not null && Alive(m_Dragging))
            {
                if (pm != m_LastPos) m_Dragging.OnDrag(pm - m_LastPos);
            }
            else if (Alive(m_Pressed) && pm != m_LastPos)
            {
                m_Pressed!.OnPointerMove(pm);
            }
            m_LastPos = pm;
        }

        if (f.PointerReleased)
        {
            if (m_Dragging is not null)
            {
                if (Alive(m_Dragging)) m_Dragging.OnEndDrag();
            }
            else if (Alive(m_Pressed))
            {
                var inside = pos is { } pr && ReferenceEquals(HitTest(pr), m_Pressed);
                m_Pressed!.OnPress(false);
                if (inside) m_Pressed.OnClick();
            }
            m_Pressed = null;
            m_PressScroll = null;
            m_Dragging = null;
        }

        if (f.Wheel != 0 && pos is { } pw)
        {
            var h = HitTest(pw);
            (h as IScrollHandler ?? ScrollOf(h))?.OnWheel(f.Wheel);
        }

        // A layer over the whole game (a store sheet, an ad) holds the keyboard: no field gets keys or text.
        if (m_World.Input.KeysHeld) return;
        if (f.KeysPressed.Remove(EngineKey.HangulToggle)) ToggleHangul();
        if (Focused is not null && !Alive(Focused)) Focus(null);
        if (Focused is null) return;
        Focused.OnText(f.Text, f.Composition);
        // Keys typed into a field are the field's: Escape leaves it and does not also close a window.
        var taken = new List<EngineKey>(f.KeysPressed.Count);
        foreach (var k in f.KeysPressed)
        {
            if (Focused is null) break;
            Focused.OnKey(k);
            taken.Add(k);
        }
        foreach (var k in taken) f.KeysPressed.Remove(k);
    }
}
