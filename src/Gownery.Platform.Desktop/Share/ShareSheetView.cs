using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Platform.Desktop.Sheets;

namespace Gownery.Platform.Desktop.Share;

/// <summary>
/// The share sheet at the bottom of the screen: the picture, its subject and text, one button per
/// action this desktop can carry out, and Cancel. While an action runs the buttons wait; a failed
/// action says why. Escape is Cancel (or OK after a failure).
/// </summary>
public sealed class ShareSheetView() : SheetLayer(2000)
{
    private const int MaxActions = 3;
    private readonly SheetButton[] m_Actions = new SheetButton[MaxActions];
    private Picture m_Preview = null!;
    private Label m_Title = null!, m_Subject = null!, m_Text = null!, m_Note = null!, m_Working = null!, m_Problem = null!;
    private SheetButton m_Cancel = null!, m_Ok = null!;
    private SceneObject m_Choice = null!, m_Busy = null!, m_Failed = null!;
    private IReadOnlyList<ShareAction> m_Offered = [];
    private Action<ShareAction>? m_OnAction;
    private Action? m_OnCancel, m_OnFailureSeen;
    private readonly StreamedPicture m_Picture = new();
    private SceneObject m_Dots = null!;
    private bool m_Korean;

    public IReadOnlyList<ShareAction> Offered => m_Offered;

    /// <summary>The button object of an offered action, or Cancel / OK (tests click them).</summary>
    public SceneObject ButtonObject(ShareAction action) => m_Actions[IndexOf(action)].Owner;
    public SceneObject CancelObject => m_Cancel.Owner;
    public SceneObject OkObject => m_Ok.Owner;

    public bool Busy => IsOpen && m_Busy.ActiveSelf;
    public bool Failed => IsOpen && m_Failed.ActiveSelf;

    /// <summary>Opens on a picture; <paramref name="note"/> says why nothing is offered (empty when something is).</summary>
    public void Show(string file, string subject, string text, IReadOnlyList<ShareAction> offered, string note, bool korean, Action<ShareAction> onAction, Action onCancel)
    {
        Open();
        m_Offered = offered.Take(MaxActions).ToList();
        m_OnAction = onAction;
        m_OnCancel = onCancel;
        m_Title.Text = korean ? "공유하기" : "Share";
        m_Subject.Text = subject;
        // The game may give the same words as subject and text: say them once.
        m_Text.Text = text == subject ? "" : text;
        m_Cancel.Label!.Text = korean ? "취소" : "Cancel";
        m_Ok.Label!.Text = korean ? "확인" : "OK";
        m_Korean = korean;
        m_Note.Text = note;
        m_Cancel.Label!.Text = m_Offered.Count > 0 ? m_Cancel.Label.Text : korean ? "닫기" : "Close";
        for (var i = 0; i < MaxActions; i++)
        {
            var on = i < m_Offered.Count;
            m_Actions[i].Owner.SetActive(on);
            if (!on) continue;
            m_Actions[i].Label!.Text = Name(m_Offered[i], korean);
            // Stacked from the top of the button area; Cancel stays at the bottom.
            m_Actions[i].Owner.LocalPosition = new Vector3(0, 80 - 104 * i, 0);
        }
        LoadPreview(file);
        SetStage(busy: false, failed: false);
    }

    public void ShowBusy()
    {
        m_Working.Text = m_Korean ? "잠시만요…" : "One moment…";
        m_Dots.SetActive(true);
        SetStage(busy: true, failed: false);
    }

    /// <summary>A short word that the action worked; the sheet waits (nothing to press) until it is hidden.</summary>
    public void ShowDone(string text)
    {
        m_Working.Text = text;
        m_Dots.SetActive(false);
        SetStage(busy: true, failed: false);
    }

    public void ShowFailure(string text, Action onSeen)
    {
        m_Problem.Text = text;
        m_OnFailureSeen = onSeen;
        SetStage(busy: false, failed: true);
    }

    public void Hide()
    {
        Close();
        m_Picture.Clear(World.Resources.Render, m_Preview);
    }

    public void Press(ShareAction action)
    {
        if (IsOpen && !Busy && !Failed && m_Offered.Contains(action)) m_OnAction?.Invoke(action);
    }

    public void PressCancel()
    {
        if (!IsOpen || Busy) return;
        if (Failed) { RunOnce(ref m_OnFailureSeen); return; }
        RunOnce(ref m_OnCancel);
    }

