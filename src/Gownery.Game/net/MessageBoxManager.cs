using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Dressing;
using Gownery.Game.Platform;
using Gownery.Game.StockUi;

namespace Gownery.Game.Net;

/// <summary>
/// The one message box. Boxes queue first in, first out; one is taken per frame when none is
/// shown. Yes or OK runs the action of the box's kind; requests it starts run as routines here.
/// </summary>
public sealed class MessageBoxManager : GameWindow
{
    public readonly List<YesNoWindowElement> m_YesNoWindows = [];
    public YesNoWindowElement? m_CurWindowInfo;
    public Label? m_Exp;
    public Button? m_YesBtn;
    public Button? m_NoBtn;
    public Button? m_OKBtn;
    public ItemListSlot? m_ItemSlot;
    public string m_BanChatUserID = "";

    /// <summary>The one button's words: OK, Try again when it retries the login, Quit when it ends the game.</summary>
    public const int OkText = 20012, TryAgainText = 20017, QuitText = 20019;

    /// <summary>The two buttons' words: Yes and No, or Restore and Quit (damaged) or Start over (missing) for a saved game.</summary>
    public const int YesText = 20010, NoText = 20011, RestoreText = 20018, StartOverText = 20020;

    private Label? m_OKLabel, m_YesLabel, m_NoLabel;

    /// <summary>A box is on screen.</summary>
    public bool isShow => m_isVisible;

    protected override int PanelId => 400;

    // The box answers Escape itself (No, or closing a notice).
    protected internal override bool ClosesOnBack => false;

    protected override void Bind()
    {
        m_YesBtn = Require<Button>(401);
        m_NoBtn = Require<Button>(402);
        m_OKBtn = Require<Button>(403);
        m_OKLabel = Require<Label>(OkText);
        m_YesLabel = Require<Label>(YesText);
        m_NoLabel = Require<Label>(NoText);
        m_Exp = Require<Label>(405);
        m_ItemSlot = Require<ItemListSlot>(406);
        Button(401, nameof(ClickYes));
        Button(402, nameof(ClickNo));
        Button(403, nameof(ClickYes));
        m_MainPanel?.SetActive(false);
        RegisterOwnActions();
    }

    /// <summary>Queues a box; Yes or OK runs the action registered for its kind (see <see cref="BoxActions"/>).</summary>
    public void Add_Message(GameMessageType _WindowType, string _Exp, int _ShowItemIndex) =>
        m_YesNoWindows.Add(new YesNoWindowElement { WindowType = _WindowType, exp = _Exp ?? "", m_ShowItemIndex = _ShowItemIndex });

    /// <summary>Queues a box whose Yes runs <paramref name="onYes"/> instead of its kind's action (a question about one chat line, one player…).</summary>
    public void Add_Message(GameMessageType _WindowType, string _Exp, int _ShowItemIndex, Action onYes) =>
        m_YesNoWindows.Add(new YesNoWindowElement { WindowType = _WindowType, exp = _Exp ?? "", m_ShowItemIndex = _ShowItemIndex, OnYes = onYes });

    /// <summary>A box of this kind and text is on screen or waiting.</summary>
    public bool Holds(GameMessageType kind, string text) =>
        (isShow && m_CurWindowInfo is { } shown && shown.WindowType == kind && shown.exp == text)
        || m_YesNoWindows.Exists(b => b.WindowType == kind && b.exp == text);

    public void MsgAddExitGame() => Add_Message(GameMessageType.ExitGame, "게임을 종료하시겠습니까? ", -1);

    protected internal override void Update()
    {
        if (isShow)
        {
            var input = World.Input;
            HandleKey(input.GetKeyDown(Engine.Backend.EngineKey.Enter), input.BackPressed);
            return;
        }
        if (m_YesNoWindows.Count == 0) return;
        m_CurWindowInfo = m_YesNoWindows[0];
        m_YesNoWindows.RemoveAt(0);
        ShowMessage(true);
    }

    /// <summary>Keyboard answers: Enter is Yes or OK; Escape is No, or closes a notice. Escape never confirms a quit.</summary>
    public bool HandleKey(bool enter, bool escape)
    {
        if (!isShow || m_CurWindowInfo is null) return false;
        if (escape) StockUi.BackKey.Consume(World);
        if (enter)
        {
            ClickYes();
            return true;
        }
        if (!escape) return false;
        // Its No quits the game or starts it over: only a click says that.
        if (IsSavedGameOffer(m_CurWindowInfo.WindowType)) return true;
        if (IsOneButton(m_CurWindowInfo.WindowType))
        {
            if (m_CurWindowInfo.WindowType == GameMessageType.NorMessage) ClickNo();
            return true;
        }
        ClickNo();
        return true;
    }

    public void ClickYes()
    {
        if (!isShow || m_CurWindowInfo is null) return;
        var box = m_CurWindowInfo;
        ShowMessage(false);
        if (box.OnYes is not null) box.OnYes();
        else BoxActions.Of(World).Run(box.WindowType, this);
    }

