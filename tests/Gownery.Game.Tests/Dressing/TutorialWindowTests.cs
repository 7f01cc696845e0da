/*
 * Checks that the help button's tutorial picture follows the player's language, with French
 * sharing the English picture, and that reopening with a language index of 7 or -1 leaves the
 * previous picture in place.
 */
using Gownery.Engine.UI;
using Gownery.Game.Core;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.Dressing;

public class TutorialWindowTests
{
    [Theory]
    [InlineData("ko-KR", null, "tutorial_kor")]
    [InlineData("en-US", null, "tutorial_eng")]
    [InlineData("fr-FR", null, "tutorial_eng")]
    [InlineData("ko-KR", 7, "tutorial_kor")]
    [InlineData("en-US", -1, "tutorial_eng")]
    public void The_help_button_shows_the_picture_of_the_players_language(string language, int? forcedIndex, string picture)
    {
        using var d = Open(language: language);
        d.G.H.Click(732);
        Assert.True(Main.m_TutorialWindow.m_isVisible);
        // Closes the window, so the reopening below starts hidden and still holds the picture
        // chosen first.
        d.G.H.Click(2301);
        Assert.False(d.G.H.IsVisible(2300));
        if (forcedIndex is { } index)
        {
            // Another index keeps the picture of the previous opening.
            Main.m_UserData.m_SelectedLanguageIndex = index;
            Main.m_TutorialWindow.OpenWindow();
        }
        Assert.Equal(picture, d.G.H.Get<Sprite>(2302)!.SpriteName);
    }
}
