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

    private static readonly TableColumns<CategoryTable> Columns = new TableColumns<CategoryTable>()
        .Int((r, v) => r.m_Index = v).Text((r, v) => r.m_Name = v).Text((r, v) => r.m_BackSpriteName = v)
        .Text((r, v) => r.m_FrontSpriteName = v).Int((r, v) => r.m_isShow = v)
        .Checked(ColumnCount);

    public static CategoryTable Fill(TableRow row) => Columns.Fill(row);
}
