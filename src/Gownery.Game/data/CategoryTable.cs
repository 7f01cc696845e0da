namespace Gownery.Game.Data;

/// <summary>One costume category, i.e. one dressing-room tab (table "GameTable/CAT").</summary>
public sealed class CategoryTable
{
    public const int ColumnCount = 5;

    public int m_Index;
    public string m_Name = "";
    public string m_BackSpriteName = "";
    public string m_FrontSpriteName = "";
    /// <summary>0: no tab for this category.</summary>
    public int m_isShow;

    public static CategoryTable Fill(TableRow row) => new()
    {
        m_Index = row.Int(0),
        m_Name = row.Text(1),
        m_BackSpriteName = row.Text(2),
        m_FrontSpriteName = row.Text(3),
        m_isShow = row.Int(4),
    };
}
