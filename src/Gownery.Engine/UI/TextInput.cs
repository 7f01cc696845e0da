using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.Input;

namespace Gownery.Engine.UI;

/// <summary>
/// A one-line text field. A click takes keyboard focus and puts the caret at the clicked glyph
/// boundary (drag or Shift+click selects, double-click selects a word). Typed text (committed
/// characters of the system input method, or Latin letters composed into Hangul while the
/// built-in composer is on) goes in at the caret up to <see cref="CharLimit"/> characters; the
/// syllable being composed shows underlined at the caret and counts toward the limit.
/// Left/Right (Ctrl: by word, Shift: selecting), Home, End, Backspace, Delete, Ctrl+A/C/X/V through
/// the clipboard, Enter submits, Escape leaves, Tab goes to the next field. Text longer than the
/// box scrolls to keep the caret in view. The shown label never interprets colour markup.
/// </summary>
public sealed partial class TextInput : Widget, IPointerHandler, IKeyboardHandler
{
    private const double DoubleClickSeconds = 0.4;

    private TextEditBuffer m_Buffer = new();
    private HangulComposer m_Composer = new();
    private string m_ImeComposition = "";
    private bool m_Dragging;
    private double m_LastPress = double.NegativeInfinity;
    private System.Numerics.Vector2 m_LastPressAt;

    public Label? TextLabel { get; set; }

    /// <summary>Shown, faded, while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>Maximum characters (text elements), 0 for no limit.</summary>
    public int CharLimit
    {
        get => m_Buffer.Limit;
        set
        {
            m_Buffer.Limit = Math.Max(0, value);
            m_Buffer.SetText(m_Buffer.Text);
        }
    }

    /// <summary>Only digits go in (a channel number); the Hangul composer and its mark stay off.</summary>
    public bool DigitsOnly
    {
        get => m_Buffer.DigitsOnly;
        set => m_Buffer.DigitsOnly = value;
    }

    /// <summary>Enter keeps the focus, so the next line can be typed at once (chat).</summary>
    public bool KeepFocusOnSubmit { get; set; }

    /// <summary>Shows the "한/A" mark of the built-in composer's mode while focused (clickable).</summary>
    public bool ModeMark { get; set; } = true;

    /// <summary>How to switch the mode (the game gives it in the player's language), shown faded beside the mark while the field is empty.</summary>
    public string ModeHint { get; set; } = "";

    public List<ClickBinding> OnSubmit { get; set; } = [];
    public List<ClickBinding> OnChange { get; set; } = [];

    public bool IsFocused { get; private set; }

    /// <summary>Text being composed at the caret (built-in composer or system input method), not yet in <see cref="Value"/>.</summary>
    public string Composition => m_Composer.IsComposing ? m_Composer.Composition : m_ImeComposition;

    /// <summary>Caret position as a character index into <see cref="Value"/>.</summary>
    public int Caret => m_Buffer.Caret;

    public int SelectionStart => m_Buffer.SelectionStart;
    public int SelectionEnd => m_Buffer.SelectionEnd;
    public string SelectedText => m_Buffer.SelectedText;

    /// <summary>The committed text. Setting it (cleaned, cut to the limit) drops any composition and runs no OnChange.</summary>
    public string Value
    {
        get => m_Buffer.Text;
        set
        {
            m_Composer = new HangulComposer();
            m_ImeComposition = "";
            m_Buffer.SetText(value);
            Refresh();
        }
    }

    private bool UsesComposer => !DigitsOnly && World.Ui.HangulMode;

    protected internal override void Awake()
    {
        TextLabel ??= Owner.GetComponent<Label>() ?? Owner.GetComponentsInChildren<Label>().FirstOrDefault();
        if (TextLabel is not null)
        {
            TextLabel.Markup = false;
            TextLabel.Wrap = false;
            TextLabel.ShrinkToFit = false;
        }
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (IsFocused) World.Ui.Focus(null);
        m_Dragging = false;
    }

    /// <summary>Takes keyboard focus, caret at the end.</summary>
    public void Focus()
    {
        World.Ui.Focus(this);
        m_Buffer.MoveTo(m_Buffer.Text.Length);
        Refresh();
    }

    void IKeyboardHandler.OnFocus(bool focused)
    {
        IsFocused = focused;
        if (!focused)
        {
            Commit();
            m_ImeComposition = "";
            m_Buffer.MoveTo(m_Buffer.Caret);
            m_Dragging = false;
        }
        ApplyFocusLook();
        Refresh();
    }

    void IKeyboardHandler.OnText(IReadOnlyList<int> codepoints, string composition)
    {
        var changed = false;
        if (!UsesComposer) changed |= Commit();
        foreach (var cp in codepoints)
        {
            if (cp is < 0 or > 0x10FFFF or >= 0xD800 and <= 0xDFFF) continue;
            if (cp < 0x80 && UsesComposer && HangulComposer.IsLayoutKey((char)cp))
            {
                if (!m_Composer.IsComposing) changed |= m_Buffer.DeleteSelection();
                if (m_Composer.Feed((char)cp, m_Buffer.Room)) changed |= m_Buffer.Insert(m_Composer.TakeCommitted());
                continue;
            }
            changed |= Commit();
            changed |= m_Buffer.Insert(char.ConvertFromUtf32(cp));
        }
        var ime = TextEditBuffer.Clean(composition ?? "");
        if (changed || ime != m_ImeComposition || codepoints.Count > 0)
        {
            m_ImeComposition = ime;
            Edited(changed);
        }
    }

