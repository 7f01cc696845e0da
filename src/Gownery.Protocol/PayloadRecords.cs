using System.Text;

namespace Gownery.Protocol;

/// <summary>
/// Records of a payload: each ends with '&amp;', fields inside are split by the grave accent. The
/// piece after the last '&amp;' is never read, so an empty payload holds no record.
/// </summary>
public static class PayloadRecords
{
    public const char RecordEnd = '&';
    public const char FieldSeparator = '`';

    public static List<string[]> Split(string payload)
    {
        var pieces = payload.Split(RecordEnd);
        var records = new List<string[]>(Math.Max(0, pieces.Length - 1));
        for (var i = 0; i < pieces.Length - 1; i++)
            records.Add(pieces[i].Split(FieldSeparator));
        return records;
    }
}

/// <summary>
/// Builds a payload. A field can never hold the two separators: a '&amp;' or grave accent in stored
/// player text (a nickname, a chat line) is written as its full-width form so the record stays whole.
/// </summary>
public sealed class PayloadBuilder
{
    private readonly StringBuilder m_text = new();

    public PayloadBuilder Record(IAnswerRecord record) => Record(record.Fields());

    public PayloadBuilder Record(params object[] fields)
    {
        for (var i = 0; i < fields.Length; i++)
        {
            if (i > 0)
                m_text.Append(PayloadRecords.FieldSeparator);
            m_text.Append(Field(fields[i]));
        }
        m_text.Append(PayloadRecords.RecordEnd);
        return this;
    }

    public static string Field(object value)
    {
        var text = value switch
        {
            string s => s,
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        return text.Replace('&', '＆').Replace('`', '｀');
    }

    public override string ToString() => m_text.ToString();
}
