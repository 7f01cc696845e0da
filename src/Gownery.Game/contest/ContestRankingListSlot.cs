/*
 * Fills one podium step from a ranking entry; ContestRankingWindow hides every step, then calls
 * SetData and activates the step matching the entry's place.
 */
using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Dressing;

namespace Gownery.Game.Contest;

/// <summary>One place on the podium: place number, like count, nickname and the dressed heroine.</summary>
public sealed class ContestRankingListSlot : Behaviour
{
    public bool m_isUse;
    public CharSlot? m_CharSlot;
    public Label? m_RankingLabel;
    public Label? m_LikeCntLabel;
    public Label? m_UserNameLabel;

    public void SetData(DeckInfo _pDeckInfo)
    {
        SetText(m_RankingLabel, _pDeckInfo.m_iRanking);
        SetText(m_LikeCntLabel, _pDeckInfo.m_iLikeCnt);
        SetText(m_UserNameLabel, _pDeckInfo.m_UserName);
        m_CharSlot?.ShowOnCard(_pDeckInfo);
    }

    /// <summary>
    /// Taking object lets numbers and names share one path: 1234 becomes "1234", ungrouped in any
    /// locale, and a null name becomes empty text.
    /// </summary>
    private static void SetText(Label? label, object value)
    {
        if (label is not null) label.Text = string.Format(CultureInfo.InvariantCulture, "{0}", value);
    }
}
