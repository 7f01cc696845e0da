using System.Collections;
using System.Globalization;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Chat;

/// <summary>
/// Changing the nickname for jewels. The game checks only that a name was typed; the server checks
/// the name before the price, so a name it would refuse is told as such even with too few jewels,
/// and the jewels change only through its answer.
/// </summary>
public sealed class CreateNickNameWindow : GameWindow
{
    public TextInput? m_MessageInputLabel;
    public Label? m_NeedJewelLabel;
    public int m_NeedJewel = 1000;

    protected override int PanelId => 2500;

    protected override void Bind()
    {
        m_MessageInputLabel = Require<TextInput>(2501);
        m_NeedJewelLabel = Require<Label>(2503);
        Button(2502, nameof(CloseWindow));
        Button(2504, nameof(ClickYes));
        Answers.On(Requests.ChangeNickname, RES_changenickname);
    }

    public override void OpenWindow()
    {
        if (m_isVisible) return;
        // Grouped like the jewel counter beside it ("1,000" next to "2,460").
        if (m_NeedJewelLabel is not null) m_NeedJewelLabel.Text = Numbers.Grouped(m_NeedJewel);
        if (m_MessageInputLabel is not null)
        {
            m_MessageInputLabel.Placeholder = ErrorList.GetErrorText(20551);
            m_MessageInputLabel.ModeHint = ErrorList.GetErrorText(20016);
        }
        base.OpenWindow();
        m_MessageInputLabel?.Focus();
    }

    public override void CloseWindow()
    {
        if (!m_isVisible) return;
        base.CloseWindow();
    }

    public void ClickYes()
    {
        if (string.IsNullOrEmpty(m_MessageInputLabel?.Value)) return;
        StartRoutine(REQ_changenickname());
    }

    public IEnumerator REQ_changenickname()
    {
        // The name is read once the line is free, as it stands then.
        yield return Main.m_PHPServerLayer.Send(Requests.ChangeNickname, d => d.Set(ChangeNicknameRequest.NickName, m_MessageInputLabel?.Value ?? ""));
    }

    public string RES_changenickname(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        foreach (var (_, name, jewels) in Answer.Records<ChangeNicknameAnswer>(Requests.ChangeNickname, _text))
        {
            Main.m_UserData.SetNickName(name);
            Main.m_UserData.SetJewel(jewels);
            // The name is in force now: left in the field it would be one tap from being paid for again.
            if (m_MessageInputLabel is not null) m_MessageInputLabel.Value = "";
            CloseWindow();
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(127), -1);
        }
        return _Result;
    }
}
