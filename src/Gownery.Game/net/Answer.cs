using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Protocol;

namespace Gownery.Game.Net;

/// <summary>
/// What every RES_ handler shares: the opening on the answer's code, and reading the payload's
/// records into the answer records declared in Gownery.Protocol, so a record that does not read
/// is named in the log and dropped whole.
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
    /// The payload's records read as T. A record with too few fields, or a field that does not
    /// parse, is logged with the select, the record's number and what is wrong, and left out.
    /// </summary>
    public static List<T> Records<T>(string select, string payload) where T : IAnswerRecord<T> =>
        Positioned<T>(select, PayloadRecords.Split(payload)).Select(p => p.Record).ToList();

    /// <summary>
    /// The same with each record's position counted from 1 after the first <paramref name="skip"/>
    /// records (an answer's head), which stays the record's own when an earlier one is dropped (a
    /// ranking place is its position).
    /// </summary>
    public static List<(int Position, T Record)> Positioned<T>(string select, IReadOnlyList<string[]> records, int skip = 0) where T : IAnswerRecord<T>
    {
        var read = new List<(int, T)>(Math.Max(0, records.Count - skip));
        for (var i = skip; i < records.Count; i++)
        {
            var position = i - skip + 1;
            if (AnswerRecords.TryRead<T>(records[i], out var record, out var problem)) read.Add((position, record!));
            else Log.Warn($"{select} record {position}{(problem.Field < 0 ? ":" : "")} {problem}; record dropped");
        }
        return read;
    }
}