    void IKeyboardHandler.OnKey(EngineKey key)
    {
        var frame = World.Input.Frame;
        bool shift = frame.Shift, word = frame.Ctrl;
        if (key == EngineKey.Backspace && m_Composer.Backspace())
        {
            Edited(false);
            return;
        }
        var changed = Commit();
        switch (key)
        {
            case EngineKey.Backspace: changed |= m_Buffer.Backspace(word); break;
            case EngineKey.Delete: changed |= m_Buffer.Delete(word); break;
            case EngineKey.Left: m_Buffer.Step(-1, word, shift); break;
            case EngineKey.Right: m_Buffer.Step(1, word, shift); break;
            case EngineKey.Home or EngineKey.Up: m_Buffer.MoveTo(0, shift); break;
            case EngineKey.End or EngineKey.Down: m_Buffer.MoveTo(m_Buffer.Text.Length, shift); break;
            case EngineKey.SelectAll: m_Buffer.SelectAll(); break;
            case EngineKey.Copy:
                if (m_Buffer.HasSelection) World.Ui.Clipboard.SetText(m_Buffer.SelectedText);
                break;
            case EngineKey.Cut:
                if (m_Buffer.HasSelection)
                {
                    World.Ui.Clipboard.SetText(m_Buffer.SelectedText);
                    changed |= m_Buffer.DeleteSelection();
                }
                break;
            case EngineKey.Paste: changed |= m_Buffer.Insert(World.Ui.Clipboard.GetText() ?? ""); break;
            case EngineKey.Enter:
                Edited(changed);
                Submit();
                return;
            case EngineKey.Escape:
                Edited(changed);
                World.Ui.Focus(null);
                return;
            case EngineKey.Tab:
                Edited(changed);
                FocusNeighbour(shift ? -1 : 1);
                return;
        }
        Edited(changed);
    }

    /// <summary>Runs the submit bindings as Enter does (the composition is committed first).</summary>
    public void Submit()
    {
        if (Commit()) Edited(true);
        if (!KeepFocusOnSubmit) World.Ui.Focus(null);
        ClickBinding.Invoke(OnSubmit);
    }

    void IPointerHandler.OnPress(bool down)
    {
        if (!down)
        {
            m_Dragging = false;
            return;
        }
        if (World.Input.Pointer is not { } p) return;
        if (IsFocused && MarkContains(p))
        {
            World.Ui.ToggleHangul();
            Refresh();
            return;
        }
        if (Commit()) Edited(true);
        var at = IndexAt(p.X);
        var now = World.Time.Now;
        if (IsFocused && now - m_LastPress < DoubleClickSeconds && System.Numerics.Vector2.Distance(p, m_LastPressAt) < 8)
        {
            m_Buffer.SelectWordAt(at);
            m_LastPress = double.NegativeInfinity;
        }
        else
        {
            m_Buffer.MoveTo(at, extend: IsFocused && World.Input.Frame.Shift);
            m_LastPress = now;
            m_LastPressAt = p;
            m_Dragging = true;
        }
        Refresh();
    }

    void IPointerHandler.OnPointerMove(System.Numerics.Vector2 screenPos)
    {
        if (!m_Dragging) return;
        m_Buffer.MoveTo(IndexAt(screenPos.X), extend: true);
        Refresh();
    }

    /// <summary>Puts what the composer holds into the text. True when the text changed.</summary>
    private bool Commit()
    {
        m_Composer.Flush();
        var done = m_Composer.TakeCommitted();
        return done.Length > 0 && m_Buffer.Insert(done);
    }

    private void Edited(bool changed)
    {
        if (changed) ClickBinding.Invoke(OnChange);
        Refresh();
    }

    /// <summary>Tab: the next (or previous) active field in scene order, wrapping around.</summary>
    private void FocusNeighbour(int direction)
    {
        var fields = new List<TextInput>();
        foreach (var o in World.AllObjects())
            if (o.ActiveInHierarchy)
                foreach (var b in o.BehaviourList)
                    if (b is TextInput t && t.Enabled) fields.Add(t);
        var i = fields.IndexOf(this);
        if (fields.Count < 2 || i < 0) return;
        fields[(i + direction + fields.Count) % fields.Count].Focus();
    }

    protected internal override void OnCloned(Func<object?, object?> remap)
    {
        OnSubmit = ClickBinding.CloneList(OnSubmit, remap);
        OnChange = ClickBinding.CloneList(OnChange, remap);
        var buffer = new TextEditBuffer { Limit = m_Buffer.Limit, DigitsOnly = m_Buffer.DigitsOnly };
        buffer.SetText(m_Buffer.Text);
        m_Buffer = buffer;
        m_Composer = new HangulComposer();
        m_ImeComposition = "";
        IsFocused = m_Dragging = false;
        m_Look = default;
    }
}
