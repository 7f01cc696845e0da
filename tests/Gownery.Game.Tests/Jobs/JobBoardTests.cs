/*
 * Plays the job board through JobBoard, which logs in with a chosen job state and opens the board.
 * A typical test scripts the server's answer, presses a card, lets the game settle, then checks
 * the request sent, the boxes shown, the player's record and the labels. Scripting must come
 * before the press, because the answer is used while the game settles. Time is the server clock,
 * moved on by Wait or Skip, and a job's state follows from its end time against that clock. Tables
 * and player data sit behind the static Main, so two games in one test are opened one after the
 * other.
 */
using Gownery.Game.Core;
using Gownery.Game.Jobs;
using Gownery.Game.Net;
using Gownery.Game.Tests.Content;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.Jobs;

public class JobBoardTests
{
    [Theory]
    [InlineData(3725.9, 3725, "01:02:05")]
    [InlineData(360000, 360000, "100:00:00")]
    [InlineData(59.99, 59, "00:00:59")]
    [InlineData(0.7, 0, null)]
    [InlineData(-4.2, -4, null)]
    public void Time_left_is_cut_toward_zero_and_shown_with_unwrapped_hours(double left, int secs, string? text)
    {
        // The current time is built as end - left. With 3725.9 seconds left the answer is 3725,
        // which reads 1 × 3600 + 2 × 60 + 5, or 01:02:05. With -4.2 it is -4, where rounding down
        // would give -5.
        const long end = 1780003600;
        Assert.Equal(secs, AlbaClock.SecondsLeft(end, end - left));
        // Rows without a text have no whole second left, so only the seconds are checked for them.
        if (text is not null) Assert.Equal(text, AlbaClock.CountdownText(secs));
    }

