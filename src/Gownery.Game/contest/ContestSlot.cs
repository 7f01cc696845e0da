using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Dressing;
using Gownery.Game.Net;

namespace Gownery.Game.Contest;

/// <summary>One entry on the voting page: the owner's heroine, her nickname and the Vote button.</summary>
public sealed class ContestSlot : Behaviour
{
    /// <summary>Text of the Vote button (the four cards share it, so no one card's UI id carries it).</summary>
    public const int VoteTextIndex = 20402;

    public bool m_isUse;
    public CharSlot? m_CharSlot;
    public Label? m_UserNameLabel;
    public Label? m_VoteLabel;
    public DeckInfo? m_pDeckInfo;

    public void SetData(DeckInfo _pDeckInfo)
    {
        m_pDeckInfo = _pDeckInfo;
        if (m_UserNameLabel is not null) m_UserNameLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}", _pDeckInfo.m_UserName);
        if (m_VoteLabel is not null && ErrorList.GetErrorText(VoteTextIndex) is { Length: > 0 } vote) m_VoteLabel.Text = vote;
        m_CharSlot?.ShowOnCard(_pDeckInfo);
    }

    public void ClickVote()
    {
        if (m_pDeckInfo is not null) Main.m_ContestWindow?.ClickVote(m_pDeckInfo);
    }
}
