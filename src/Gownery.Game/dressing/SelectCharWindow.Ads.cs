using System.Collections;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Net;
using Gownery.Protocol;

namespace Gownery.Game.Dressing;

/// <summary>The ad button, the items got by watching an ad, and the ad reward request.</summary>
public sealed partial class SelectCharWindow
{
    /// <summary>Error text: the ad reward notice, {0} the jewels received.</summary>
    public const int AdRewardText = 118;

    /// <summary>The item the player tapped last, whatever became of the tap.</summary>
    public ItemTable? m_LastTappedItem;

    /// <summary>
    /// The pending purchase while it is an unowned ad item and the last item tapped: what a watched
    /// video buys instead of the ad reward. Anything else tapped since, or the item owned, clears it.
    /// </summary>
    public ItemTable? PendingAdItem =>
        m_pBuyItemTable is { m_BuyType: BuyTypes.Ad, m_isBuy: 0 } item && ReferenceEquals(item, m_LastTappedItem) ? item : null;

    public void ClickShowAdsBtn() => Main.m_AdmobRewardAds.ShowRewardAds();

    /// <summary>An unowned ad item: pending, then the interstitial that asks the server for it as it shows.</summary>
    private void TakeAdItem(ItemTable item)
    {
        m_pBuyItemTable = item;
        Main.m_AdmobRewardAds.ShowInterstitialAd(REQ_buyitem);
    }

    public IEnumerator REQ_adsreward()
    {
        yield return Main.m_PHPServerLayer.Send(Requests.AdsReward);
    }

    /// <summary>
    /// "1": per record the new jewel total, then the notice with the jewels received; a third field
    /// gives the seconds until the server pays the next ad reward.
    /// </summary>
    public string RES_adsreward(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        foreach (var (received, total, wait) in Answer.Records(Requests.AdsReward, _text, 2, r => (r.Int(0), r.Long(1), r.Count > 2 ? r.Int(2) : 0)))
        {
            Main.m_UserData.SetJewel(total);
            Main.m_AdmobRewardAds?.RewardPaid(wait);
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.Format(AdRewardText, received), -1);
        }
        return _Result;
    }
}
