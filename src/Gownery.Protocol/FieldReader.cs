using System.Globalization;

namespace Gownery.Protocol;

/// <summary>
/// The cells of one record (a table row, or a record of an answer) read by position. Parsing never
/// throws: the first cell that does not parse is remembered, so the reader's user can name it and
/// drop the record whole.
/// </summary>
public class FieldReader(string[] cells)
{
    private const NumberStyles Whole = NumberStyles.AllowLeadingSign;
    private const NumberStyles Fraction = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;

    protected string[] Cells { get; } = cells;

    public int Count => Cells.Length;

    /// <summary>Column of the first cell that did not parse, or -1.</summary>
    public int FailedColumn { get; private set; } = -1;

    /// <summary>What was wrong with that cell.</summary>
    public string Failure { get; private set; } = "";

    public string Text(int column) => Cells[column];

    /// <summary>Signed 32-bit decimal, as written (no blanks, no group separators).</summary>
    public int Int(int column)
    {
        if (int.TryParse(Cells[column], Whole, CultureInfo.InvariantCulture, out var value))
            return value;
        Fail(column, "is not a 32-bit integer");
        return 0;
    }

    /// <summary>Signed 64-bit decimal, as written.</summary>
    public long Long(int column)
    {
        if (long.TryParse(Cells[column], Whole, CultureInfo.InvariantCulture, out var value))
            return value;
        Fail(column, "is not a 64-bit integer");
        return 0;
    }

    /// <summary>Decimal number with "." as the decimal point, whatever the device's culture.</summary>
    public float Float(int column)
    {
        if (float.TryParse(Cells[column], Fraction, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
            return value;
        Fail(column, "is not a decimal number");
        return 0f;
    }

    /// <summary>A finite double, exponent allowed (the server's clock).</summary>
    public double Double(int column)
    {
        if (double.TryParse(Cells[column], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value))
            return value;
        Fail(column, "is not a finite number");
        return 0;
    }

    /// <summary>An exact decimal (version numbers: 8.1 must equal 8.10).</summary>
    public decimal Decimal(int column)
    {
        if (decimal.TryParse(Cells[column], Fraction, CultureInfo.InvariantCulture, out var value))
            return value;
        Fail(column, "is not a decimal number");
        return 0;
    }

    /// <summary>A comma-separated list of 32-bit integers (a costume); the empty text is the empty list.</summary>
    public int[] IntList(int column)
    {
        if (CommaList.TryInts(Cells[column], out var values))
            return values;
        Fail(column, "is not a comma list of 32-bit integers");
        return [];
    }

    /// <summary>A yes/no written 1/0: only "1" is yes.</summary>
    public bool Flag(int column) => Cells[column] == "1";

    /// <summary>A trailing field that older writers leave out: its value when present, else the default.</summary>
    public int OptionalInt(int column, int absent = 0) => column < Count ? Int(column) : absent;

    private void Fail(int column, string what)
    {
        if (FailedColumn >= 0) return;
        FailedColumn = column;
        Failure = $"'{Cells[column]}' {what}";
    }
}
