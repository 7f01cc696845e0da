using Gownery.Game.Core;
using Gownery.Game.Net;

namespace Gownery.Game.Dressing;

/// <summary>The buttons that open the other windows, each through the registry.</summary>
public sealed partial class SelectCharWindow
{
    public void ClickDeckBtn() => Open("m_DeckListWindow");

    public void ClickContestRankingBtn() => Open("m_ContestRankingWindow");

    public void ClickUploadContestBtn() =>
        Main.m_MessageBoxManager.Add_Message(GameMessageType.UploadContest, ErrorList.GetErrorText(111), -1);

    public void ClickCaptureBtn() => RegistryCall.TryStartRoutine("m_CaptureWindow", "Capture", null);

    public void ClickShowAdsBtn() => RegistryCall.TryInvoke("m_AdmobRewardAds", "ShowRewardAds", [], out _);

    public void ClickShopBtn() => Open("m_ShopWindow");

    public void ClickAlbaBtn() => Open("m_AlbaWindow");

    public void ClickDateBtn()
    {
    }

    public void ClickHelpBtn() => Open("m_TutorialWindow");

    public void ClickOptionBtn() => Open("m_PauseWindow");

    public void ClickChatBtn() => Open("m_NormalChatting_Window");

    public void ClickChangeNickNameBtn() => Open("m_CreateNickNameWindow");

    private static void Open(string slot) => RegistryCall.TryInvoke(slot, "OpenWindow", [], out _);
}
