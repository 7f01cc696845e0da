using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;

namespace Gownery.Game.Options;

/// <summary>One full picture explaining the game, in the player's language, picked at every opening.</summary>
public sealed class TutorialWindow : Behaviour
{
    public static readonly string[] PictureByLanguage = ["tutorial_kor", "tutorial_eng"];

    public bool m_InitGUI;
    public SceneObject? m_MainPanel;
    public bool m_isVisible;
    public Sprite? m_TutorialSprite;

    public void InitGUI()
    {
        if (m_InitGUI) return;
        m_InitGUI = true;
        m_MainPanel = UI_IDManager.FindInID<SceneObject>(2300);
        UI_IDManager.SetButtonEvent(2301, Owner, nameof(CloseWindow));
        m_TutorialSprite = UI_IDManager.FindInID<Sprite>(2302);
    }

    public void OpenWindow()
    {
        var language = Main.m_UserData.m_SelectedLanguageIndex;
        // Any other index keeps the picture the window already has.
        if (m_TutorialSprite is not null && language >= 0 && language < PictureByLanguage.Length)
            m_TutorialSprite.SpriteName = PictureByLanguage[language];
        m_MainPanel?.SetActive(true);
        m_isVisible = true;
    }

    public void CloseWindow()
    {
        m_MainPanel?.SetActive(false);
        m_isVisible = false;
    }
}
