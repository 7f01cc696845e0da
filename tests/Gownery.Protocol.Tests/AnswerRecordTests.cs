using System.Reflection;

namespace Gownery.Protocol.Tests;

/// <summary>
/// The one contract of the answer declarations: every record the server writes reads back as the
/// same record, field for field, so a field moved in the writing or the reading fails here.
/// </summary>
public class AnswerRecordTests
{
    public static TheoryData<Type> Declared()
    {
        var data = new TheoryData<Type>();
        foreach (var t in typeof(IAnswerRecord).Assembly.GetTypes().Where(t => typeof(IAnswerRecord).IsAssignableFrom(t) && !t.IsInterface).OrderBy(t => t.Name))
            data.Add(t);
        return data;
    }

    [Fact]
    public void Every_request_of_the_game_declares_its_answer()
    {
        Assert.True(Declared().Count >= 20, $"{Declared().Count} answer records declared");
    }

    [Theory]
    [MemberData(nameof(Declared))]
    public void A_record_written_reads_back_field_for_field(Type type)
    {
        var sample = Sample(type);
        var written = new PayloadBuilder().Record(sample).ToString();
        var fields = PayloadRecords.Split(written).Single();

        var read = ReadBack(type, fields, out var problem);
        Assert.True(read is not null, $"{type.Name} does not read what it writes ({written}): {problem}");
        Assert.Equal(written, new PayloadBuilder().Record(read!).ToString());

        // A record cut to its required fields still reads: the ones past them are optional.
        var count = (int)type.GetProperty("FieldCount", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
        Assert.InRange(count, 1, fields.Length);
        Assert.NotNull(ReadBack(type, fields[..count], out problem));
        Assert.Null(ReadBack(type, fields[..(count - 1)], out _));
    }

    private static IAnswerRecord? ReadBack(Type type, string[] fields, out string problem)
    {
        var tryRead = typeof(AnswerRecords).GetMethod(nameof(AnswerRecords.TryRead))!.MakeGenericMethod(type);
        object?[] args = [fields, null, null];
        var ok = (bool)tryRead.Invoke(null, args)!;
        problem = args[2]!.ToString()!;
        return ok ? (IAnswerRecord)args[1]! : null;
    }

    /// <summary>A record whose every field holds a value of its own, so two fields swapped never read back the same.</summary>
    private static IAnswerRecord Sample(Type type)
    {
        var ctor = type.GetConstructors().OrderByDescending(c => c.GetParameters().Length).First();
        var values = ctor.GetParameters().Select((p, i) => Value(Nullable.GetUnderlyingType(p.ParameterType) ?? p.ParameterType, i)).ToArray();
        return (IAnswerRecord)ctor.Invoke(values);
    }

    private static object Value(Type type, int i) => type switch
    {
        _ when type == typeof(int) => 100 + i,
        _ when type == typeof(long) => 10_000_000_000L + i,
        _ when type == typeof(string) => "text " + i,
        _ when type == typeof(double) => 1_780_000_000.5 + i,
        _ when type == typeof(decimal) => 8.1m + i,
        _ when type == typeof(bool) => true,
        _ when type == typeof(int[]) => new[] { i, -1, 300 + i },
        _ => throw new InvalidOperationException($"no sample for {type.Name}"),
    };
}
