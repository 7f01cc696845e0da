using Gownery.Protocol;

namespace Gownery.Game.Data;

/// <summary>
/// The one loader behind every game table: rows are cut by the shared table text reader, each
/// row is handed to the record's filler, and the record lands at position = file row - 1.
/// A row that is too short or has a cell that does not parse is logged with table, row and
/// column and its position stays empty, the same as a row with an empty key cell.
/// </summary>
public static class TableLoader
{
    /// <param name="error">Where a table that gives no row at all is reported (with file and line); unset means <paramref name="log"/>.</param>
    public static T?[] Read<T>(string table, string text, int columns, Func<TableRow, T> fill, Action<string>? log, Action<string>? error = null)
        where T : class
    {
        var rows = TableText.ReadRows(text);
        var records = new T?[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var cells = rows[i];
            if (cells is null) continue;
            var fileRow = i + 1;
            if (cells.Length < columns)
            {
                log?.Invoke($"{table} row {fileRow}: {cells.Length} cells, needs {columns}; row left out");
                continue;
            }
            var row = new TableRow(cells);
            var record = fill(row);
            if (row.FailedColumn >= 0)
            {
                log?.Invoke($"{table} row {fileRow} column {row.FailedColumn}: {row.Failure}; row left out");
                continue;
            }
            records[i] = record;
        }
        if (TableText.NoRowProblem(table, records) is { } problem) (error ?? log)?.Invoke(problem);
        return records;
    }
}
