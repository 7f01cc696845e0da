namespace Gownery.Game.Data;

/// <summary>
/// The columns of a game table in file order, declared once: each reads its cell (a pair reads
/// two) into the record, so one fill serves every table and no column number is typed by hand.
/// <see cref="Checked"/> makes sure the declared columns cover the table's column count.
/// </summary>
public sealed class TableColumns<T> where T : new()
{
    private readonly List<(int Width, Action<TableRow, int, T> Read)> m_Columns = [];
    private int m_Width;

    public TableColumns<T> Int(Action<T, int> set) => Add(1, (row, at, r) => set(r, row.Int(at)));

    public TableColumns<T> Float(Action<T, float> set) => Add(1, (row, at, r) => set(r, row.Float(at)));

    public TableColumns<T> Text(Action<T, string> set) => Add(1, (row, at, r) => set(r, row.Text(at)));

    /// <summary>Two columns into a two-language pair: Korean first, then English.</summary>
    public TableColumns<T> Pair(Func<T, string[]> pair) => Add(2, (row, at, r) => row.Pair(at, pair(r)));

    /// <summary>The declaration, once its columns are exactly the table's <paramref name="count"/>.</summary>
    public TableColumns<T> Checked(int count) => m_Width == count
        ? this
        : throw new InvalidOperationException($"{typeof(T).Name} declares {m_Width} columns, its table has {count}");

    public T Fill(TableRow row)
    {
        var record = new T();
        var at = 0;
        foreach (var (width, read) in m_Columns)
        {
            read(row, at, record);
            at += width;
        }
        return record;
    }

    private TableColumns<T> Add(int width, Action<TableRow, int, T> read)
    {
        m_Columns.Add((width, read));
        m_Width += width;
        return this;
    }
}
