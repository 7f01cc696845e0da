namespace Gownery.Protocol;

/// <summary>
/// The shipped table text format: rows end with CR LF, cells are split by '|', no quoting.
/// The whole text is split at every CR LF, LF and ';' (so a ';' in a cell also ends a row; files
/// saved with LF line ends read the same as the shipped CR LF ones). Piece 0 is the header and the
/// last piece (the empty text after the final line end) is never read, so a table of n pieces has n-2 rows.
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
        var pieces = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split(['\n', ';']);
        var count = Math.Max(0, pieces.Length - 2);
        var rows = new string[]?[count];
        for (var k = 1; k <= count; k++)
        {
            var cells = pieces[k].Split('|');
            rows[k - 1] = cells[0].Length == 0 || (cells.Length > 1 && cells[1].Length == 0) ? null : cells;
        }
        return rows;
    }

    /// <summary>
    /// The complaint for a table that gave no row at all ("GameTable/ITM2:2: …"), or null when at least
    /// one row was read. Such a table is almost always a damaged or wrongly saved file, never an intended one.
    /// </summary>
    public static string? NoRowProblem<T>(string file, IReadOnlyList<T?> records) where T : class
    {
        foreach (var r in records)
            if (r is not null) return null;
        return $"{file}:2: no row could be read (the table is empty, or every row is empty or broken); nothing of it is loaded";
    }
}
