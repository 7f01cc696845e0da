using System.Globalization;
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Game.StockUi;

namespace Gownery.Game.Guide;

/// <summary>
/// The guided first run over the dressing room: shown once (a file in the data folder says it was
/// seen or skipped), replayed from Help. Each step dims all but its real control, which stays
/// tappable, and says what it does; the first step's button dresses her in a first outfit of items
/// she owns. Enter presses the bubble's button; Skip, Escape or the last step's button end it.
/// </summary>
public sealed class FirstRunGuide : GameWindow
{
    public const string SeenFile = "FirstRunGuide";

    /// <summary>The same first outfit for every new player, from what she owns.</summary>
    public const int FirstOutfitSeed = 27;

    /// <summary>The first outfit dresses her, and keeps her skin, face, hair and room as they are.</summary>
    private static readonly IReadOnlySet<int> HerOwn = new HashSet<int> { 0, 1, 2, 13 };

    /// <summary>Seconds the dressing room must stand alone (no box, nothing sent) before the guide starts by itself.</summary>
    public const float StartDelay = 0.6f;

    private const float RingMargin = 10, BubbleGap = 24;

    private Label? m_Text, m_Count, m_NextLabel;
    private Sprite? m_Top, m_Bottom, m_Left, m_Right, m_Ring, m_Bubble;
    private bool? m_Seen;
    private float m_QuietFor;

    /// <summary>The step shown (an index into <see cref="GuideSteps.All"/>).</summary>
    public int m_Step;

    protected override int PanelId => 2310;

    protected override void Bind()
    {
        m_Text = Require<Label>(2311);
        m_Count = Require<Label>(2315);
        m_NextLabel = Require<Label>(2314);
        m_Top = Require<Sprite>(2316);
        m_Bottom = Require<Sprite>(2317);
        m_Left = Require<Sprite>(2318);
        m_Right = Require<Sprite>(2319);
        m_Ring = Require<Sprite>(2320);
        m_Bubble = Require<Sprite>(2321);
        Button(2312, nameof(ClickSkip));
        Button(2313, nameof(ClickNext));
    }

    /// <summary>True once the guide was seen to its end or skipped (in this data folder).</summary>
    public bool Seen => m_Seen ??= !string.IsNullOrEmpty(Main.m_FileIO.readStringFromFile(SeenFile));

    /// <summary>From its first step (Help's "Show me around" too).</summary>
    public override void OpenWindow()
    {
        m_Step = 0;
        base.OpenWindow();
        ShowStep();
    }

    public override void CloseWindow()
    {
        if (!m_isVisible) return;
        base.CloseWindow();
        m_Seen = true;
        Main.m_FileIO.writeStringToFile("1", SeenFile);
    }

    public void ClickSkip() => CloseWindow();

    /// <summary>The first step dresses her; the last one ends the guide; the rest move on.</summary>
    public void ClickNext()
    {
        if (m_Step == 0) Main.m_SelectCharWindow.Tools.PickRandomOutfit(new Random(FirstOutfitSeed), HerOwn);
        if (m_Step >= GuideSteps.All.Count - 1)
        {
            CloseWindow();
            return;
        }
        m_Step++;
        ShowStep();
    }

    /// <summary>Starts by itself once, when the dressing room first stands alone on screen.</summary>
    protected internal override void Update()
    {
        if (m_isVisible)
        {
            // The controls move (a list scrolls, a tab changes the tool row): the spotlight follows.
            Place(GuideSteps.All[m_Step].Hole());
            // Enter is the bubble's button while no box (which answers Enter itself) is up.
            if (World.Input.GetKeyDown(EngineKey.Enter) && !Main.m_MessageBoxManager.isShow) ClickNext();
            return;
        }
        if (!GamePlatform.Settings.FirstRunGuide || Seen || !RoomStandsAlone())
        {
            m_QuietFor = 0;
            return;
        }
        m_QuietFor += (float)Time.Delta;
        if (m_QuietFor >= StartDelay) OpenWindow();
    }

