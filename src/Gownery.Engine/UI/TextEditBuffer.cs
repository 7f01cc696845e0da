using System.Globalization;
using System.Text;

namespace Gownery.Engine.UI;

/// <summary>
/// The text of a one-line field with its caret and selection. Positions are UTF-16 indices that
/// always sit on text element boundaries; the limit counts text elements (what a player calls
/// characters), the way the server counts them. Everything that enters goes through
/// <see cref="Clean"/>, so no line break or control character gets in.
/// </summary>
public sealed class TextEditBuffer
{
    private string m_Text = "";
    private int m_Caret, m_Anchor;

    public string Text => m_Text;

    /// <summary>Where the caret stands.</summary>
    public int Caret => m_Caret;

    /// <summary>The other end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor => m_Anchor;

    /// <summary>Maximum text elements, 0 for no limit.</summary>
    public int Limit { get; set; }

    /// <summary>Only ASCII digits get in (channel numbers).</summary>
    public bool DigitsOnly { get; set; }

    public bool HasSelection => m_Caret != m_Anchor;
    public int SelectionStart => Math.Min(m_Caret, m_Anchor);
    public int SelectionEnd => Math.Max(m_Caret, m_Anchor);
    public string SelectedText => m_Text[SelectionStart..SelectionEnd];

    /// <summary>Length in text elements.</summary>
    public int Length => CountElements(m_Text);

    /// <summary>Text elements that can still be added (a selection counts as free, it would be replaced).</summary>
    public int Room => Limit <= 0 ? int.MaxValue : Math.Max(0, Limit - Length + CountElements(SelectedText));

    /// <summary>Replaces everything (cleaned and cut to the limit); the caret goes to the end.</summary>
    public void SetText(string? text)
    {
        var clean = Clean(text ?? "", DigitsOnly);
        m_Text = Limit > 0 ? Cut(clean, Limit) : clean;
        m_Caret = m_Anchor = m_Text.Length;
    }

    /// <summary>Types or pastes at the caret, replacing the selection; what does not fit is dropped. True when the text changed.</summary>
    public bool Insert(string text)
    {
        var add = Cut(Clean(text, DigitsOnly), Room);
        if (add.Length == 0) return false;
        var start = SelectionStart;
        m_Text = m_Text[..start] + add + m_Text[SelectionEnd..];
        m_Caret = m_Anchor = start + add.Length;
        return true;
    }

    /// <summary>Removes the selection, else the character (or word) before the caret.</summary>
    public bool Backspace(bool word = false)
    {
        if (HasSelection) return DeleteSelection();
        if (m_Caret == 0) return false;
        var from = word ? PreviousWord(m_Caret) : PreviousBoundary(m_Caret);
        m_Text = m_Text[..from] + m_Text[m_Caret..];
        m_Caret = m_Anchor = from;
        return true;
    }

    /// <summary>Removes the selection, else the character (or word) after the caret.</summary>
    public bool Delete(bool word = false)
    {
        if (HasSelection) return DeleteSelection();
        if (m_Caret >= m_Text.Length) return false;
        var to = word ? NextWord(m_Caret) : NextBoundary(m_Caret);
        m_Text = m_Text[..m_Caret] + m_Text[to..];
        return true;
    }

    public bool DeleteSelection()
    {
        if (!HasSelection) return false;
        var start = SelectionStart;
        m_Text = m_Text[..start] + m_Text[SelectionEnd..];
        m_Caret = m_Anchor = start;
        return true;
    }

    /// <summary>Puts the caret at index (snapped to a boundary); with extend the selection grows or shrinks to it.</summary>
    public void MoveTo(int index, bool extend = false)
    {
        m_Caret = Snap(Math.Clamp(index, 0, m_Text.Length));
        if (!extend) m_Anchor = m_Caret;
    }

    /// <summary>Left or Right: one character or word; without extend a selection collapses to its side first.</summary>
    public void Step(int direction, bool word, bool extend)
    {
        if (HasSelection && !extend)
        {
            MoveTo(direction < 0 ? SelectionStart : SelectionEnd);
            return;
        }
        var to = direction < 0
            ? word ? PreviousWord(m_Caret) : PreviousBoundary(m_Caret)
            : word ? NextWord(m_Caret) : NextBoundary(m_Caret);
        MoveTo(to, extend);
    }