    [Fact]
    public void Every_job_is_listed_in_row_order_with_its_lock_and_the_day_count()
    {
        using var b = JobBoard.Open(today: 3);
        var jobs = Main.m_GameTableManager.m_ALB;
        // Cards are named after their row number, so comparing names in list order checks both
        // that none is missing and that the order is right.
        Assert.Equal(jobs.Select((_, i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), b.Cells.Select(c => c.Owner.Name));
        Assert.Equal("Today 3 / 40", b.G.H.LabelText(1908));
        var points = Main.m_UserData.m_Point;
        foreach (var cell in b.Cells)
        {
            var job = cell.m_pALB!;
            // The lock shows only while the points are below the requirement; points equal to it
            // open the job.
            Assert.Equal(points < job.m_OpenPoint, cell.m_LockObj!.ActiveSelf);
            Assert.True(cell.m_btn!.Owner.ActiveSelf);
            Assert.Equal((Text(20002), $"{job.m_NeedMin} min", job.m_AlbaName[1]), (cell.m_StateLabel!.Text, cell.m_NeedMinLabel!.Text, cell.m_TitleLabel!.Text));
            Assert.Equal(job.m_RewardItemIndex, cell.m_RewardItemSlot!.m_pITM!.index);
            // The card is the job's own: its reward cell shows the item without a how-to-get word too small to read.
            Assert.False(cell.m_RewardItemSlot.Owner.FindChild("Price")!.ActiveSelf);
        }
        Assert.Equal("Needs 3,600 points", b.Cell(9).m_NeedPointLabel!.Text);
        // The lock takes the press: nothing is sent for a job the points do not reach.
        Assert.True(points < JobBoard.Job(2).m_OpenPoint);
        // The click goes through hit-testing and throws when another object takes it, and the
        // message names that object, here the lock.
        Assert.Contains("/Lock", Assert.Throws<InvalidOperationException>(() => b.Press(2)).Message, StringComparison.Ordinal);
        Assert.Empty(b.Sent("startalba"));
        // A tap on the lock says what the job needs, what she has and how to get more.
        b.G.H.Click(b.Cell(2).Owner.FindChild("Lock")!);
        Assert.Equal(ErrorList.Format(AlbaTexts.LockedTapped, JobBoard.Job(2).m_OpenPoint, points), b.D.ShownBox().exp);
        Assert.StartsWith("This job opens at ", b.D.ShownBox().exp, StringComparison.Ordinal);
        // Closes the box, so that it doesn't cover the count bar for the next tap.
        b.G.H.Click(403);
        // The count bar says whose affection it counts.
        b.G.H.Click(b.Cell(0).Owner.FindChild("CountBar")!.FindChild("Label")!);
        Assert.Equal($"This is {JobBoard.Job(0).m_BoyName[1]}'s affection. It grows by one each time you finish this job, up to 100.", b.D.ShownBox().exp);
        Assert.Empty(b.Sent("startalba"));
        Assert.Empty(b.G.H.Errors);
    }

    [Fact]
    public void A_card_keeps_its_controls_inside_its_frame_and_a_lock_covers_the_button_it_stands_for()
    {
        using var b = JobBoard.Open();
        // Brings the rectangles up to date before they are measured.
        b.G.H.World.Ui.Layout();
        // A new player's points don't reach job 2, so this card shows its lock and both layers can
        // be measured.
        var card = b.Cell(2).Owner;
        // A label with a text id is named after it ("Caption  20302").
        Gownery.Engine.Backend.RectF Rect(string path) =>
            card.Find(path)?.GetComponent<Gownery.Engine.UI.Widget>()?.ScreenRect
            ?? card.Find("Lock")!.Children.Single(c => c.Name.StartsWith("Caption", StringComparison.Ordinal)).GetComponent<Gownery.Engine.UI.Widget>()!.ScreenRect;
        var frame = card.GetComponent<Gownery.Engine.UI.Widget>()!.ScreenRect;
        // Each part needs 4 units of room at the left and right, but may touch the frame at the
        // top and bottom.
        foreach (var path in new[] { "Action", "State", "Reward/Item", "Lock/NeedPlate", "Lock/Caption" })
        {
            var r = Rect(path);
            Assert.True(r.X >= frame.X + 4 && r.Right <= frame.Right - 4 && r.Y >= frame.Y && r.Bottom <= frame.Bottom, $"{path} {r} leaves the card {frame}");
        }
        var (button, plate) = (Rect("Action"), Rect("Lock/NeedPlate"));
        Assert.True(plate.X <= button.X && plate.Right >= button.Right && plate.Y <= button.Y && plate.Bottom >= button.Bottom, $"the faded button {button} shows around the plate {plate}");
        // The caption sits with the lock on the picture, not over the reward.
        Assert.False(Rect("Lock/Caption").Overlaps(Rect("Reward/Item")));
        // The count bar ends before the button, not under it.
        Assert.False(Rect("CountBar").Overlaps(button), $"the count bar {Rect("CountBar")} runs under the button {button}");
    }

    [Fact]
    public void Korean_players_read_the_board_in_korean()
    {
        using var b = JobBoard.Open(today: 3, language: "ko-KR");
        Assert.Equal("오늘 3 / 40", b.G.H.LabelText(1908));
        Assert.Equal(("3분", "카페 아르바이트", "시작"), (b.Cell(0).m_NeedMinLabel!.Text, b.Cell(0).m_TitleLabel!.Text, b.Cell(0).m_StateLabel!.Text));
        // The popup's captions too (they once shared the cards' text ids and stayed English).
        Assert.Equal(("필요 시간", "보상", "남은 시간"), (b.G.H.LabelText(20303), b.G.H.LabelText(20304), b.G.H.LabelText(20005)));
    }

    [Fact]
    public void Starting_a_job_sends_its_index_and_the_running_card_alone_keeps_its_button_and_counts_down()
    {
        using var b = JobBoard.Open();
        // The fields after the head are the job, its end time and the day's count. The end lies
        // 3725 seconds after the whole second of the login clock, so the countdown starts just
        // below 01:02:05.
        b.G.Server.Answer("startalba", $"startalba?1&x`1`{(long)JobBoard.LoginServerTime + 3725}`1&");
        b.Press(1);
        b.D.Settle();

        Assert.Equal("1", b.Sent("startalba").Single().Data["AlbaIndex"]);
        Assert.Equal((1, 1), (Main.m_UserData.m_AlbaIndex, Main.m_UserData.m_TodayAlbaCnt));
        Assert.Equal("Today 1 / 40", b.G.H.LabelText(1908));
        var running = b.Cell(1);
        // The last digit is left open because frames have passed since the login.
        Assert.Matches(@"^01:02:0\d$", running.m_StateLabel!.Text);
        Assert.True(running.m_ClientBtnObj!.ActiveSelf);
        foreach (var other in b.Cells.Where(c => c != running))
        {
            Assert.False(other.m_btn!.Owner.ActiveSelf);
            Assert.False(other.m_ClientBtnObj!.ActiveSelf);
            Assert.Equal(Text(20007), other.m_StateLabel!.Text);
        }
        // The label changes once a second.
        var before = running.m_StateLabel.Text;
        // Slightly over a second, so the whole seconds left must drop at least once whatever the
        // fraction was.
        b.Wait(1.1);
        Assert.NotEqual(before, running.m_StateLabel.Text);
        // The dressing room's own plate counts the same job down. Its pattern is looser because
        // more time has gone by.
        Assert.Matches(@"^01:0\d:\d\d$", b.G.H.LabelText(731));
    }

    [Fact]
    public void Presses_follow_the_order_limit_first_then_start_wait_collect_or_another_job()
    {
        // The day's limit refuses every press, even collecting an ended job.
        using (var b = JobBoard.Open(job: 0, endsIn: -10, today: 40))
        {
            // The job ended 10 seconds before login and could be collected, but 40 of 40 jobs are
            // used up, so the limit answers first.
            b.Press(0);
            Assert.Equal([(GameMessageType.NorMessage, Text(123), -1)], b.Boxes());
            Assert.Empty(b.Sent("endalba"));
        }
        using (var b = JobBoard.Open(job: 0, endsIn: 600))
        {
            // Pressing the running job's own card only means waiting: no box and no request.
            b.Press(0);
            b.D.Settle();
            Assert.Empty(b.Boxes());
            Assert.Empty(b.Sent("endalba"));
            // Another job's press says a job runs.
            b.Board.ClickJob(JobBoard.Job(1));
            Assert.Equal([(GameMessageType.NorMessage, Text(120), -1)], b.Boxes());
            // The box is queued by the press and needs a frame to be shown before OK can be
            // clicked.
            b.G.H.Frame();
            b.D.Ok();
            // The job had 600 seconds left at login, so this jump puts the clock past its end and
            // the same card now collects.
            b.Skip(600);
            Assert.Equal(Text(20003), b.Cell(0).m_StateLabel!.Text);
            b.Press(0);
            b.D.Settle();
            Assert.Equal("0", b.Sent("endalba").Single().Data["AlbaIndex"]);
        }
    }

    [Fact]
    public void A_press_on_a_busy_card_says_another_job_runs()
    {
        using var b = JobBoard.Open(job: 0, endsIn: 600);
        // Goes through hit-testing, unlike a direct ClickJob call, so it also shows that a busy
        // card still takes a tap with its button hidden.
        b.Press(1);
        Assert.Equal([(GameMessageType.NorMessage, Text(120), -1)], b.Boxes());
        Assert.Empty(b.Sent("startalba"));
    }

    [Fact]
    public void Collecting_shows_the_reward_item_first_then_the_pay_and_unlocks_what_the_new_points_reach()
    {
        // Owned items worth enough that the reward's points reach job 2's requirement.
        var items = ShippedContent.Instance.Tables.m_ITM;
        // Items with buy type 0 count toward the points without being marked as owned in the
        // login's item state.
        var freePoints = items.Where(i => i is { m_BuyType: 0 }).Sum(i => i!.m_iPoint);
        // The extra item is worth at least need and less than need + 40, which leaves the total 1
        // to 40 points short of job 2. Say the job opens at 500 and free items give 300: need is
        // 160, an item of 160 to 199 fits, and the total is 460 to 499.
        var need = ShippedContent.Instance.Tables.m_ALB[2]!.m_OpenPoint - freePoints - 40;
        var extra = Array.FindIndex(items, i => i is { m_BuyType: 1 } && i.m_iPoint >= need && i.m_iPoint < need + 40);
        // One flag per table row, empty rows included, so that a flag's position stays equal to
        // its item index.
        var state = string.Join(",", items.Select((_, i) => i == extra ? "1" : "0"));

        using var b = JobBoard.Open(job: 0, endsIn: -1, itemState: state);
        Assert.True(b.Cell(2).m_LockObj!.ActiveSelf);
        // The fields are the job, its new affection count, the jewels after payment, the pay and
        // the reward item: 3000 jewels at login plus 10 make 3010.
        b.G.Server.Answer("endalba", "endalba?1&x`0`5`3010`10`70&");
        b.Press(0);
        b.D.Settle();

        // The order matters here: the item's box carries index 70 and comes first, while the pay's
        // box carries -1 for no item.
        Assert.Equal([(GameMessageType.NorMessage, Text(119), 70), (GameMessageType.NorMessage, "Job done! You earned 10 jewels.", -1)], b.Boxes());
        Assert.Equal((1, 5, 3010L, -1, 0L), (Item(70).m_isBuy, JobBoard.Job(0).m_iCnt, Main.m_UserData.m_HaveJewel, Main.m_UserData.m_AlbaIndex, Main.m_UserData.m_AlbaEndTime));
        Assert.True(b.Board.m_isVisible);
        Assert.Equal("Affection 5 / 100", b.Cell(0).m_CntLabel!.Text);
        // A count of 5 over the full 100 gives 0.05, compared to three decimals.
        Assert.Equal(0.05f, b.Cell(0).m_RewardProgressBar!.Value, 3);
        Assert.False(b.Cell(2).m_LockObj!.ActiveSelf);
        Assert.All(b.Cells, c => Assert.Equal(Text(20002), c.m_StateLabel!.Text));
        // The dressing room's list was rebuilt: the apron dress lists without its job mark now.
        b.Board.CloseWindow();
        // The tab is clicked again to list its items, and item 70 must now appear as owned, with
        // its price mark hidden.
        b.D.Room.ClickItemTab(Main.m_GameTableManager.Find_CAT_Table(3)!);
        Assert.False(InUse(b.D.Room.m_SlotList2).Single(c => c.m_pITM!.index == 70).m_PriceRoot!.ActiveSelf);
    }

    [Fact]
    public void Collecting_without_a_reward_item_shows_only_the_pay()
    {
        using var b = JobBoard.Open(job: 3, endsIn: -1);
        // The last field is -1, meaning no reward item, so the pay is the only box. The jewels are
        // 3000 + 60 = 3060.
        b.G.Server.Answer("endalba", "endalba?1&x`3`7`3060`60`-1&");
        b.Press(3);
        b.D.Settle();
        Assert.Equal([(GameMessageType.NorMessage, "Job done! You earned 60 jewels.", -1)], b.Boxes());
        Assert.Equal((7, 3060L, -1), (JobBoard.Job(3).m_iCnt, Main.m_UserData.m_HaveJewel, Main.m_UserData.m_AlbaIndex));
    }

    /// <summary>
    /// Only a result of 0 shows a box, and its text is empty. An unknown result code, a job or item
    /// that isn't in the tables, or a field that isn't a number is dropped silently.
    /// </summary>
    [Theory]
    [InlineData("startalba?0&", true)]
    [InlineData("startalba?2&x`1`1780000600`1&", false)]
    [InlineData("startalba?1&x`99`1780000600`1&", false)]
    [InlineData("startalba?1&x`one`1780000600`1&", false)]
    [InlineData("endalba?0&", true)]
    [InlineData("endalba?3&x`0`5`3010`10`-1&", false)]
    [InlineData("endalba?1&x`99`5`3010`10`-1&", false)]
    [InlineData("endalba?1&x`0`5`3010`10`99999&", false)]
    public void Refused_or_unknown_answers_change_nothing(string frame, bool emptyBox)
    {
        // The endalba frames need a finished job to act on, so job 0 is given with its end a
        // second ago. The startalba frames need no job at all, and Open ignores endsIn then.
        using var b = JobBoard.Open(job: frame.StartsWith("end", StringComparison.Ordinal) ? 0 : -1, endsIn: -1);
        var before = (Main.m_UserData.m_AlbaIndex, Main.m_UserData.m_AlbaEndTime, Main.m_UserData.m_HaveJewel, JobBoard.Job(0).m_iCnt);
        Main.m_PHPServerLayer.Dispatch(frame);
        b.G.H.Frame();
        Assert.Equal(before, (Main.m_UserData.m_AlbaIndex, Main.m_UserData.m_AlbaEndTime, Main.m_UserData.m_HaveJewel, JobBoard.Job(0).m_iCnt));
        Assert.Equal(emptyBox ? [(GameMessageType.NorMessage, "", -1)] : [], b.Boxes());
    }

    [Fact]
    public void A_job_running_across_a_restart_shows_running_then_ended_on_the_board_the_dressing_room_and_the_popup()
    {
        // The pet salon needs more points than the free items give, yet its running card is never locked away.
        using var b = JobBoard.Open(job: 4, endsIn: 5.5);
        Assert.False(b.Cell(4).m_LockObj!.ActiveSelf);
        // The end time is cut to a whole second: ...000.5 + 5.5 gives ...006, so 5.5 seconds are
        // left at login. Opening the board uses up some of it, hence a range and not one value.
        Assert.Matches("^00:00:0[3-5]$", b.Cell(4).m_StateLabel!.Text);
        Assert.Equal(b.Cell(4).m_StateLabel!.Text, b.G.H.LabelText(731));

        b.G.H.Click(b.Cell(4).m_ClientBtnObj!);
        Assert.True(b.PopUp.m_isVisible);
        Assert.Equal(("Jiho", "Pet Salon Groomer", "60 min", "110", "110"), (b.G.H.LabelText(2105), b.G.H.LabelText(2109), b.G.H.LabelText(2106), b.G.H.LabelText(2107), b.G.H.LabelText(2112)));
        Assert.Equal(JobBoard.Job(4).m_BoyTalk[1], b.G.H.LabelText(2108));
        // The face and the animation are both picked by the job's index, here 4.
        Assert.Equal("face_4", b.PopUp.m_BoyImageSprite!.SpriteName);
        Assert.Equal("alba_ani_4", Assert.Single(b.PopUp.m_AlbaAniImageRoot!.Children).Name);
        // The finish button stays hidden until the countdown is over.
        Assert.False(b.G.H.IsVisible(2110));
        Assert.Matches("^00:00:0[2-5]$", b.G.H.LabelText(2111));

        // Longer than the 5.5 seconds the job had at login, so it has surely ended.
        b.Wait(6);
        Assert.True(b.G.H.IsVisible(2110));
        Assert.Equal(Text(115), b.G.H.LabelText(2111));
        Assert.Equal(Text(115), b.G.H.LabelText(731));
        // The dressing room's plate says it alone, not beside "On a job".
        Assert.False(b.G.H.IsVisible(20115));
        Assert.True(b.G.H.IsVisible(731));
        Assert.Equal(Text(20003), b.Cell(4).m_StateLabel!.Text);

        // Finish collects as the card does, and the popup closes with the job.
        b.G.Server.Answer("endalba", "endalba?1&x`4`1`3110`110`-1&");
        b.G.H.Click(2110);
        b.D.Settle();
        Assert.Equal("4", b.Sent("endalba").Single().Data["AlbaIndex"]);
        Assert.False(b.PopUp.m_isVisible);
        Assert.True(b.Board.m_isVisible);
        Assert.Empty(b.G.H.Errors);
    }

    [Fact]
    public void The_affection_gauge_is_the_count_over_the_full_value_and_the_popup_needs_a_running_job()
    {
        using (var b = JobBoard.Open())
        {
            // With no job running the call does nothing, and the popup stays closed.
            b.Board.OpenPopUp();
            Assert.False(b.PopUp.m_isVisible);
        }
        using var r = JobBoard.Open(job: 5, endsIn: 60);
        // Set before the popup opens, so that opening it reads the new count: 25 / 100 = 0.25.
        JobBoard.Job(5).m_iCnt = 25;
        r.Board.OpenPopUp();
        Assert.Equal(0.25f, r.PopUp.m_BoyLovePointSlider!.Value, 3);
    }
}
