using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.StockUi;

namespace Gownery.Game.OutfitCodes;

/// <summary>
/// The outfit code card (ids 4300-4312), opened from the room's tool row and from a chat line's
/// Try on: the code of what she wears with Copy (the window's clipboard), and a field for a
/// friend's code with Try on. A code that cannot be worn is said on the card's last line and
/// nothing changes; a good one closes the card and is worn by <see cref="CodeWearing"/>.
/// </summary>
public sealed class OutfitCodeWindow : GameWindow
{
    public Label? m_CodeLabel;
    public Label? m_CopiedLabel;
    public Label? m_ProblemLabel;
    public TextInput? m_Field;

    /// <summary>The code shown, of the look worn when the card opened.</summary>
    public string m_Code = "";

    private readonly List<(Label Label, int Text)> m_FixedTexts = [];

    protected override int PanelId => 4300;

    protected override void Bind()
    {
        m_CodeLabel = Require<Label>(4304);
        m_CopiedLabel = Require<Label>(4307);
        m_ProblemLabel = Require<Label>(4312);
        m_Field = Require<TextInput>(4309);
        Button(4302, nameof(CloseWindow));
        Button(4305, nameof(ClickCopy));
        Button(4310, nameof(ClickTry));
        foreach (var (id, text) in new[] { (4301, OutfitCodeTexts.Title), (4303, OutfitCodeTexts.ShareCaption), (4306, OutfitCodeTexts.Copy), (4308, OutfitCodeTexts.TryCaption), (4311, OutfitCodeTexts.TryOn) })
            m_FixedTexts.Add((Require<Label>(id), text));
    }

    public override void OpenWindow()
    {
        SetTexts();
        m_Code = OutfitCode.Encode(Main.m_SelectCharWindow.m_CurDeckInfo.m_CostumeIndex);
        m_CodeLabel?.Text = m_Code;
        m_CopiedLabel?.Text = "";
        m_ProblemLabel?.Text = "";
        base.OpenWindow();
        m_Field?.Focus();
    }

    public void ClickCopy()
    {
        World.Ui.Clipboard.SetText(m_Code);
        m_CopiedLabel?.Text = ErrorList.GetErrorText(OutfitCodeTexts.Copied);
    }

    public void ClickTry() => Try(m_Field?.Value);

    /// <summary>A chat line's Try on: worn at once when it reads, else the card opens with the code and what is wrong.</summary>
    public void TryFromChat(string code)
    {
        if (Try(code, quiet: true)) return;
        if (!m_isVisible) OpenWindow();
        m_Field?.Value = code;
        Try(code);
    }

    /// <summary>Reads the code and wears it; false (and the problem said, unless quiet) when it cannot be worn.</summary>
    public bool Try(string? text, bool quiet = false)
    {
        // A whole line pasted around a code: the code is what she meant.
        if (text is not null && OutfitCode.Find(text) is var (start, length)) text = text.Substring(start, length);
        var read = OutfitCode.Decode(text, item => Main.m_GameTableManager.Find_ITM_Table(item)?.Category);
        if (read.Costume is not { } costume)
        {
            if (!quiet) m_ProblemLabel?.Text = ErrorList.Format(OutfitCodeTexts.Problem(read.Error), read.Letter ?? "");
            return false;
        }
        if (m_isVisible) CloseWindow();
        m_Field?.Value = "";
        CodeWearing.Wear(Main.m_SelectCharWindow, costume);
        return true;
    }

    /// <summary>In her language, which is known only after the login.</summary>
    private void SetTexts()
    {
        foreach (var (label, text) in m_FixedTexts) label.Text = ErrorList.GetErrorText(text);
        if (m_Field is not null) m_Field.Placeholder = ErrorList.GetErrorText(OutfitCodeTexts.FieldPlaceholder);
    }
}