    private static bool RoomStandsAlone() =>
        Main.m_SelectCharWindow is { m_isVisible: true } && Main.m_MessageBoxManager is { isShow: false, m_YesNoWindows.Count: 0 }
        && Main.m_PHPServerLayer is { m_isSending: false } && !OtherWindowOpen();

    private static bool OtherWindowOpen()
    {
        GameWindow?[] others =
        [
            Main.m_ShopWindow, Main.m_AlbaWindow, Main.m_ContestWindow, Main.m_ContestRankingWindow, Main.m_NormalChatting_Window,
            Main.m_CreateNickNameWindow, Main.m_PauseWindow, Main.m_TutorialWindow, Main.m_DeckListWindow, Main.m_CaptureWindow,
            Main.m_JewelHistoryWindow, Main.m_GalleryWindow,
        ];
        return others.Any(w => w is { m_isVisible: true });
    }

    private void ShowStep()
    {
        var steps = GuideSteps.All;
        var step = steps[m_Step];
        m_Text?.Text = ErrorList.GetErrorText(step.Text);
        m_Count?.Text = string.Create(CultureInfo.InvariantCulture, $"{m_Step + 1} / {steps.Count}");
        m_NextLabel?.Text = ErrorList.GetErrorText(m_Step == 0 ? GuideSteps.DressWord : m_Step == steps.Count - 1 ? GuideSteps.DoneWord : GuideSteps.NextWord);
        Place(step.Hole());
    }

    /// <summary>The four dims around the hole, the ring on it, the bubble beside it where there is room.</summary>
    private void Place(RectF? hole)
    {
        const float w = UiWidth, h = UiHeight;
        var r = hole is { } given ? Grow(given, RingMargin) : new RectF(0, h / 2, 0, 0);
        SetRect(m_Top, new RectF(0, 0, w, r.Y));
        SetRect(m_Bottom, new RectF(0, r.Bottom, w, h - r.Bottom));
        SetRect(m_Left, new RectF(0, r.Y, r.X, r.H));
        SetRect(m_Right, new RectF(r.Right, r.Y, w - r.Right, r.H));
        m_Ring?.Owner.SetActive(hole is not null);
        SetRect(m_Ring, r);
        if (m_Bubble is null) return;
        var size = m_Bubble.Size;
        // Below the hole when it fits there, else above, else over its middle; kept on screen.
        var y = hole is null ? (h - size.Y) / 2
            : r.Bottom + BubbleGap + size.Y <= h ? r.Bottom + BubbleGap
            : r.Y - BubbleGap - size.Y >= 0 ? r.Y - BubbleGap - size.Y
            : r.Y + (r.H - size.Y) / 2;
        SetRect(m_Bubble, new RectF((w - size.X) / 2, Math.Clamp(y, 0, h - size.Y), size.X, size.Y), resize: false);
    }

    private const float UiWidth = 720, UiHeight = 1280;

    private static RectF Grow(RectF r, float by)
    {
        var x = Math.Max(0, r.X - by);
        var y = Math.Max(0, r.Y - by);
        return new RectF(x, y, Math.Min(UiWidth, r.Right + by) - x, Math.Min(UiHeight, r.Bottom + by) - y);
    }

    /// <summary>Puts a sprite of the panel (centred at the screen's middle, y up) on a screen rectangle.</summary>
    private static void SetRect(Sprite? sprite, RectF r, bool resize = true)
    {
        if (sprite is null) return;
        if (resize) sprite.Size = new Vector2(Math.Max(0, r.W), Math.Max(0, r.H));
        var z = sprite.Owner.LocalPosition.Z;
        sprite.Owner.LocalPosition = new Vector3(r.X + r.W / 2 - UiWidth / 2, UiHeight / 2 - (r.Y + r.H / 2), z);
        sprite.Owner.SetActive(r.W > 0 && r.H > 0 || !resize);
    }
}
