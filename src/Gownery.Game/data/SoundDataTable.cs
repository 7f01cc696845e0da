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

    public static SoundDataTable Fill(TableRow row) => new()
    {
        m_iIndex = row.Int(0),
        m_SoundFileName = row.Text(1),
        m_isBGM = row.Int(2),
        m_fDefaultVolume = row.Float(3),
    };
}
