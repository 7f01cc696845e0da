using System.Globalization;

namespace Gownery.Game.Data;

/// <summary>
/// One data row of a table, or one record of a server answer, while a record is filled from it. Parsing never throws: the first
/// cell that does not parse is remembered, so the loader can report it and drop the record whole.
/// </summary>
public sealed class TableRow
{
    private const NumberStyles Whole = NumberStyles.AllowLeadingSign;
    private const NumberStyles Fraction = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;

    private readonly string[] m_Cells;

    public TableRow(string[] cells) => m_Cells = cells;

    public int Count => m_Cells.Length;

    /// <summary>Column of the first cell that did not parse, or -1.</summary>
    public int FailedColumn { get; private set; } = -1;

    /// <summary>What was wrong with that cell.</summary>
    public string Failure { get; private set; } = "";

    public string Text(int column) => m_Cells[column];

    /// <summary>Signed 32-bit decimal, as written (no blanks, no group separators).</summary>
    public int Int(int column)
    {
        if (int.TryParse(m_Cells[column], Whole, CultureInfo.InvariantCulture, out var value))
            return value;
        Fail(column, "is not a 32-bit integer");
        return 0;
    }

    /// <summary>Signed 64-bit decimal, as written.</summary>
    public long Long(int column)
    {
        if (long.TryParse(m_Cells[column], Whole, CultureInfo.InvariantCulture, out var value))
            return value;
        Fail(column, "is not a 64-bit integer");
        return 0;
    }

    /// <summary>Decimal number with "." as the decimal point, whatever the device's culture.</summary>
    public float Float(int column)
    {
        if (float.TryParse(m_Cells[column], Fraction, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
            return value;
        Fail(column, "is not a decimal number");
        return 0f;
    }

    /// <summary>A finite double, exponent allowed (the server's clock).</summary>
    public double Double(int column)
    {
        if (double.TryParse(m_Cells[column], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value))
            return value;
        Fail(column, "is not a finite number");
        return 0;
    }

    /// <summary>An exact decimal (version numbers: 8.1 must equal 8.10).</summary>
    public decimal Decimal(int column)
    {
        if (decimal.TryParse(m_Cells[column], Fraction, CultureInfo.InvariantCulture, out var value))
            return value;
        Fail(column, "is not a decimal number");
        return 0;
    }

    /// <summary>A comma-separated list of 32-bit integers (a costume); the empty text is the empty list.</summary>
    public int[] IntList(int column)
    {
        if (UserData.DotSplit(out var values, m_Cells[column]))
            return values;
        Fail(column, "is not a comma list of 32-bit integers");
        return [];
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
