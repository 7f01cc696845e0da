using System.Collections;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Net;
using Gownery.Protocol;

namespace Gownery.Game.Dressing.Ads;

/// <summary>The ad button, the items got by watching an ad, and the ad reward request.</summary>
public sealed class RoomAds(SelectCharWindow room)
{
    /// <summary>Error text: the ad reward notice, {0} the jewels received.</summary>
    public const int AdRewardText = 118;

    private ItemTable? m_TakenItem;
    private Engine.UI.Sprite? m_AdsButton;

    public void Bind()
    {
        m_AdsButton = UI_IDManager.Require<Engine.UI.Sprite>(727, room);
        AnswerRoutes.Of(room.World).On(Requests.AdsReward, RES_adsreward);
    }

    /// <summary>
    /// The unowned ad item tapped last, when the last tap took it: what a watched video buys instead
    /// of the ad reward. Anything else tapped since, or the item owned, clears it.
    /// </summary>
    public ItemTable? PendingAdItem => m_TakenItem is { m_BuyType: BuyTypes.Ad, m_isBuy: 0 } item ? item : null;

    /// <summary>Every item tap: one that is not the ad item taken ends its wait for a video.</summary>
    public void Tapped(ItemTable item)
    {
        if (!ReferenceEquals(item, m_TakenItem)) m_TakenItem = null;
    }

    public void ShowRewardVideo() => Main.m_AdmobRewardAds.ShowRewardAds();

    /// <summary>The ad item tapped and asked for: its interstitial shows once the server grants it.</summary>
    private ItemTable? m_AdAfterGrant;

    /// <summary>
    /// An unowned ad item: inside the server's wait between ad items it says how long and plays
    /// nothing; with an interstitial loaded it is asked for first and the ad shows once granted, so a
    /// refusal never follows a watched ad; with none loaded it stays pending for the video.
    /// </summary>
    public void TakeAdItem(ItemTable item)
    {
        var ads = Main.m_AdmobRewardAds;
        if (ads.m_AdItemWait.SecondsLeft > 0)
        {
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ads.m_AdItemWait.TappedMessage(), -1);
            return;
        }
        m_TakenItem = item;
        if (ads.interstitialAd is not { IsLoaded: true })
        {
            ads.ShowInterstitialAd();
            return;
        }
        m_AdAfterGrant = item;
        room.StartRoutine(room.Purchase.REQ_buyitem(item));
    }

    /// <summary>
    /// An ad item's answer ("1" granted, "2" refused inside the wait): the wait it starts or the
    /// seconds left; a granted tap shows its ad.
    /// </summary>
    public void AdItemAnswered(ItemTable item, string code, int waitSeconds)
    {
        var ads = Main.m_AdmobRewardAds;
        var showAd = code == "1" && ReferenceEquals(item, m_AdAfterGrant);
        m_AdAfterGrant = null;
        ads.m_AdItemWait.Started(waitSeconds);
        if (code == "2") Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ads.m_AdItemWait.TappedMessage(), -1);
        if (showAd) ads.ShowInterstitialIfReady();
        RefreshAdCells();
    }

    private float m_AdCellsIn;

    /// <summary>True while the ad cells show a wait, so they get their word back once as it ends.</summary>
    private bool m_AdCellsWaiting;

    /// <summary>Once a second while the ad item wait runs, and once as it ends, the ad cells show the seconds left.</summary>
    private void StepAdCells(float delta)
    {
        m_AdCellsIn -= delta;
        if (m_AdCellsIn > 0) return;
        m_AdCellsIn = 1;
        if (m_AdCellsWaiting || Main.m_AdmobRewardAds?.m_AdItemWait.SecondsLeft > 0) RefreshAdCells();
    }

    private void RefreshAdCells()
    {
        foreach (var cell in room.m_SlotList2)
            if (cell.m_isUse && cell.m_pITM is { m_BuyType: BuyTypes.Ad, m_isBuy: 0 } item) cell.SetData(item);
        m_AdCellsWaiting = Main.m_AdmobRewardAds?.m_AdItemWait.SecondsLeft > 0;
    }

    /// <summary>What a video watched to its end asks for: the pending ad item, else the ad reward.</summary>
    public IEnumerator RewardRequest() => PendingAdItem is { } item ? room.Purchase.REQ_buyitem(item) : REQ_adsreward();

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
        foreach (var (received, total, wait) in Answer.Records<AdsRewardAnswer>(Requests.AdsReward, _text))
        {
            Main.m_UserData.SetJewel(total);
            Main.m_AdmobRewardAds?.RewardPaid(wait ?? 0);
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.Format(AdRewardText, received), -1);
        }
        return _Result;
    }

    /// <summary>
    /// The ad cells' countdown; the ad button fades while no video is ready (a press then only starts a load) and while the
    /// ad reward is not due again (a press then says when it is).
    /// </summary>
    public void Step()
    {
        StepAdCells((float)room.World.Time.Delta);
        if (m_AdsButton is null || Main.m_AdmobRewardAds is not { } ads) return;
        m_AdsButton.Alpha = ads.isRewardAdsLoaded() && !ads.RewardWaits ? 1f : 0.5f;
    }
}
