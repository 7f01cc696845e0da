using System.Globalization;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Jobs;
using Gownery.Game.Net;
using Gownery.Game.Tests.Dressing;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Jobs;

/// <summary>The booted game on the dressing room, with shortcuts for the job board and popup.</summary>
public sealed class JobBoard : IDisposable
{
    /// <summary>The login's server clock in the scripted server's default answer.</summary>
    public const double LoginServerTime = 1780000000.5;

    private JobBoard(DressingRoom room) => D = room;

    public DressingRoom D { get; }
    public BootedGame G => D.G;
    public AlbaWindow Board => Main.m_AlbaWindow;
    public AlbaPopUpWindow PopUp => Main.m_AlbaWindow.m_PopUpWindow!;

    /// <summary>Logs in with this job state (job -1 for none, end time as seconds after the login's server clock) and opens the board.</summary>
    public static JobBoard Open(int job = -1, double endsIn = 0, int today = 0, string itemState = "", string language = "en-US")
    {
        var end = job == -1 ? "0" : ((long)(LoginServerTime + endsIn)).ToString(CultureInfo.InvariantCulture);
        var b = new JobBoard(DressingRoom.Open(g => g.Server.Login = g.Server.Login with
        {
            AlbaIndex = job.ToString(CultureInfo.InvariantCulture),
            AlbaEndTime = end,
            TodayAlba = today.ToString(CultureInfo.InvariantCulture),
            ItemState = itemState,
        }, language: language));
        b.G.H.Click(729);
        b.G.H.Seconds(0.2);
        return b;
    }

    public List<AlbaSlot> Cells => DressingRoom.InUse(Board.m_SlotList);

    public AlbaSlot Cell(int job) => Cells.Single(c => c.m_pALB!.m_Index == job);

    public static AlbaTable Job(int index) => Main.m_GameTableManager.Find_ALB_Table(index)!;

    /// <summary>Presses a card's action through the real hit-testing.</summary>
    public void Press(int job) => G.H.Click(Cell(job).Owner.FindChild("State")!);

    /// <summary>The requests sent since the board opened with this select.</summary>
    public List<PostedRequest> Sent(string select) => G.Server.Requests.Where(r => r.Select == select).ToList();

    /// <summary>Every queued or shown box, the shown one first, as kind, text and item.</summary>
    public List<(GameMessageType, string, int)> Boxes()
    {
        var boxes = new List<YesNoWindowElement>();
        if (G.ShownBox is { } shown) boxes.Add(shown);
        boxes.AddRange(G.Box.m_YesNoWindows);
        return boxes.Select(b => (b.WindowType, b.exp, b.m_ShowItemIndex)).ToList();
    }

    /// <summary>Moves the server clock (and the game's frames) on by this many seconds.</summary>
    public void Wait(double seconds) => G.H.Seconds(seconds);

    /// <summary>Jumps the server clock on (a long wait without its frames), then lets a second of frames pass.</summary>
    public void Skip(double seconds)
    {
        Main.m_ServerTime += seconds;
        G.H.Seconds(1.1);
    }

    public void Dispose() => D.Dispose();
}
