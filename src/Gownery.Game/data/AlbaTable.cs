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

    public static AlbaTable Fill(TableRow row)
    {
        var r = new AlbaTable
        {
            m_Index = row.Int(0),
            m_ImageFileName = row.Text(3),
            m_AlbaAniFileName = row.Text(4),
            m_NeedMin = row.Int(5),
            m_RewardRubyCnt = row.Int(6),
            m_OpenPoint = row.Int(7),
            m_BoyFaceSpriteName = row.Text(10),
            m_BoyMaxLovePoint = row.Int(11),
            m_RewardItemIndex = row.Int(14),
        };
        row.Pair(1, r.m_AlbaName);
        row.Pair(8, r.m_BoyName);
        row.Pair(12, r.m_BoyTalk);
        return r;
    }
}
