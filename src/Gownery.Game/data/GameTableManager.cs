using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Protocol;

namespace Gownery.Game.Data;

/// <summary>
/// Owns the five game tables for the whole run. Other code reads the arrays in row order (an
/// empty position is null) and keeps references to records, writing only their run-time fields.
/// Lookups are linear scans in row order: on a duplicate key the earliest row wins.
/// Loads on its object's first frame, before any reader's first act at the end of that frame.
/// </summary>
public sealed class GameTableManager : Behaviour
{
    public const string ItemTableName = "GameTable/ITM2";
    public const string ShopTableName = "GameTable/SHT";
    public const string CategoryTableName = "GameTable/CAT";
    public const string AlbaTableName = "GameTable/ALB2";
    public const string SoundTableName = "GameTable/SDT";

    public ItemTable?[] m_ITM = [];
    public ShopTable?[] m_SHT = [];
    public CategoryTable?[] m_CAT = [];
    public AlbaTable?[] m_ALB = [];
    public SoundDataTable?[] m_SDT = [];

    /// <summary>Text resource by name, null when there is none; unset means the world's content.</summary>
    public Func<string, string?>? m_TextSource;

    /// <summary>Where broken rows and missing tables are reported; unset means the engine log.</summary>
    public Action<string>? m_Log;

    protected internal override void Start() => LoadGameTable();

    /// <summary>Loads every table, in the order items, shop, categories, jobs, sounds, then the chat's word list.</summary>
    public void LoadGameTable()
    {
        m_ITM = Load_ITM_CSVFile(ItemTableName);
        m_SHT = Load_SHT_CSVFile(ShopTableName);
        m_CAT = Load_CAT_CSVFile(CategoryTableName);
        m_ALB = Load_ALB_CSVFile(AlbaTableName);
        m_SDT = Load_SDT_CSVFile(SoundTableName);
        LoadBadWords();
    }

    private void LoadBadWords()
    {
        var text = m_TextSource is not null ? m_TextSource(BadWordList.FileName) : World.Resources.Text(BadWordList.FileName);
        // Missing, the list read before stays (the server checks every line with its own copy).
        if (text is null) (m_Log ?? Log.Warn)($"{BadWordList.FileName}: word list missing; the chat filter keeps the list it had");
        else CommonFuctions.LoadBadmentList(text);
    }

    public ItemTable?[] Load_ITM_CSVFile(string _FileName) => Load(_FileName, ItemTable.ColumnCount, ItemTable.Fill);
    public ShopTable?[] Load_SHT_CSVFile(string _FileName) => Load(_FileName, ShopTable.ColumnCount, ShopTable.Fill);
    public CategoryTable?[] Load_CAT_CSVFile(string _FileName) => Load(_FileName, CategoryTable.ColumnCount, CategoryTable.Fill);
    public AlbaTable?[] Load_ALB_CSVFile(string _FileName) => Load(_FileName, AlbaTable.ColumnCount, AlbaTable.Fill);
    public SoundDataTable?[] Load_SDT_CSVFile(string _FileName) => Load(_FileName, SoundDataTable.ColumnCount, SoundDataTable.Fill);

    public ItemTable? Find_ITM_Table(int _Index) => First(m_ITM, r => r.index == _Index);
    public AlbaTable? Find_ALB_Table(int _Index) => First(m_ALB, r => r.m_Index == _Index);
    public CategoryTable? Find_CAT_Table(int _Index) => First(m_CAT, r => r.m_Index == _Index);
    public ShopTable? Find_SHT_Table(int _index) => First(m_SHT, r => r.index == _index);
    public ShopTable? Find_SHT_TableByPackIndex(int _PackIndex) => First(m_SHT, r => r.gettype == _PackIndex);

    /// <summary>Exact, case-sensitive name match.</summary>
    public SoundDataTable? Find_SDT_Table(string _SoundFileName) =>
        First(m_SDT, r => string.Equals(r.m_SoundFileName, _SoundFileName, StringComparison.Ordinal));

    private T?[] Load<T>(string name, int columns, Func<TableRow, T> fill) where T : class
    {
        var log = m_Log ?? Log.Warn;
        var text = m_TextSource is not null ? m_TextSource(name) : World.Resources.Text(name);
        if (text is null)
        {
            log($"{name}: table resource missing; loaded as empty");
            return [];
        }
        return TableLoader.Read(name, text, columns, fill, log, m_Log ?? Log.Error);
    }

    private static T? First<T>(T?[] rows, Func<T, bool> match) where T : class
    {
        foreach (var r in rows)
            if (r is not null && match(r)) return r;
        return null;
    }
}
