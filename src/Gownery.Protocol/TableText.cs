namespace Gownery.Protocol;

/// <summary>
/// The shipped table text format: rows end with CR LF, cells are split by '|', no quoting.
/// The whole text has every CR LF replaced by ';' and is split at ';' (so a ';' in a cell also
/// ends a row and a lone LF does not). Piece 0 is the header and the last piece (the empty text
/// after the final CR LF) is never read, so a table of n pieces has n-2 rows.
/// </summary>
public static class TableText
{
    /// <summary>
    /// The data rows of a table, in file order, each as its cells. Position k holds file row k+1.
    /// A row whose cell 0 or 1 is empty is null: its position stays empty. A row with a text in
    /// cell 0 and no cell 1 at all is kept, so the caller can report it as too short.
    /// </summary>
    public static string[]?[] ReadRows(string text)
    {
        var pieces = text.Replace("\r\n", ";", StringComparison.Ordinal).Split(';');
        var count = Math.Max(0, pieces.Length - 2);
        var rows = new string[]?[count];
        for (var k = 1; k <= count; k++)
        {
            var cells = pieces[k].Split('|');
            rows[k - 1] = cells[0].Length == 0 || (cells.Length > 1 && cells[1].Length == 0) ? null : cells;
        }
        return rows;
    }
}
