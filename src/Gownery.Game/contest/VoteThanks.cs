using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;

namespace Gownery.Game.Contest;

/// <summary>
/// Thanks for the votes of one visit to the voting: each vote's jewels on the hint line while the
/// pages turn, and once the window has closed and every vote is answered, the visit's jewels in a box.
/// </summary>
public sealed class VoteThanks
{
    /// <summary>Texts: a vote's thanks on the hint line; the visit's thanks in a box. {0} jewels.</summary>
    public const int VoteText = 254, VisitText = 255;

    private const float HintSeconds = 2.5f;
    private Label? m_Hint;
    // The hint's own text while a thanks stands in for it.
    private string? m_HintBefore;
    private float m_HintLeft;
    private int m_InFlight;
    private long m_Earned;

    public void Bind(Label hint) => m_Hint = hint;

    /// <summary>A new visit: nothing earned yet.</summary>
    public void Begin() => m_Earned = 0;

    public void Sent() => m_InFlight++;

    /// <summary>A vote answered with the jewel total it left; the jewels it added are thanked for (none for a vote counted before).</summary>
    public void Answered(long jewelsBefore, long jewelsAfter, bool windowOpen)
    {
        var earned = jewelsAfter - jewelsBefore;
        if (earned <= 0) return;
        m_Earned += earned;
        if (windowOpen && m_Hint is { } hint)
        {
            m_HintBefore ??= hint.Text;
            hint.Text = ErrorList.Format(VoteText, earned);
            m_HintLeft = HintSeconds;
        }
    }

    /// <summary>A vote's request ended, answered or not; the last one after the window closed says the visit's thanks.</summary>
    public void Ended(bool windowOpen)
    {
        m_InFlight = Math.Max(0, m_InFlight - 1);
        if (!windowOpen) Closed();
    }

    /// <summary>The window closed: with every vote answered, the visit's jewels are thanked for once.</summary>
    public void Closed()
    {
        RestoreHint();
        if (m_InFlight > 0 || m_Earned <= 0) return;
        Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.Format(VisitText, m_Earned), -1);
        m_Earned = 0;
    }

    public void Step(float delta)
    {
        if (m_HintLeft <= 0) return;
        m_HintLeft -= delta;
        if (m_HintLeft <= 0) RestoreHint();
    }

    private void RestoreHint()
    {
        if (m_HintBefore is not null && m_Hint is not null) m_Hint.Text = m_HintBefore;
        m_HintBefore = null;
        m_HintLeft = 0;
    }
}