    protected override void OnKey(EngineKey key)
    {
        if (key == EngineKey.Escape || (key == EngineKey.Enter && Failed)) PressCancel();
    }

    // A preview still loading when the sheet closed is unloaded once it has arrived.
    protected override void Tick(double seconds) => m_Picture.Step(World.Resources.Render, m_Preview);

    private static string Name(ShareAction a, bool korean) => (a, korean) switch
    {
        (ShareAction.CopyImage, true) => "사진 복사하기",
        (ShareAction.CopyImage, false) => "Copy photo",
        (ShareAction.OpenFolder, true) => "폴더 열기",
        (ShareAction.OpenFolder, false) => "Open folder",
        (ShareAction.OpenFile, true) => "사진 열기",
        _ => "Open photo",
    };

    private int IndexOf(ShareAction action)
    {
        for (var i = 0; i < m_Offered.Count; i++)
            if (m_Offered[i] == action) return i;
        throw new InvalidOperationException($"{action} is not offered on this desktop");
    }

    private void LoadPreview(string file) => m_Picture.Load(World.Resources.Render, m_Preview, file);

    private void SetStage(bool busy, bool failed)
    {
        m_Choice.SetActive(!busy && !failed);
        m_Busy.SetActive(busy);
        m_Failed.SetActive(failed);
        // Nothing to cancel while an action runs; after a failure OK is the way out.
        m_Cancel.Owner.SetActive(!busy && !failed);
    }

    protected override SceneObject Build(SceneObject root)
    {
        var card = SheetKit.Node(root, "Card", new Vector2(0, -290));
        SheetKit.Box(card, "Frame", "ui_window", new Vector2(680, 680), Vector2.Zero, 1);
        SheetKit.Box(card, "Bar", "ui_titlebar", new Vector2(672, 72), new Vector2(0, 298), 2);
        m_Title = SheetKit.Text(card, "Title", new Vector2(560, 52), new Vector2(0, 302), 30, 3, SheetKit.Ink);
        SheetKit.Box(card, "PreviewBack", "ui_cell", new Vector2(190, 318), new Vector2(-220, 120), 2);
        m_Preview = SheetKit.Node(card, "Preview", new Vector2(-220, 122)).AddComponent<Picture>();
        m_Preview.Size = new Vector2(162, 288);
        m_Preview.Depth = 3;
        m_Subject = SheetKit.Text(card, "Subject", new Vector2(390, 76), new Vector2(90, 220), 30, 3, SheetKit.RoseInk, TextAlign.Left);
        m_Text = SheetKit.Text(card, "Text", new Vector2(390, 50), new Vector2(90, 152), 22, 3, SheetKit.Ink, TextAlign.Left);
        m_Note = SheetKit.Text(card, "Note", new Vector2(390, 200), new Vector2(90, 20), 22, 3, SheetKit.SoftInk, TextAlign.Left);

        m_Choice = SheetKit.Node(card, "Choice", new Vector2(90, 0));
        for (var i = 0; i < MaxActions; i++)
        {
            var index = i;
            m_Actions[i] = SheetKit.Pill(m_Choice, $"Action{i}", i == 0 ? "ui_btn_mint" : "ui_btn_rose", new Vector2(400, 92), new Vector2(0, 80 - 104 * i), 3,
                SheetKit.Ink, () => { if (index < m_Offered.Count) Press(m_Offered[index]); });
        }
        m_Cancel = SheetKit.Pill(card, "Cancel", "ui_btn_lavender", new Vector2(300, 88), new Vector2(0, -264), 3, SheetKit.Ink, PressCancel);

        m_Busy = SheetKit.Node(card, "Busy", new Vector2(90, -24));
        m_Dots = SheetKit.Dots(m_Busy, new Vector2(-100, 0), 3);
        m_Working = SheetKit.Text(m_Busy, "Text", new Vector2(300, 60), new Vector2(40, 0), 26, 3, SheetKit.Ink, TextAlign.Left);

        m_Failed = SheetKit.Node(card, "Failed", new Vector2(90, -24));
        m_Problem = SheetKit.Text(m_Failed, "Text", new Vector2(390, 150), new Vector2(0, 60), 24, 3, SheetKit.RoseInk);
        m_Ok = SheetKit.Pill(m_Failed, "OK", "ui_btn_rose", new Vector2(200, 92), new Vector2(0, -90), 3, SheetKit.Ink, PressCancel);
        return card;
    }
}
