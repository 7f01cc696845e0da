/*
 * Covers the screen with one house ad, runs its countdown and reports the outcome through two
 * callbacks. Play stores the ad's state, fills the widgets and pauses audio; Tick then takes time
 * off the countdown and has Show redraw it. Every way of closing ends in Finish, which resumes
 * audio and runs the close callback if one is still set. The widgets come from Build and are
 * reused from ad to ad, so Play must reset whatever the last ad left behind.
 */
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Dressing;
using Gownery.Platform.Desktop.Sheets;

namespace Gownery.Platform.Desktop.Ads;

/// <summary>
/// A house ad over every window, the whole screen: the ad, a countdown, and the close control once
/// the countdown has run out. A rewarded video can be stopped early (after a question), which
/// earns nothing; an interstitial cannot be closed before its countdown ends. Music and effects
/// are paused while it shows; the countdown stops while the question is asked.
/// </summary>
public sealed class AdOverlay() : SheetLayer(3000)
{
    private static readonly Color32 Backdrop = new(0xF3, 0xEC, 0xF8);
    private Sprite m_Picture = null!, m_Face = null!, m_FaceRing = null!, m_Fill = null!;
    private Label m_Title = null!, m_Caption = null!, m_Count = null!, m_Hint = null!, m_Sponsor = null!, m_Question = null!;
    private SceneObject m_Heroine = null!, m_CountPlate = null!, m_Confirm = null!;
    private SheetButton m_Close = null!, m_Stop = null!, m_Keep = null!, m_Leave = null!;
    private CharSlot m_Slot = null!;
    private bool m_Rewarded, m_Korean, m_Ended;
    /// <summary>
    /// Seconds: the full countdown and what remains of it. Their ratio drives the bar.
    /// </summary>
    private double m_Total, m_Left;
    /// <summary>
    /// Each is cleared before it is invoked, so it runs at most once per Play.
    /// </summary>
    private Action? m_OnEnded, m_OnClosed;

    protected override Color32 DimColour => Backdrop;

    public bool CountdownEnded => m_Ended;
    /// <summary>
    /// The question has no flag of its own: the widget's active state is the state, so Build must
    /// have run before this is read.
    /// </summary>
    public bool Asking => m_Confirm.ActiveSelf;

    /// <summary>
    /// Shows the ad for <paramref name="seconds"/>. <paramref name="onEnded"/> runs when the countdown
    /// has run out (never after an early close); <paramref name="onClosed"/> runs when the player closes it.
    /// </summary>
    public void Play(HouseAd ad, bool rewarded, double seconds, bool korean, Action onEnded, Action onClosed)
    {
        // Comes first because the lines below write to widgets that are null until Build has run.
        Open();
        m_Rewarded = rewarded;
        m_Korean = korean;
        // The floor keeps m_Total above zero, since Show divides by it; a setting of 0 gives half
        // a second.
        m_Total = m_Left = Math.Max(0.5, seconds);
        m_Ended = false;
        m_OnEnded = onEnded;
        m_OnClosed = onClosed;
        Fill(ad);
        m_Sponsor.Text = korean ? "광고 · 미라보의 드레스룸" : "Ad · Mirabou's Gownery";
        m_Stop.Label!.Text = korean ? "그만 볼래요" : "Stop watching";
        m_Keep.Label!.Text = korean ? "계속 볼래요" : "Keep watching";
        m_Leave.Label!.Text = korean ? "닫기" : "Close";
        m_Question.Text = korean ? "광고를 닫을까요? 끝까지 보지 않으면 보상을 받을 수 없어요." : "Close the ad? You only get the reward if you watch to the end.";
        m_Confirm.SetActive(false);
        // Show only ever hides this button, so it has to be switched on here for each rewarded ad.
        m_Stop.Owner.SetActive(rewarded);
        m_Close.Owner.SetActive(false);
        m_CountPlate.SetActive(true);
        Show();
        if (World.Resources.Audio is { } audio) audio.Paused = true;
    }

    /// <summary>Closes it as the player's close control would (once the countdown ended), or early after the question.</summary>
    public void PressClose()
    {
        if (!IsOpen) return;
        // Serves both the close control and the question's Leave button, so an open question also
        // permits closing before the countdown ends.
        if (m_Ended || m_Confirm.ActiveSelf) Finish();
    }

    /// <summary>Asks whether to stop a rewarded video early.</summary>
    public void PressStop()
    {
        if (IsOpen && m_Rewarded && !m_Ended) m_Confirm.SetActive(true);
    }

    /// <summary>
    /// Tick resumes from the m_Left at which the question stopped it.
    /// </summary>
    public void PressKeepWatching() => m_Confirm.SetActive(false);

