using System.Numerics;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.StockUi;

namespace Gownery.Game.Chat;

/// <summary>
/// One line of the chat: the stored text in a bubble that wraps it, the player's own lines in pink
/// on the right, others' in white on the left with the button that reports the sender, notices
/// centred on a plate; a line holding an outfit code gets a Try on pill under its text. The line's
/// own widget takes the bubble's height, so the list stacks lines
/// of one row or several.
/// </summary>
public sealed class ClanChatLine : PoolCell
{
    private const float Width = 620, TextWidth = 480, PadX = 22, PadTop = 14, PadBottom = 30, Gap = 10;
    private const float NoticeTextWidth = 560, NoticePad = 12;

    // The Try on pill under a line holding an outfit code (220 × 88 at 0.6).
    private const float TryOnWidth = 132, TryOnHeight = 53, TryOnGap = 8;

    public Label? m_MessageLabel;
    public Sprite? m_Bubble;
    public SceneObject? m_BanBtn;
    public SceneObject? m_TryOnBtn;
    public Label? m_TryOnLabel;
    public ChatData? m_pClanChatData;

    /// <summary>The outfit code the line holds, or null.</summary>
    public string? m_Code;

    public void SetData(ChatData _pClanChatData)
    {
        m_pClanChatData = _pClanChatData;
        if (m_MessageLabel is not { } label) return;
        label.Markup = false; // players' brackets stay text
        label.Text = _pClanChatData.m_Message;
        m_Code = _pClanChatData.IsNotice ? null : OutfitCodes.OutfitCode.Find(_pClanChatData.m_Message) is var (start, length)
            ? _pClanChatData.m_Message.Substring(start, length) : null;
        m_TryOnBtn?.SetActive(m_Code is not null);
        if (_pClanChatData.IsNotice) LayOutNotice(label);
        else LayOutMessage(label, _pClanChatData.m_UserID == Main.m_UserData.m_ID);
    }

    public void ClickBanBtn()
    {
        if (m_pClanChatData is not { } line || line.IsNotice) return;
        var box = Main.m_MessageBoxManager;
        box.m_BanChatUserID = line.m_UserID;
        box.Add_Message(GameMessageType.BanChat, ErrorList.Format(219, line.m_Message), -1);
    }

    /// <summary>The line's outfit code put on (a hand-off: the code card reads it and says what is wrong).</summary>
    public void ClickTryOnBtn()
    {
        if (m_Code is { } code) Main.m_OutfitCodeWindow.TryFromChat(code);
    }

    private void LayOutMessage(Label label, bool mine)
    {
        var (w, h) = Measure(label, TextWidth);
        var tryOn = m_Code is null ? 0 : TryOnGap + TryOnHeight;
        var bubble = new Vector2(Math.Max(w, m_Code is null ? 24 : TryOnWidth) + 2 * PadX, h + tryOn + PadTop + PadBottom);
        var rowHeight = bubble.Y + Gap;
        var top = rowHeight / 2;
        var left = mine ? Width / 2 - bubble.X : -Width / 2;
        if (m_Bubble is not null)
        {
            m_Bubble.SpriteName = mine ? "ui_bubble_mine" : "ui_bubble";
            m_Bubble.Size = bubble;
            m_Bubble.Owner.LocalPosition = new Vector3(left + bubble.X / 2, top - bubble.Y / 2, 0);
            m_Bubble.Owner.SetActive(true);
        }
        label.Alignment = TextAlign.Left;
        label.Owner.LocalPosition = new Vector3(left + PadX, top - PadTop, 0);
        if (m_Code is not null && m_TryOnBtn is not null)
        {
            m_TryOnLabel?.Text = ErrorList.GetErrorText(OutfitCodes.OutfitCodeTexts.TryOn);
            m_TryOnBtn.LocalPosition = new Vector3(left + PadX + TryOnWidth / 2, top - PadTop - h - TryOnGap - TryOnHeight / 2, 0);
        }
        if (m_BanBtn is not null)
        {
            m_BanBtn.SetActive(!mine);
            m_BanBtn.LocalPosition = new Vector3(left + bubble.X + 38, top - bubble.Y / 2 + 6, 0);
        }
        SetRowHeight(rowHeight);
    }

    private void LayOutNotice(Label label)
    {
        var (w, h) = Measure(label, NoticeTextWidth);
        var plate = new Vector2(w + 2 * 24, h + 2 * NoticePad);
        var rowHeight = plate.Y + Gap;
        if (m_Bubble is not null)
        {
            m_Bubble.SpriteName = "ui_plate";
            m_Bubble.Size = plate;
            m_Bubble.Owner.LocalPosition = Vector3.Zero;
            m_Bubble.Owner.SetActive(true);
        }
        label.Alignment = TextAlign.Center;
        label.Owner.LocalPosition = new Vector3(-w / 2, plate.Y / 2 - NoticePad, 0);
        m_BanBtn?.SetActive(false);
        SetRowHeight(rowHeight);
    }

    /// <summary>The wrapped text's width and height at this width, as the label will draw it.</summary>
    private (float Width, float Height) Measure(Label label, float width)
    {
        label.Size = new Vector2(width, 0);
        if (World.Resources.Render?.Text is not { } metrics) return (width, label.FontSize * 1.3f);
        var layout = label.GetLayout(metrics);
        label.Size = new Vector2(Math.Max(1, layout.Width + 1), layout.Height);
        return (label.Size.X, layout.Height);
    }

    private void SetRowHeight(float height)
    {
        if (Owner.GetComponent<Widget>() is { } row) row.Size = new Vector2(Width, height);
    }
}
