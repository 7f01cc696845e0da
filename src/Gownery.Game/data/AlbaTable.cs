namespace Gownery.Game.Data;

/// <summary>One part-time job (table "GameTable/ALB2").</summary>
public sealed class AlbaTable
{
    public const int ColumnCount = 15;

    public int m_Index;
    public readonly string[] m_AlbaName = ["", ""];
    public string m_ImageFileName = "";
    /// <summary>Template that animates the running job.</summary>
    public string m_AlbaAniFileName = "";
    public int m_NeedMin;
    public int m_RewardRubyCnt;
    /// <summary>Point total needed before the job can be taken.</summary>
    public int m_OpenPoint;
    public readonly string[] m_BoyName = ["", ""];
    public string m_BoyFaceSpriteName = "";
    public int m_BoyMaxLovePoint;
    public readonly string[] m_BoyTalk = ["", ""];
    public int m_RewardItemIndex;

    /// <summary>Run-time: the job's count from the server.</summary>
    public int m_iCnt;

    private static readonly TableColumns<AlbaTable> Columns = new TableColumns<AlbaTable>()
        .Int((r, v) => r.m_Index = v).Pair(r => r.m_AlbaName).Text((r, v) => r.m_ImageFileName = v).Text((r, v) => r.m_AlbaAniFileName = v)
        .Int((r, v) => r.m_NeedMin = v).Int((r, v) => r.m_RewardRubyCnt = v).Int((r, v) => r.m_OpenPoint = v)
        .Pair(r => r.m_BoyName).Text((r, v) => r.m_BoyFaceSpriteName = v).Int((r, v) => r.m_BoyMaxLovePoint = v).Pair(r => r.m_BoyTalk)
        .Int((r, v) => r.m_RewardItemIndex = v)
        .Checked(ColumnCount);

    public static AlbaTable Fill(TableRow row) => Columns.Fill(row);
}