    /// <summary>Closes without any callback (the ad object was destroyed while showing).</summary>
    public void Abandon()
    {
        if (!IsOpen) return;
        // With both callbacks gone, Finish still closes the sheet and resumes audio but reports
        // nothing.
        m_OnEnded = m_OnClosed = null;
        Finish();
    }

    private void Finish()
    {
        Close();
        if (World.Resources.Audio is { } audio) audio.Paused = false;
        // Copied and cleared before the call, so a callback that plays another ad does not have
        // its new callbacks wiped. Dropping m_OnEnded is what keeps an early close from earning
        // the reward.
        var closed = m_OnClosed;
        m_OnEnded = m_OnClosed = null;
        closed?.Invoke();
    }

    protected override void OnKey(EngineKey key)
    {
        if (key == EngineKey.Escape)
        {
            // Escape twice leaves a rewarded video early: the first press asks, the second
            // confirms. On an interstitial still counting down it does nothing, because PressStop
            // ignores unrewarded ads.
            if (m_Ended || m_Confirm.ActiveSelf) PressClose();
            else PressStop();
        }
        else if (key == EngineKey.Enter && m_Ended) PressClose();
    }

    protected override void Tick(double seconds)
    {
        if (m_Ended || m_Confirm.ActiveSelf) return;
        m_Left -= seconds;
        if (m_Left <= 0)
        {
            m_Left = 0;
            // Set before the callback runs, so code called from it already sees CountdownEnded as
            // true.
            m_Ended = true;
            var ended = m_OnEnded;
            m_OnEnded = null;
            ended?.Invoke();
        }
        Show();
    }

    // Countdown, bar and the controls as they stand.
    private void Show()
    {
        // Rounds up, so 4.2 s left reads 5 and 0 appears only at the end. The tiny subtraction
        // stops a rounding residue just above 3 from reading 4.
        var whole = (int)Math.Ceiling(m_Left - 1e-9);
        m_Count.Text = m_Korean ? $"{whole}초" : $"{whole} s";
        // Grows from 28 to 560 as time passes; halfway through it is 280 wide.
        m_Fill.Size = new Vector2(Math.Max(28, 560 * (float)(1 - m_Left / m_Total)), 28);
        // The position is the bar's centre, so it moves by half the width to hold the left edge at
        // -280: a width of 280 puts the centre at -140.
        m_Fill.Owner.LocalPosition = new Vector3(-280 + m_Fill.Size.X / 2, m_Fill.Owner.LocalPosition.Y, 0);
        m_CountPlate.SetActive(!m_Ended);
        m_Close.Owner.SetActive(m_Ended);
        if (m_Ended) m_Stop.Owner.SetActive(false);
        m_Hint.Text = (m_Rewarded, m_Ended, m_Korean) switch
        {
            (true, false, true) => "끝까지 보면 보상을 받아요",
            (true, false, false) => "Watch to the end to get your reward",
            (true, true, true) => "보상을 받았어요! 광고를 닫아 주세요",
            (true, true, false) => "Reward earned! Close the ad to collect it",
            (false, false, true) => $"{whole}초 후에 닫을 수 있어요",
            (false, false, false) => $"You can close the ad in {whole} s",
            (false, true, true) => "광고를 닫을 수 있어요",
            _ => "You can close the ad now",
        };
    }

    private void Fill(HouseAd ad)
    {
        m_Title.Text = ad.Title;
        m_Caption.Text = ad.Caption;
        // An outfit ad without a costume falls through to the plain picture layout.
        var outfit = ad.Kind == HouseAdKind.Outfit && ad.Costume is not null;
        m_Heroine.SetActive(outfit);
        // The clone gives the slot its own array, so changes there cannot reach the ad's costume.
        if (outfit) m_Slot.SetCostume(new DeckInfo { m_CostumeIndex = (int[])ad.Costume!.Clone() });
        m_Picture.SpriteName = outfit ? "" : ad.Picture;
        var job = ad.Kind == HouseAdKind.Job;
        // A job's picture is flatter and sits higher, leaving room for the client's face over its
        // lower edge.
        m_Picture.Size = job ? new Vector2(440, 308) : new Vector2(460, 460);
        m_Picture.Owner.LocalPosition = new Vector3(0, job ? 200 : 110, 0);
        m_Face.SpriteName = ad.Face;
        m_Face.Owner.SetActive(job);
        m_FaceRing.Owner.SetActive(job);
        // The caption follows 66 below the title, so a job's texts sit at -200 and -266.
        var textY = outfit ? -236f : job ? -200f : -190f;
        m_Title.Owner.LocalPosition = new Vector3(0, textY, 0);
        m_Caption.Owner.LocalPosition = new Vector3(0, textY - 66, 0);
    }