    public void ClickNo()
    {
        var kind = isShow ? m_CurWindowInfo?.WindowType : null;
        ShowMessage(false);
        if (kind is { } shown) Boxes.RunNo(shown, this);
    }

    public void ShowMessage(bool _isShow)
    {
        if (!_isShow)
        {
            CloseWindow();
            GiveBackKeyboard();
            return;
        }
        TakeKeyboard();
        OpenWindow();
        UpdateWindow();
    }

    // A box takes the keyboard from the text field under it, so Enter answers the box and does not
    // submit the field again (which queued the same box anew); the field gets it back afterwards.
    private IKeyboardHandler? m_FocusUnderBox;

    private void TakeKeyboard()
    {
        if (World.Ui.Focused is not { } field) return;
        m_FocusUnderBox = field;
        World.Ui.Focus(null);
    }

    private void GiveBackKeyboard()
    {
        var field = m_FocusUnderBox;
        m_FocusUnderBox = null;
        if (m_YesNoWindows.Count > 0 || field is not TextInput input || !input.IsActiveAndEnabled || !input.Owner.ActiveInHierarchy) return;
        input.Focus();
    }

    // The text's height in the scene (over the item cell) and alone (midway between the frame's top and the buttons).
    private const float TextYWithItem = 96, TextYAlone = 66;

    public void UpdateWindow()
    {
        var box = m_CurWindowInfo;
        if (box is null) return;
        if (m_Exp is not null)
        {
            m_Exp.Text = box.exp;
            // Without an item the text takes the item's place too, centred above the buttons.
            var at = m_Exp.Owner.LocalPosition;
            m_Exp.Owner.LocalPosition = at with { Y = box.m_ShowItemIndex == -1 ? TextYAlone : TextYWithItem };
        }
        if (m_ItemSlot is not null)
        {
            if (box.m_ShowItemIndex == -1) m_ItemSlot.Owner.SetActive(false);
            else if (Main.m_GameTableManager.Find_ITM_Table(box.m_ShowItemIndex) is { } item)
            {
                m_ItemSlot.SetData(item);
                m_ItemSlot.Owner.SetActive(true);
            }
        }
        Set2btnWin();
        if (IsOneButton(box.WindowType)) Set1btnWin();
        // The buttons say what they do: a failed login's OK tries again, a box that ends the game says Quit.
        var restore = IsSavedGameOffer(box.WindowType);
        SetWords(m_OKLabel, box.WindowType switch
        {
            GameMessageType.RetryLogin => TryAgainText,
            GameMessageType.ExitApp => QuitText,
            _ => OkText,
        });
        SetWords(m_YesLabel, restore ? RestoreText : YesText);
        SetWords(m_NoLabel, box.WindowType switch
        {
            GameMessageType.RestoreSavedGame => QuitText,
            GameMessageType.RestoreMissingSavedGame => StartOverText,
            _ => NoText,
        });
    }

    private static void SetWords(Label? label, int text)
    {
        var words = ErrorList.GetErrorText(text);
        if (label is not null && words.Length > 0) label.Text = words;
    }

    public void Set1btnWin()
    {
        m_YesBtn?.Owner.SetActive(false);
        m_NoBtn?.Owner.SetActive(false);
        m_OKBtn?.Owner.SetActive(true);
    }

    public void Set2btnWin()
    {
        m_YesBtn?.Owner.SetActive(true);
        m_NoBtn?.Owner.SetActive(true);
        m_OKBtn?.Owner.SetActive(false);
    }

    private static bool IsSavedGameOffer(GameMessageType t) =>
        t is GameMessageType.RestoreSavedGame or GameMessageType.RestoreMissingSavedGame;

    private static bool IsOneButton(GameMessageType t) =>
        t is GameMessageType.NorMessage or GameMessageType.ExitApp or GameMessageType.UpdateApp or GameMessageType.RetryLogin;

    // The box's own kinds; every other kind's action comes from the window that owns it.
    private void RegisterOwnActions() => Boxes
        .On(GameMessageType.ExitGame, QuitApp)
        .On(GameMessageType.ExitApp, QuitApp)
        .On(GameMessageType.UpdateApp, () =>
        {
            GamePlatform.Device.OpenUrl(GamePlatform.Settings.StorePageUrl);
            GamePlatform.Device.Quit();
        })
        .On(GameMessageType.RetryLogin, () => Main.m_Stage.SetState(GAMEROOMSTATE.LOGIN))
        .On(GameMessageType.RestoreSavedGame, DamagedSavedGame.RestoreOffered)
        .OnNo(GameMessageType.RestoreSavedGame, QuitApp)
        .On(GameMessageType.RestoreMissingSavedGame, DamagedSavedGame.RestoreOffered)
        .OnNo(GameMessageType.RestoreMissingSavedGame, MissingSavedGame.StartOver);

    private static void QuitApp()
    {
        GamePlatform.Device.Quit();
        Log.Info("application end");
    }
}
