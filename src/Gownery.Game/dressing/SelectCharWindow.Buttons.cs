/*
 * Each handler passes a button press straight to the window or message box it opens, held in Main,
 * and keeps no state of its own. The contest upload is the exception: it first runs through
 * WithOwnedItemsOnly, which takes previews off.
 */
using Gownery.Game.Core;
using Gownery.Game.Net;

namespace Gownery.Game.Dressing;

/// <summary>The buttons that open the other windows.</summary>
public sealed partial class SelectCharWindow
{
    public void ClickDeckBtn() => Main.m_DeckListWindow.OpenWindow();

    public void ClickContestBtn() => Main.m_ContestWindow.PreOpenWindow();

    public void ClickContestRankingBtn() => Main.m_ContestRankingWindow.OpenWindow();

    /// <summary>
    /// The box only asks. RegisterContestEntry ties its type to REQ_uploadcontest, which sends the
    /// costume worn at that moment, so previews have to be off before the question appears.
    /// </summary>
    public void ClickUploadContestBtn() => WithOwnedItemsOnly(() =>
        Main.m_MessageBoxManager.Add_Message(GameMessageType.UploadContest, ErrorList.GetErrorText(111), -1));

    public void ClickShopBtn() => Main.m_ShopWindow.OpenWindow();

    public void ClickAlbaBtn() => Main.m_AlbaWindow.OpenWindow();

    /// <summary>The job countdown: a tap shows the running job's popup.</summary>
    public void ClickLeftAlbaTime() => Main.m_AlbaWindow.OpenPopUp();

    public void ClickDateBtn()
    {
    }

    public void ClickHelpBtn() => Main.m_TutorialWindow.OpenWindow();

    public void ClickOptionBtn() => Main.m_PauseWindow.OpenWindow();

    public void ClickChatBtn() => Main.m_NormalChatting_Window.OpenWindow();

    public void ClickChangeNickNameBtn() => Main.m_CreateNickNameWindow.OpenWindow();
}
