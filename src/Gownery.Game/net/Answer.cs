using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Protocol;

namespace Gownery.Game.Net;

/// <summary>
/// What every RES_ handler shares: the opening on the answer's code, and reading the payload's
/// records with the table reader, so a record that does not parse is named in the log and dropped whole.
/// </summary>
public static class Answer
{
    /// <summary>Code "0" (a failure without a text) shows an empty box; only "1" goes on.</summary>
    public static bool Succeeded(string code)
    {
        if (code == "0") Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, "", -1);
        return code == "1";
    }

    /// <summary>
    /// Fills one record per payload record from its fields. A record with fewer than
    /// <paramref name="fields"/> fields, or a field that does not parse, is logged with the select,
    /// the record's number and the field, and left out.
    /// </summary>
    public static List<T> Records<T>(string select, string payload, int fields, Func<TableRow, T> fill) =>
        Records(select, payload, fields, (row, _) => fill(row));

    /// <summary>
    /// The same, with each record's position in the payload counted from 1, which stays the
    /// record's own when an earlier record is dropped (a ranking place is its position).
    /// </summary>
    public static List<T> Records<T>(string select, string payload, int fields, Func<TableRow, int, T> fill)
    {
        var records = PayloadRecords.Split(payload);
        var filled = new List<T>(records.Count);
        for (var i = 0; i < records.Count; i++)
        {
            if (records[i].Length < fields)
            {
                Log.Warn($"{select} record {i + 1}: {records[i].Length} fields, needs {fields}; record dropped");
                continue;
            }
            var row = new TableRow(records[i]);
            var record = fill(row, i + 1);
            if (row.FailedColumn >= 0)
            {
                Log.Warn($"{select} record {i + 1} field {row.FailedColumn}: {row.Failure}; record dropped");
                continue;
            }
            filled.Add(record);
        }
        return filled;
    }
}
