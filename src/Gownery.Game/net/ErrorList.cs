using System.Globalization;
using Gownery.Protocol;

namespace Gownery.Game.Net;

/// <summary>One loaded error text: its index and the text in the chosen language.</summary>
public sealed class ErrorListStruct
{
    public int m_Index;
    public string m_Text = "";
}

/// <summary>
/// The two-language text table, addressed by index. Loaded after login; until then every
/// lookup gives the empty text. Loading only appends, so the first copy of an index wins.
/// </summary>
public static partial class ErrorList
{
    /// <summary>The booted game's texts.</summary>
    public static List<ErrorListStruct> m_ErrorList => Core.GameScope.Current.Texts;

    /// <summary>
    /// Appends the records of a table text. Column = language index + 1. A record whose chosen
    /// column is missing or whose index does not parse is skipped and logged, not fatal.
    /// </summary>
    public static int LoadFromText(string text, int languageIndex, Action<string>? log = null)
    {
        var column = languageIndex + 1;
        var rows = TableText.ReadRows(text);
        var added = 0;
        for (var r = 0; r < rows.Length; r++)
        {
            var cells = rows[r];
            if (cells is null) continue;
            if (!int.TryParse(cells[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index))
            {
                log?.Invoke($"ErrorList row {r + 1}: index '{cells[0]}' is not a number; skipped");
                continue;
            }
            if (column >= cells.Length)
            {
                log?.Invoke($"ErrorList row {r + 1}: no column {column}; skipped");
                continue;
            }
            m_ErrorList.Add(new ErrorListStruct { m_Index = index, m_Text = cells[column] });
            added++;
        }
        return added;
    }

    /// <summary>The text with that index in the chosen language; the empty text when there is none.</summary>
    public static string GetErrorText(int _Index)
    {
        foreach (var e in m_ErrorList)
            if (e.m_Index == _Index) return e.m_Text;
        return "";
    }

    /// <summary>
    /// GetErrorText filled with arguments; a text without the placeholders is returned as it is.
    /// Whole numbers are grouped as every counter shows them ("2,200").
    /// </summary>
    public static string Format(int index, params object[] args)
    {
        var text = GetErrorText(index);
        var filled = Array.ConvertAll(args, a => a is int or long ? Gownery.Game.Core.Numbers.Grouped(Convert.ToInt64(a, CultureInfo.InvariantCulture)) : a);
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, filled);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
