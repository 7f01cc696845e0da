/*
 * Passes taps in the dressing room on to whatever answers them and keeps no state of its own. Some
 * handlers open another window through Main; others call the room's parts Entry, Saving, Ads,
 * Photo and Tools, which carry out the action. BindWardrobe ties the wardrobe buttons to their
 * handlers by numeric id and method name, so a new tool button needs both a handler and a binding
 * there.
 */
using Gownery.Game.Core;

namespace Gownery.Game.Dressing;

/// <summary>The room's buttons: those that open another window, and the hand-offs to the room's parts.</summary>
public sealed partial class SelectCharWindow
{
    public void ClickDeckBtn() => Main.m_DeckListWindow.OpenWindow();

    public void ClickContestBtn() => Main.m_ContestWindow.PreOpenWindow();

    public void ClickContestRankingBtn() => Main.m_ContestRankingWindow.OpenWindow();

    public void ClickUploadContestBtn() => Entry.AskToEnter();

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

    public void ClickSaveBtn() => Saving.AskToSave();

    /// <summary>
    /// Starts the save request as a routine straight away, without the AskToSave step that
    /// ClickSaveBtn goes through.
    /// </summary>
    public void ClickSaveDeck() => StartRoutine(Saving.REQ_savecostume());

    public void ClickShowAdsBtn() => Ads.ShowRewardVideo();

    public void ClickCaptureBtn() => Photo.Start();

    public void ClickUndo() => Tools.Undo();

    public void ClickRedo() => Tools.Redo();

    public void ClickRandomOutfit() => Tools.PickRandomOutfit();

    public void ClickLockSlot() => Tools.ToggleLock();

    public void ClickTryOn() => Tools.ToggleTryOn();

    public void ClickCompare() => Tools.Compare();

    public void ClickSearch() => Tools.ToggleSearch();

    public void ClickFilter() => Tools.NextFilter();

    public void ClickBuyAll() => Tools.BuyAll();

    public void ClickTakeOffPreviews() => Tools.TakeOffPreviews();

    /// <summary>The outfit code card: her look's code to copy, and a friend's to try on.</summary>
    public void ClickOutfitCode() => Main.m_OutfitCodeWindow.OpenWindow();

    public void RefreshWardrobeBar() => Tools.Refresh();

    private void BindWardrobe()
    {
        // Id 740 is looked up as the bar component and kept on Tools; 741 to 752 below are
        // buttons.
        Tools.m_WardrobeBar = Require<Tools.WardrobeBar>(740);
        // A handler is passed as text, and nameof keeps that text in step when the method is
        // renamed.
        Button(741, nameof(ClickUndo));
        Button(742, nameof(ClickRedo));
        Button(743, nameof(ClickRandomOutfit));
        Button(744, nameof(ClickLockSlot));
        Button(745, nameof(ClickTryOn));
        Button(746, nameof(ClickCompare));
        Button(747, nameof(ClickSearch));
        Button(748, nameof(ClickFilter));
        Button(749, nameof(ClickBuyAll));
        Button(750, nameof(ClickTakeOffPreviews));
        // Shares its handler with 747, so a press on either button runs the same toggle.
        Button(751, nameof(ClickSearch));
        Button(752, nameof(ClickOutfitCode));
    }
}
