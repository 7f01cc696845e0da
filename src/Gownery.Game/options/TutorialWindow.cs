using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.StockUi;

namespace Gownery.Game.Options;

/// <summary>One full picture explaining the game, in the player's language, picked at every opening; its "Show me around" replays the guided first run.</summary>
public sealed class TutorialWindow : GameWindow
{
    public static readonly string[] PictureByLanguage = ["tutorial_kor", "tutorial_eng"];

    public Sprite? m_TutorialSprite;

    protected override int PanelId => 2300;

    protected override void Bind()
    {
        Button(2301, nameof(CloseWindow));
        Button(2303, nameof(ClickTour));
        m_TutorialSprite = Require<Sprite>(2302);
    }

    /// <summary>"Show me around": the guided first run again, from its first step.</summary>
    public void ClickTour()
    {
        CloseWindow();
        Main.m_FirstRunGuide.OpenWindow();
    }

    public override void OpenWindow()
    {
        var language = Main.m_UserData.m_SelectedLanguageIndex;
        // Any other index keeps the picture the window already has.
        if (m_TutorialSprite is not null && language >= 0 && language < PictureByLanguage.Length)
            m_TutorialSprite.SpriteName = PictureByLanguage[language];
        base.OpenWindow();
    }
}