    protected override SceneObject Build(SceneObject root)
    {
        var body = SheetKit.Node(root, "Body", Vector2.Zero);
        SheetKit.Box(body, "TopBar", "ui_panel", new Vector2(700, 100), new Vector2(0, 580), 1);
        SheetKit.Box(body, "AdMark", "ui_mark_ad", new Vector2(56, 40), new Vector2(-300, 582), 2, sliced: false);
        m_Sponsor = SheetKit.Text(body, "Sponsor", new Vector2(380, 44), new Vector2(-70, 582), 22, 2, SheetKit.SoftInk, TextAlign.Left);
        // Shares the top right corner with the close control; Show keeps just one of the two
        // active.
        m_CountPlate = SheetKit.Node(body, "Countdown", new Vector2(262, 582));
        SheetKit.Box(m_CountPlate, "Plate", "ui_plate", new Vector2(120, 56), Vector2.Zero, 2, SheetKit.Cream);
        m_Count = SheetKit.Text(m_CountPlate, "Text", new Vector2(100, 44), new Vector2(0, 1), 26, 3, SheetKit.RoseInk);
        m_Close = SheetKit.Icon(body, "Close", "ui_icon_close", new Vector2(282, 582), 3, PressClose);

        var card = SheetKit.Node(body, "Card", new Vector2(0, 20));
        SheetKit.Box(card, "Frame", "ui_window", new Vector2(640, 860), Vector2.Zero, 1);
        // Size and position here are provisional: Fill sets both for each ad.
        m_Picture = SheetKit.Box(card, "Picture", "", new Vector2(400, 400), new Vector2(0, 140), 2, sliced: false);
        m_FaceRing = SheetKit.Box(card, "FaceRing", "ui_cell", new Vector2(204, 210), new Vector2(0, -24), 2);
        m_Face = SheetKit.Box(card, "Face", "", new Vector2(180, 180), new Vector2(0, -20), 3, sliced: false);
        m_Heroine = SheetKit.Node(card, "Heroine", new Vector2(0, 150));
        m_Heroine.LocalScale = new Vector3(0.58f, 0.58f, 1);
        m_Slot = m_Heroine.AddComponent<CharSlot>();
        m_Title = SheetKit.Text(card, "Title", new Vector2(560, 70), new Vector2(0, -120), 44, 3, SheetKit.RoseInk);
        m_Caption = SheetKit.Text(card, "Caption", new Vector2(560, 50), new Vector2(0, -186), 28, 3, SheetKit.Ink);

        SheetKit.Box(body, "BarBack", "ui_bar_back", new Vector2(560, 28), new Vector2(0, -468), 2);
        m_Fill = SheetKit.Box(body, "BarFill", "ui_bar_fill", new Vector2(28, 28), new Vector2(-266, -468), 3);
        m_Hint = SheetKit.Text(body, "Hint", new Vector2(600, 44), new Vector2(0, -516), 24, 2, SheetKit.Ink);
        m_Stop = SheetKit.Pill(body, "Stop", "ui_btn_lavender", new Vector2(300, 88), new Vector2(0, -588), 2, SheetKit.Ink, PressStop);

        // Its own panel: the heroine's layers draw above every widget of the ad's panel.
        m_Confirm = SheetKit.Node(root, "Confirm", Vector2.Zero);
        m_Confirm.AddComponent<Panel>().Sort = 3100;
        var shade = SheetKit.Box(m_Confirm, "Shade", "ui_white", new Vector2(720, 1280), Vector2.Zero, 20, new Color32(0x4A, 0x3B, 0x52, 0x8C));
        // Keeps clicks from reaching the ad's own buttons while the question is open.
        shade.BlockInput = true;
        SheetKit.Box(m_Confirm, "Frame", "ui_msgbox", new Vector2(600, 420), Vector2.Zero, 21);
        m_Question = SheetKit.Text(m_Confirm, "Text", new Vector2(520, 180), new Vector2(0, 70), 30, 22, SheetKit.Ink);
        m_Keep = SheetKit.Pill(m_Confirm, "Keep", "ui_btn_mint", new Vector2(250, 96), new Vector2(-134, -110), 22, SheetKit.Ink, PressKeepWatching);
        m_Leave = SheetKit.Pill(m_Confirm, "Leave", "ui_btn_lavender", new Vector2(250, 96), new Vector2(134, -110), 22, SheetKit.Ink, PressClose);
        m_Confirm.SetActive(false);
        return body;
    }
}
