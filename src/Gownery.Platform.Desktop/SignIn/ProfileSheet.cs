using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Platform.Desktop.Sheets;

namespace Gownery.Platform.Desktop.SignIn;

/// <summary>
/// The desktop sign-in's own card over the title: on the first start it asks the name to be called
/// by (the system account's name filled in), and after a damaged profile it asks before starting
/// over. Enter takes the name, if the server's name rule (shown under the field) allows it; Escape
/// on the name keeps the suggestion.
/// </summary>
public sealed class ProfileSheet() : SheetLayer(2100), ISignInPrompt
{
    public const int MaxNameLength = 12;
    private Label m_Title = null!, m_Message = null!, m_Rule = null!;
    private TextInput m_Name = null!;
    private SceneObject m_NameRow = null!;
    private SheetButton m_Ok = null!, m_Other = null!;
    private Action? m_OnOk, m_OnOther;
    private string m_Suggested = "";

    /// <summary>The field and buttons (tests type and click).</summary>
    public TextInput NameField => m_Name;
    public SceneObject OkObject => m_Ok.Owner;
    public SceneObject OtherObject => m_Other.Owner;
    public string MessageText => m_Message.Text;

    protected override bool HoldsKeyboard => false;

    public void AskName(string suggested, Action<string> done)
    {
        Open();
        var korean = SheetLanguage.Korean;
        m_Suggested = suggested;
        m_Title.Text = korean ? "어서 와요!" : "Welcome!";
        m_Message.Text = korean ? "뭐라고 불러 드릴까요?" : "What shall we call you?";
        m_NameRow.SetActive(true);
        m_Name.Value = suggested;
        m_Name.Placeholder = suggested.Length > 0 ? suggested : korean ? "이름" : "Your name";
        // The first field she meets: how to type Korean is told beside the 한/A mark.
        m_Name.ModeHint = korean ? "한글: 오른쪽 Alt" : "Korean: Right Alt";
        m_Ok.Label!.Text = korean ? "시작하기" : "Start";
        m_Other.Owner.SetActive(false);
        m_Ok.Owner.LocalPosition = new Vector3(0, -170, 0);
        m_Rule.Text = korean ? "2~12자의 글자, 숫자, _ 또는 -" : "2 to 12 letters, numbers, _ or -";
        m_Rule.Color = SheetKit.SoftInk;
        m_OnOk = () =>
        {
            var name = CleanName(m_Name.Value, m_Suggested);
            // The server would change a name outside its rule (or call her "Player"): she chooses again, the rule in rose.
            if (!DisplayName.IsAllowed(name))
            {
                m_Rule.Color = SheetKit.RoseInk;
                m_Name.Focus();
                return;
            }
            Finish(() => done(name));
        };
        m_OnOther = null;
        m_Name.Focus();
    }

    public void AskStartOver(string damaged, Action<bool> done)
    {
        Open();
        var korean = SheetLanguage.Korean;
        m_Title.Text = korean ? "프로필을 읽을 수 없어요" : "Your profile couldn't be read";
        m_Message.Text = korean
            ? $"플레이어 프로필({Path.GetFileName(damaged)})이 손상되어 읽지 못했어요. 새로 시작해도 이 파일은 따로 보관해요. 새 플레이어로 시작할까요?"
            : $"Your player profile ({Path.GetFileName(damaged)}) is damaged and couldn't be read. If you start over, the file is kept aside. Start as a new player?";
        m_NameRow.SetActive(false);
        m_Ok.Label!.Text = korean ? "새로 시작" : "Start over";
        m_Other.Label!.Text = korean ? "그만두기" : "Quit";
        m_Other.Owner.SetActive(true);
        m_Ok.Owner.LocalPosition = new Vector3(-130, -170, 0);
        m_OnOk = () => Finish(() => done(true));
        m_OnOther = () => Finish(() => done(false));
    }

    /// <summary>A name without controls or outer spaces, at most 12 characters; empty gives the suggestion.</summary>
    public static string CleanName(string typed, string suggested)
    {
        var name = new string([.. typed.Where(c => !char.IsControl(c))]).Trim();
        if (name.Length > MaxNameLength) name = name[..MaxNameLength].TrimEnd();
        return name.Length > 0 ? name : suggested;
    }

    private void Finish(Action answer)
    {
        Close();
        answer();
    }

    protected override void OnKey(EngineKey key)
    {
        if (!m_NameRow.ActiveSelf) return;
        if (key == EngineKey.Escape) m_Name.Value = m_Suggested;
        // The name is the card's only field: after a tap beside it Enter still takes the name.
        else if (key == EngineKey.Enter && !m_Name.IsFocused) m_OnOk?.Invoke();
    }

    protected override SceneObject Build(SceneObject root)
    {
        var card = SheetKit.Node(root, "Card", Vector2.Zero);
        SheetKit.Box(card, "Frame", "ui_window", new Vector2(600, 520), Vector2.Zero, 1);
        SheetKit.Box(card, "Bar", "ui_titlebar", new Vector2(592, 72), new Vector2(0, 222), 2);
        m_Title = SheetKit.Text(card, "Title", new Vector2(520, 52), new Vector2(0, 226), 30, 3, SheetKit.Ink);
        m_Message = SheetKit.Text(card, "Message", new Vector2(520, 150), new Vector2(0, 100), 28, 3, SheetKit.Ink);
        m_NameRow = SheetKit.Node(card, "Name", new Vector2(0, -20));
        SheetKit.Box(m_NameRow, "Back", "ui_input", new Vector2(460, 88), Vector2.Zero, 2);
        m_Name = m_NameRow.AddComponent<TextInput>();
        m_Name.Size = new Vector2(460, 88);
        m_Name.Depth = 4;
        m_Name.CharLimit = MaxNameLength;
        m_Name.TextLabel = SheetKit.Text(m_NameRow, "Text", new Vector2(400, 60), Vector2.Zero, 32, 3, SheetKit.Ink, TextAlign.Left);
        m_Name.TextLabel.Wrap = false;
        m_Rule = SheetKit.Text(m_NameRow, "Rule", new Vector2(460, 36), new Vector2(0, -66), 22, 3, SheetKit.SoftInk);
        m_Name.OnSubmit.Add(new ClickBinding(SheetKit.Node(card, "Submit", Vector2.Zero).AddComponent<SubmitRelay>().Bind(() => m_OnOk?.Invoke()).Owner, nameof(SubmitRelay.Run)));
        m_Ok = SheetKit.Pill(card, "Ok", "ui_btn_mint", new Vector2(240, 96), new Vector2(0, -170), 3, SheetKit.Ink, () => m_OnOk?.Invoke());
        m_Other = SheetKit.Pill(card, "Other", "ui_btn_lavender", new Vector2(240, 96), new Vector2(130, -170), 3, SheetKit.Ink, () => m_OnOther?.Invoke());
        return card;
    }

    /// <summary>Enter in the field does what the main button does.</summary>
    private sealed class SubmitRelay : Behaviour
    {
        private Action? m_Action;

        public SubmitRelay Bind(Action action)
        {
            m_Action = action;
            return this;
        }

        public void Run() => m_Action?.Invoke();
    }
}
