using Gownery.Engine.Core;
using System.Globalization;
using System.Numerics;
using System.Text;
using Gownery.Engine.Backend;

namespace Gownery.Engine.UI;

/// <summary>
/// A one-line text field. Clicking it takes keyboard focus; typed text (committed characters of the
/// system input method or the Hangul composer) is appended up to <see cref="CharLimit"/> characters,
/// at the caret (Left, Right, Home, End move it; Backspace and Delete remove a character), Enter
/// submits (runs <see cref="OnSubmit"/> and drops focus), Escape drops focus. Text being composed
/// shows at the caret, underlined.
/// The shown label never interprets colour markup in what the player typed.
/// </summary>
public sealed class TextInput : Widget, IPointerHandler, IKeyboardHandler
{
    private string m_Value = "";
    private string m_Composition = "";
    private int m_Caret;

    public Label? TextLabel { get; set; }

    /// <summary>Shown in the label while empty and unfocused.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>Maximum characters (text elements), 0 for no limit.</summary>
    public int CharLimit { get; set; }

    public List<ClickBinding> OnSubmit { get; set; } = [];
    public List<ClickBinding> OnChange { get; set; } = [];

    public bool IsFocused { get; private set; }
    public string Composition => m_Composition;

    /// <summary>Caret position as a character index into <see cref="Value"/>.</summary>
    public int Caret => Math.Min(m_Caret, m_Value.Length);

    public string Value
    {
        get => m_Value;
        set
        {
            m_Value = Limit(value ?? "");
            m_Caret = m_Value.Length;
            Refresh();
        }
    }

    protected internal override void Awake()
    {
        TextLabel ??= Owner.GetComponent<Label>() ?? Owner.GetComponentsInChildren<Label>().FirstOrDefault();
        if (TextLabel is not null) TextLabel.Markup = false;
        Refresh();
    }

    public void Focus() => World.Ui.Focus(this);

    void IPointerHandler.OnClick() { }

    void IKeyboardHandler.OnFocus(bool focused)
    {
        IsFocused = focused;
        if (!focused) m_Composition = "";
        Refresh();
    }

    void IKeyboardHandler.OnText(IReadOnlyList<int> codepoints, string composition)
    {
        var before = m_Value;
        if (codepoints.Count > 0)
        {
            var sb = new StringBuilder();
            foreach (var cp in codepoints)
                if (cp >= 0x20 && cp != 0x7F && cp <= 0x10FFFF && !(cp >= 0xD800 && cp <= 0xDFFF)) sb.Append(char.ConvertFromUtf32(cp));
            var caret = Caret;
            var room = CharLimit <= 0 ? int.MaxValue : CharLimit - new StringInfo(m_Value).LengthInTextElements;
            var add = sb.ToString();
            if (room <= 0) add = "";
            else if (new StringInfo(add).LengthInTextElements > room) add = new StringInfo(add).SubstringByTextElements(0, room);
            m_Value = m_Value[..caret] + add + m_Value[caret..];
            m_Caret = caret + add.Length;
        }
        m_Composition = composition ?? "";
        if (m_Value != before) ClickBinding.Invoke(OnChange);
        Refresh();
    }

    void IKeyboardHandler.OnKey(EngineKey key)
    {
        switch (key)
        {
            case EngineKey.Backspace when Caret > 0 && m_Composition.Length == 0:
                var from = PreviousBoundary(Caret);
                m_Value = m_Value[..from] + m_Value[Caret..];
                m_Caret = from;
                ClickBinding.Invoke(OnChange);
                Refresh();
                break;
            case EngineKey.Delete when Caret < m_Value.Length && m_Composition.Length == 0:
                m_Value = m_Value[..Caret] + m_Value[NextBoundary(Caret)..];
                ClickBinding.Invoke(OnChange);
                Refresh();
                break;
            case EngineKey.Left:
                m_Caret = PreviousBoundary(Caret);
                break;
            case EngineKey.Right:
                m_Caret = NextBoundary(Caret);
                break;
            case EngineKey.Home:
                m_Caret = 0;
                break;
            case EngineKey.End:
                m_Caret = m_Value.Length;
                break;
            case EngineKey.Enter:
                World.Ui.Focus(null);
                ClickBinding.Invoke(OnSubmit);
                break;
            case EngineKey.Escape:
                World.Ui.Focus(null);
                break;
        }
    }

    private int PreviousBoundary(int index)
    {
        var prev = 0;
        var e = StringInfo.GetTextElementEnumerator(m_Value);
        while (e.MoveNext() && e.ElementIndex < index) prev = e.ElementIndex;
        return prev;
    }

    private int NextBoundary(int index)
    {
        var e = StringInfo.GetTextElementEnumerator(m_Value);
        while (e.MoveNext())
            if (e.ElementIndex > index) return e.ElementIndex;
        return m_Value.Length;
    }

    private string Limit(string s)
    {
        if (CharLimit <= 0) return s;
        var si = new StringInfo(s);
        return si.LengthInTextElements <= CharLimit ? s : si.SubstringByTextElements(0, CharLimit);
    }

    private void Refresh()
    {
        if (TextLabel is null) return;
        TextLabel.Text = m_Value.Length == 0 && !IsFocused ? Placeholder : m_Value;
    }

    internal override void Draw(UiDrawContext ctx, in DrawItem item)
    {
        if (!IsFocused || TextLabel is null) return;
        var rect = TextLabel.ScreenRect;
        var size = TextLabel.FontSize;
        var end = m_Value.Length == 0
            ? new Vector2(TextLabel.Alignment == TextAlign.Left ? rect.X : rect.X + rect.W / 2, rect.Y + (rect.H - ctx.Text.LineHeight(size)) / 2)
            : TextLabel.EndPoint(rect, ctx.Text);
        if (Caret < m_Value.Length && TextLabel.GetLayout(ctx.Text).Lines.Count == 1)
        {
            // One line: step back from the end by the width of what follows the caret.
            float tail = 0;
            foreach (var ch in m_Value.AsSpan(Caret)) tail += ctx.Text.Advance(ch, size);
            end = end with { X = end.X - tail };
        }
        var colour = TextLabel.Color.WithAlpha(item.Alpha);
        float w = 0;
        if (m_Composition.Length > 0)
        {
            foreach (var ch in m_Composition) w += ctx.Text.Advance(ch, size);
            ctx.Text.DrawRun(m_Composition, end, size, colour);
            ctx.Render.DrawRect(new RectF(end.X, end.Y + ctx.Text.LineHeight(size) - 2, w, 2), colour);
        }
        // The caret blinks twice a second.
        if ((int)(World.Time.Now * 2) % 2 == 0)
            ctx.Render.DrawRect(new RectF(end.X + w + 1, end.Y, 2, ctx.Text.LineHeight(size)), colour);
    }

    protected internal override void OnCloned(Func<object?, object?> remap)
    {
        OnSubmit = ClickBinding.CloneList(OnSubmit, remap);
        OnChange = ClickBinding.CloneList(OnChange, remap);
        IsFocused = false;
    }
}
