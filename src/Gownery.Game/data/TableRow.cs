using System.Globalization;

namespace Gownery.Game.Data;

/// <summary>
/// One data row of a table while a record is filled from it. Parsing never throws: the first
/// cell that does not parse is remembered, so the loader can report it and drop the record whole.
/// </summary>
public sealed class TableRow
{
    private readonly string[] m_Cells;

    public TableRow(string[] cells) => m_Cells = cells;

    /// <summary>Column of the first cell that did not parse, or -1.</summary>
    public int FailedColumn { get; private set; } = -1;

    /// <summary>What was wrong with that cell.</summary>
    public string Failure { get; private set; } = "";

    public string Text(int column) => m_Cells[column];

    /// <summary>Signed 32-bit decimal, as written (no blanks, no group separators).</summary>
    public int Int(int column)
    {
        if (int.TryParse(m_Cells[column], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return value;
        Fail(column, "is not a 32-bit integer");
        return 0;
    }

    /// <summary>Decimal number with "." as the decimal point, whatever the device's culture.</summary>
    public float Float(int column)
    {
        if (float.TryParse(m_Cells[column], NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
                CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
            return value;
        Fail(column, "is not a decimal number");
        return 0f;
    }

    /// <summary>Two adjacent columns into a two-language pair: Korean first, then English.</summary>
    public void Pair(int column, string[] pair)
    {
        pair[0] = m_Cells[column];
        pair[1] = m_Cells[column + 1];
    }

    private void Fail(int column, string what)
    {
        if (FailedColumn >= 0) return;
        FailedColumn = column;
        Failure = $"'{m_Cells[column]}' {what}";
    }
}