    public void SelectAll()
    {
        m_Anchor = 0;
        m_Caret = m_Text.Length;
    }

    /// <summary>Selects the word (or run of spaces) around index.</summary>
    public void SelectWordAt(int index)
    {
        index = Snap(Math.Clamp(index, 0, m_Text.Length));
        var space = index < m_Text.Length ? char.IsWhiteSpace(m_Text[index]) : index > 0 && char.IsWhiteSpace(m_Text[index - 1]);
        var start = index;
        while (start > 0 && char.IsWhiteSpace(m_Text[start - 1]) == space) start = PreviousBoundary(start);
        var end = index;
        while (end < m_Text.Length && char.IsWhiteSpace(m_Text[end]) == space) end = NextBoundary(end);
        m_Anchor = start;
        m_Caret = end;
    }

    /// <summary>Index of every text element boundary, 0 and the end included.</summary>
    public static List<int> Boundaries(string text)
    {
        var list = new List<int> { 0 };
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
            if (e.ElementIndex > 0) list.Add(e.ElementIndex);
        if (text.Length > 0) list.Add(text.Length);
        return list;
    }

    public int PreviousBoundary(int index)
    {
        var prev = 0;
        var e = StringInfo.GetTextElementEnumerator(m_Text);
        while (e.MoveNext() && e.ElementIndex < index) prev = e.ElementIndex;
        return prev;
    }

    public int NextBoundary(int index)
    {
        var e = StringInfo.GetTextElementEnumerator(m_Text);
        while (e.MoveNext())
            if (e.ElementIndex > index) return e.ElementIndex;
        return m_Text.Length;
    }

    // Ctrl+Left: skip spaces, then the word. Ctrl+Right: the word, then its spaces.
    private int PreviousWord(int index)
    {
        var i = index;
        while (i > 0 && char.IsWhiteSpace(m_Text[i - 1])) i = PreviousBoundary(i);
        while (i > 0 && !char.IsWhiteSpace(m_Text[i - 1])) i = PreviousBoundary(i);
        return i;
    }

    private int NextWord(int index)
    {
        var i = index;
        while (i < m_Text.Length && !char.IsWhiteSpace(m_Text[i])) i = NextBoundary(i);
        while (i < m_Text.Length && char.IsWhiteSpace(m_Text[i])) i = NextBoundary(i);
        return i;
    }

    private int Snap(int index)
    {
        var at = 0;
        foreach (var b in Boundaries(m_Text))
        {
            if (b > index) break;
            at = b;
        }
        return at;
    }

    public static int CountElements(string s) => s.Length == 0 ? 0 : new StringInfo(s).LengthInTextElements;

    /// <summary>The first count text elements.</summary>
    public static string Cut(string s, int count)
    {
        if (count <= 0) return "";
        var si = new StringInfo(s);
        return si.LengthInTextElements <= count ? s : si.SubstringByTextElements(0, count);
    }

    /// <summary>
    /// What may stand in a one-line field: line breaks and tabs become one space (none at the ends),
    /// other control characters, text-direction overrides and unpaired surrogates are dropped.
    /// </summary>
    public static string Clean(string s, bool digitsOnly = false)
    {
        var sb = new StringBuilder(s.Length);
        var pendingSpace = false;
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c is '\r' or '\n' or '\t')
            {
                pendingSpace = sb.Length > 0;
                continue;
            }
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) continue;
                if (digitsOnly) { i++; continue; }
                Flush(sb, ref pendingSpace);
                sb.Append(c).Append(s[i + 1]);
                i++;
                continue;
            }
            if (char.IsLowSurrogate(c) || char.IsControl(c) || IsDirectionControl(c)) continue;
            if (digitsOnly && !char.IsAsciiDigit(c)) continue;
            Flush(sb, ref pendingSpace);
            sb.Append(c);
        }
        return sb.ToString();

        static void Flush(StringBuilder sb, ref bool pending)
        {
            if (pending) sb.Append(' ');
            pending = false;
        }
    }

    // Embeddings, overrides and isolates would let a nickname or a chat line show reversed text.
    private static bool IsDirectionControl(char c) => c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';
}
