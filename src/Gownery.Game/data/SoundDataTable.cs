namespace Gownery.Game.Data;

/// <summary>One sound (table "GameTable/SDT"); the file name is the clip name and the lookup key.</summary>
public sealed class SoundDataTable
{
    public const int ColumnCount = 4;

    public int m_iIndex;
    public string m_SoundFileName = "";
    /// <summary>1: background music; anything else: an effect.</summary>
    public int m_isBGM;
    /// <summary>Music volume, 0 to 1.</summary>
    public float m_fDefaultVolume;

    private static readonly TableColumns<SoundDataTable> Columns = new TableColumns<SoundDataTable>()
        .Int((r, v) => r.m_iIndex = v).Text((r, v) => r.m_SoundFileName = v).Int((r, v) => r.m_isBGM = v).Float((r, v) => r.m_fDefaultVolume = v)
        .Checked(ColumnCount);

    public static SoundDataTable Fill(TableRow row) => Columns.Fill(row);
}
