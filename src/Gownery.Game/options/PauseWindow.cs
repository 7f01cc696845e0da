using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Options;

/// <summary>The options window: music and effects switches, kept in the one-line file "OptionState".</summary>
public sealed class PauseWindow : GameWindow
{
    public const string OptionFileName = "OptionState";

    public Toggle? m_SoundToggle;
    public Toggle? m_BGMToggle;
    /// <summary>
    /// Indexed by OptionTypeIndex, and saved in that order: "1,0" is music on, effects off. Only 1
    /// counts as on.
    /// </summary>
    public int[] m_OptionState = [0, 0];

    protected override int PanelId => 2200;

    protected override void Bind()
    {
        m_SoundToggle = Require<Toggle>(2202);
        m_BGMToggle = Require<Toggle>(2203);
        Button(2201, nameof(CloseWindow));
        // The game's version in the corner, for a player telling which build she has.
        Require<Label>(2204).Text = "v" + Gownery.Protocol.GameVersion.Text;
        // The switches report their own changes; opening the window sets them silently.
        m_SoundToggle?.OnChange.Add(new ClickBinding(Owner, nameof(ClickSound)));
        m_BGMToggle?.OnChange.Add(new ClickBinding(Owner, nameof(ClickBgm)));
        m_OptionState = [1, 1];
        LoadOptionStateFile();
    }

    public override void OpenWindow()
    {
        m_SoundToggle?.SetSilently(m_OptionState[(int)OptionTypeIndex.SoundFx] == 1);
        m_BGMToggle?.SetSilently(m_OptionState[(int)OptionTypeIndex.BGM] == 1);
        base.OpenWindow();
    }

    public void ClickSound()
    {
        m_OptionState[(int)OptionTypeIndex.SoundFx] = m_SoundToggle?.Value == true ? 1 : 0;
        SaveOptionState();
    }

    public void ClickBgm()
    {
        m_OptionState[(int)OptionTypeIndex.BGM] = m_BGMToggle?.Value == true ? 1 : 0;
        // Music already playing has to stop or start now; effects need no such call, since each
        // one checks its switch when played.
        Main.m_SFXManager.ActiveBGM(GetOptionOnOffState(OptionTypeIndex.BGM));
        SaveOptionState();
    }

    public void ClickContinue()
    {
        if (!m_isVisible) return;
        CloseWindow();
        Main.m_Stage.SetState(GAMEROOMSTATE.PLAYING);
    }

    public bool GetOptionOnOffState(OptionTypeIndex _OptionTypeIndex) => m_OptionState[(int)_OptionTypeIndex] == 1;

    public string GetOptionStateString() =>
        CommaList.Join(m_OptionState);

    public void SaveOptionState() => Main.m_FileIO.writeStringToFile(GetOptionStateString(), OptionFileName);

    /// <summary>Reads the switches; a damaged file (too few values, not numbers) keeps both on.</summary>
    public void LoadOptionStateFile()
    {
        var line = Main.m_FileIO.readStringFromFile(OptionFileName);
        if (string.IsNullOrEmpty(line)) return;
        var pieces = CommaList.Pieces(line);
        if (pieces is not [(_, { } music), (_, { } effects), ..])
        {
            Engine.Logging.Log.Warn($"{OptionFileName} is damaged ('{line}'); both switches stay on");
            return;
        }
        m_OptionState = [music, effects];
    }
}
