namespace Gownery.Protocol;

/// <summary>One record of an answer as the server writes it: its fields in wire order.</summary>
public interface IAnswerRecord
{
    object[] Fields();
}

/// <summary>
/// A record of an answer declared once for both sides: the server writes <see cref="IAnswerRecord.Fields"/>,
/// the client reads with <see cref="Read"/>; the positions in the two are kept in step by one
/// contract test that writes, reads and writes every record again.
/// </summary>
public interface IAnswerRecord<TSelf> : IAnswerRecord where TSelf : IAnswerRecord<TSelf>
{
    /// <summary>Fewest fields a record holds (trailing fields beyond it are optional).</summary>
    static abstract int FieldCount { get; }

    static abstract TSelf Read(FieldReader fields);
}

/// <summary>What kept a record from reading: the field that did not parse (-1: too few fields) and why.</summary>
public readonly record struct RecordProblem(int Field, string What)
{
    public override string ToString() => Field < 0 ? What : $"field {Field}: {What}";
}

public static class AnswerRecords
{
    /// <summary>Reads one record whole, or gives false with what is wrong (too few fields, or the first field that does not parse).</summary>
    public static bool TryRead<T>(string[] fields, out T? record, out RecordProblem problem) where T : IAnswerRecord<T>
    {
        record = default;
        if (fields.Length < T.FieldCount)
        {
            problem = new(-1, $"{fields.Length} fields, needs {T.FieldCount}");
            return false;
        }
        var reader = new FieldReader(fields);
        var read = T.Read(reader);
        if (reader.FailedColumn >= 0)
        {
            problem = new(reader.FailedColumn, reader.Failure);
            return false;
        }
        record = read;
        problem = default;
        return true;
    }
}
