using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.UI;

namespace Gownery.Game.Core;

/// <summary>The title window: the title picture in the player's language and the Start button.</summary>
public sealed class LoginWindow : Behaviour
{
    public bool m_InitGUI;
    public bool m_isVisible;
    public SceneObject? m_MainPanel;
    public Sprite? m_TitleSprite;

    public void InitGUI()
    {
        if (m_InitGUI) return;
        m_InitGUI = true;
        m_MainPanel = UI_IDManager.FindInID<SceneObject>(100);
        m_TitleSprite = UI_IDManager.FindInID<Sprite>(102);
        UI_IDManager.SetButtonEvent(101, Owner, nameof(ClickStartBtn));
    }

    public void OpenWindow()
    {
        if (m_TitleSprite is not null)
        {
            var language = Main.m_UserData.m_SelectedLanguageIndex;
            if (language == 0) m_TitleSprite.SpriteName = "title";
            else if (language == 1) m_TitleSprite.SpriteName = "title_eng";
        }
        m_MainPanel?.SetActive(true);
        m_isVisible = true;
    }

    public void CloseWindow()
    {
        m_MainPanel?.SetActive(false);
        m_isVisible = false;
    }

    public void ClickStartBtn() => Main.m_Stage.SetState(GAMEROOMSTATE.SELECTCHAR);

    // Enter or Space presses Start, as players expect of a title screen; not while a message box waits for an answer.
    protected internal override void Update()
    {
        if (!m_isVisible || Main.m_MessageBoxManager.isShow) return;
        var input = World.Input;
        if (input.GetKeyDown(EngineKey.Enter) || input.GetKeyDown(EngineKey.Space)) ClickStartBtn();
    }
}
