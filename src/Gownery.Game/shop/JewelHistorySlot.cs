/*
 * Fills one pooled row from a JewelChangeAnswer, with JewelHistoryTexts supplying the wording,
 * mark and colours, and skips any widget that is null.
 */
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Shop;

/// <summary>One row of the jewel history: the kind's mark and text, what it was and when, the signed amount and the balance after.</summary>
public sealed class JewelHistorySlot : PoolCell
{
    public Sprite? m_KindMark;
    public Label? m_KindLabel;
    public Label? m_DetailLabel;
    public Label? m_AmountLabel;
    public Label? m_BalanceLabel;
    public JewelChangeAnswer? m_Entry;

    /// <summary>
    /// Sets both text and colour anew on each call, so a reused row shows nothing of its former
    /// entry; detail may be empty but not null.
    /// </summary>
    public void SetData(JewelChangeAnswer entry, string detail)
    {
        m_Entry = entry;
        if (m_KindMark is not null) m_KindMark.SpriteName = JewelHistoryTexts.KindMark(entry.Kind);
        if (m_KindLabel is not null) m_KindLabel.Text = ErrorList.GetErrorText(JewelHistoryTexts.KindText(entry.Kind));
        var when = JewelHistoryTexts.LocalTime(entry.At);
        // An empty detail, as for an ad reward, leaves the time alone without a trailing
        // separator.
        if (m_DetailLabel is not null) m_DetailLabel.Text = detail.Length == 0 ? when : when + "  ·  " + detail;
        if (m_AmountLabel is not null)
        {
            m_AmountLabel.Text = JewelHistoryTexts.Amount(entry.Amount);
            // Zero takes the Gain colour: -500 reads "-500" in Spend, 0 reads "0" in Gain.
            m_AmountLabel.Color = entry.Amount < 0 ? JewelHistoryTexts.Spend : JewelHistoryTexts.Gain;
        }
        if (m_BalanceLabel is not null) m_BalanceLabel.Text = JewelHistoryTexts.Balance(entry.Balance);
    }
}
