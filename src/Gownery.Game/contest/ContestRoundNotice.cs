using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Dressing;
using Gownery.Game.Dressing.Entry;
using Gownery.Game.Net;
using Gownery.Protocol;

namespace Gownery.Game.Contest;

/// <summary>
/// The server's notice that the contest round moved on while she played: the new round and its
/// prize for the ranking, and any contest prize she now owns (a round she won) marked owned, her
/// points counted again and told once with the prize, here and not again at her next visit.
/// </summary>
public static class ContestRoundNotice
{
    public static string RES_contestround(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        foreach (var notice in Answer.Records<ContestRoundAnswer>(Notices.ContestRound, _text))
            Apply(notice.RoundId, notice.PrizeItem, notice.OwnedPrizes);
        return _Result;
    }

    private static void Apply(long round, int prize, int[] owned)
    {
        var user = Main.m_UserData;
        if (round <= user.m_ContestRound) return;
        user.m_ContestRound = round;
        user.m_ContestRewardIndex = prize;
        var won = new List<ItemTable>();
        foreach (var index in owned)
            if (Main.m_GameTableManager.Find_ITM_Table(index) is { m_BuyType: BuyTypes.Contest, m_isBuy: 0 } item)
            {
                item.m_isBuy = 1;
                won.Add(item);
                if (item.m_pItemListSlot is ItemListSlot cell && ReferenceEquals(cell.m_pITM, item)) cell.SetData(item);
            }
        if (Main.m_ContestRankingWindow is { m_isVisible: true } ranking) ranking.UpdateWindow();
        if (won.Count == 0) return;
        Main.m_GoldPanel.UpdatePoint();
        if (Main.m_SelectCharWindow is { } room)
        {
            room.Tools.Marks.KnownOwned(won.Select(i => i.index));
            room.RefreshWornMarks();
        }
        foreach (var item in won)
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(ContestEntry.ContestWonText), item.index);
    }
}
