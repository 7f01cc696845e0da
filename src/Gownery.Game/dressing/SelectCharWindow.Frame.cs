using System.Globalization;
using Gownery.Game.Core;
using Gownery.Game.Jobs;
using Gownery.Game.Net;
using Gownery.Game.StockUi;

namespace Gownery.Game.Dressing;

/// <summary>The per-frame steps: the two list refreshes, the job countdown, the clock and the tab icons kept warm.</summary>
public sealed partial class SelectCharWindow
{
    protected internal override void Update()
    {
        m_TabList?.Step(Time.Delta);
        m_ItemList?.Step(Time.Delta);
        UpdateLeftAlbaTime();
        UpdateRealTime();
        Ads.Step();
        Keys.Step();
        WarmTabIcons();
    }

    private const double TabWarmSeconds = 0.25;
    private double m_TabWarmIn;

    /// <summary>The icons of the tabs in view come in behind what is on screen, and stay while in view.</summary>
    private void WarmTabIcons()
    {
        m_TabWarmIn -= Time.Delta;
        if (!m_isVisible || m_TabWarmIn > 0 || m_TabList is null) return;
        m_TabWarmIn = TabWarmSeconds;
        DressingRoomWarmup.WarmTabsInView(World, m_TabList.m_ScrollList, m_SlotList, Main.m_GameTableManager);
    }

    public void UpdateLeftAlbaTime()
    {
        fUpdateAlbaTime -= (float)Time.Delta;
        if (fUpdateAlbaTime >= 0) return;
        fUpdateAlbaTime = 1;
        var user = Main.m_UserData;
        m_LeftTimeRoot?.SetActive(user.m_AlbaIndex != -1);
        m_LeftTimeLabel?.Text = AlbaCountdownText(user.m_AlbaIndex, user.m_AlbaEndTime, Main.m_ServerTime);
        LayOutJobPlate(user.m_AlbaIndex != -1 && AlbaClock.SecondsLeft(user.m_AlbaEndTime, Main.m_ServerTime) <= 0);
    }

    private Engine.UI.Label? m_JobCaption;
    private (System.Numerics.Vector3 Position, System.Numerics.Vector2 Size)? m_JobTimeLayout;

    /// <summary>
    /// A finished job reads "아르바이트 끝!" across the plate: beside the "아르바이트 중" (on a job)
    /// caption it would say the job runs and has ended at once.
    /// </summary>
    private void LayOutJobPlate(bool finished)
    {
        if (m_JobCaption is not { } caption || m_LeftTimeLabel is not { } time) return;
        m_JobTimeLayout ??= (time.Owner.LocalPosition, time.Size);
        var (position, size) = m_JobTimeLayout.Value;
        caption.Owner.SetActive(!finished);
        if (!finished)
        {
            time.Owner.LocalPosition = position;
            time.Size = size;
            return;
        }
        var left = caption.Owner.LocalPosition.X - caption.Size.X / 2;
        var right = position.X + size.X / 2;
        time.Owner.LocalPosition = position with { X = (left + right) / 2 };
        time.Size = size with { X = right - left };
    }

    public void UpdateRealTime()
    {
        fUpdateRealTime -= (float)Time.Delta;
        if (fUpdateRealTime >= 0) return;
        fUpdateRealTime = 1;
        if (m_RealTimeLabel is not null) m_RealTimeLabel.Text = KoreanClockText(Main.m_ServerTime);
    }

    /// <summary>Whole seconds left, cut toward zero, as hours:minutes:seconds; the "finished" text at 0 or less.</summary>
    public static string AlbaCountdownText(int albaIndex, long endTime, double serverTime)
    {
        if (albaIndex == -1) return "";
        var s = AlbaClock.SecondsLeft(endTime, serverTime);
        return s <= 0 ? ErrorList.GetErrorText(AlbaTexts.Finished) : AlbaClock.CountdownText(s);
    }

    /// <summary>The server clock in the UTC+9 zone, "hh:mm" on a 12-hour dial without AM/PM.</summary>
    public static string KoreanClockText(double serverTime)
    {
        var seconds = Math.Clamp(serverTime + 32400, 0, 253402300799);
        var at = DateTime.UnixEpoch.AddSeconds(seconds);
        return at.ToString("hh:mm", CultureInfo.InvariantCulture);
    }
}
