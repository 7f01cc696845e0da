using Gownery.Protocol;

namespace Gownery.Game.Data;

/// <summary>
/// One data row of a table while a record is filled from it: the shared field reader (the first
/// cell that does not parse is remembered, so the loader reports it and drops the row whole), and
/// the table's two-language columns.
/// </summary>
public sealed class TableRow(string[] cells) : FieldReader(cells)
{
    /// <summary>Two adjacent columns into a two-language pair: Korean first, then English.</summary>
    public void Pair(int column, string[] pair)
    {
        pair[0] = Cells[column];
        pair[1] = Cells[column + 1];
    }
}
