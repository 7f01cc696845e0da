using System.Globalization;

namespace Gownery.Protocol;

/// <summary>Comma-separated integer lists (costumes, state strings, saved switches), read and written one way.</summary>
public static class CommaList
{
    /// <summary>Every piece a signed 32-bit decimal, or false; the empty text is the empty list.</summary>
    public static bool TryInts(string text, out int[] values)
    {
        values = [];
        if (text.Length == 0) return true;
        var pieces = text.Split(',');
        var read = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
            if (!int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out read[i]))
                return false;
        values = read;
        return true;
    }

    /// <summary>
    /// Each piece on its own, for lists that keep what reads: a piece that is not a 32-bit decimal has
    /// no value. <paramref name="loose"/> (a set, where places do not count): blanks around a piece and
    /// empty pieces are dropped.
    /// </summary>
    public static (string Text, int? Value)[] Pieces(string text, bool loose = false) =>
        text.Split(',', loose ? StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries : StringSplitOptions.None)
            .Select(p => (p, int.TryParse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : (int?)null)).ToArray();

    /// <summary>The pieces that read as 64-bit decimals (ids), blanks and empty pieces dropped, the rest skipped.</summary>
    public static IEnumerable<long> Longs(string text) =>
        text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(p => (Ok: long.TryParse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v), Value: v))
            .Where(p => p.Ok).Select(p => p.Value);

    public static string Join(IEnumerable<int> values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    public static string Join(IEnumerable<long> values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
