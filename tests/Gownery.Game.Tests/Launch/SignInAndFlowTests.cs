/*
 * Boots the game through BootedGame and steps it frame by frame to check the sign-in branches, the
 * order of the stage states, the start click, the choice of language and the loading pill. The
 * results are read mostly from statics such as Main.m_Stage and Main.m_UserData, so each test
 * boots a game of its own and disposes it at the end. ToTitle carries a boot on to the title; a
 * test that looks at something earlier calls it late or leaves it out.
 */
using Gownery.Game.Core;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Launch;

public class SignInAndFlowTests
{
    // Device id "d3v1c3-0042-aa": the fallback name is "NoName" and its first four characters.
    [Theory]
    [InlineData(SignInMode.Succeeds, "gp-player-77", "Signed Player", "", 1)]
    [InlineData(SignInMode.Fails, "d3v1c3-0042-aa", "NoNamed3v1", "", 1)]
    [InlineData(SignInMode.AlreadyAuthenticated, "d3v1c3-0042-aa", "NoNamed3v1", "NoNamed3v1", 0)]
    public void Sign_in_branches_set_the_ids_the_login_sends(SignInMode mode, string googleId, string googleName, string sentNick, int authenticateCalls)
    {
        using var g = BootedGame.Boot(signIn: mode).ToTitle();
        // Index 0 is the login only as long as nothing is posted before it; a request added
        // earlier in the launch would shift this.
        var login = g.Server.Requests[0].Data;

        Assert.Equal(googleId, login["GoogleID"]);
        Assert.Equal(googleName, login["GoogleUserNickName"]);
        // Only the already authenticated branch sends a nickname, the same fallback text as
        // GoogleUserNickName; the other two send it empty.
        Assert.Equal(sentNick, login["UserNickName"]);
        Assert.Equal(authenticateCalls, g.SignIn.AuthenticateCalls);
        Assert.Equal(1, g.SignIn.Activations);
    }

    [Fact]
    public void The_start_sequence_moves_state_by_state_and_plays_the_start_sounds()
    {
        using var g = BootedGame.Boot();
        // Seeded before the first frame, or NONE would be missed.
        var states = new List<GAMEROOMSTATE> { Main.m_Stage.GetState() };
        for (var i = 0; i < 30; i++)
        {
            g.H.Frame();
            // A state that lasts many frames is listed once; one entered and left within a single
            // frame would not be seen.
            if (states[^1] != Main.m_Stage.GetState()) states.Add(Main.m_Stage.GetState());
        }
        Assert.Equal([GAMEROOMSTATE.NONE, GAMEROOMSTATE.GOOGLELOGIN, GAMEROOMSTATE.LOGIN, GAMEROOMSTATE.TITLE], states);
        Assert.Contains("DM-CGS-01", g.H.Audio.Played);
        Assert.Equal("Casual Theme #5", g.H.Audio.CurrentMusic);
        Assert.False(Main.m_GoldPanel.m_isVisible);
    }

    [Fact]
    public void Start_closes_the_title_at_once_and_opens_the_dressing_room_and_jewel_panel_one_second_later()
    {
        using var g = BootedGame.Boot().ToTitle();
        g.H.Click(101);
        Assert.Equal(GAMEROOMSTATE.SELECTCHAR, Main.m_Stage.GetState());
        g.H.Frame();
        Assert.False(Main.m_LoginWindow.m_isVisible);
        Assert.False(g.H.IsVisible(100));

        // One frame and 0.8 s stay under the second, and 0.3 s more makes about 1.1 s, so the two
        // groups of checks bracket the delay.
        g.H.Seconds(0.8);
        Assert.False(Main.m_SelectCharWindow.m_isVisible);
        Assert.False(Main.m_GoldPanel.m_isVisible);
        g.H.Seconds(0.3);
        Assert.True(Main.m_SelectCharWindow.m_isVisible);
        Assert.True(Main.m_GoldPanel.m_isVisible);
        Assert.True(g.H.IsVisible(200));
        Assert.Equal(("Rosalind", "3,000"), (g.H.LabelText(201), g.H.LabelText(202)));
    }

    [Fact]
    public void Any_write_of_the_state_even_the_current_one_runs_its_entry_action_again()
    {
        using var g = BootedGame.Boot().ToTitle();
        Main.m_LoginWindow.CloseWindow();
        // Three frames in an unchanged TITLE leave the window closed, so the entry action does not
        // run on every frame.
        g.H.Frame(3);
        Assert.False(Main.m_LoginWindow.m_isVisible);

        Main.m_Stage.SetState(GAMEROOMSTATE.TITLE);
        // False means the entry action is still due; the next frame runs it, which reopens the
        // window, and sets the flag back to true.
        Assert.False(Main.m_Stage.m_StateChangeOnceAction);
        g.H.Frame();
        Assert.True(Main.m_LoginWindow.m_isVisible);
        Assert.True(Main.m_Stage.m_StateChangeOnceAction);
    }

    [Theory]
    [InlineData("ko-KR", 0, "title")]
    [InlineData("ja-JP", 1, "title_eng")]
    [InlineData("en-US", 1, "title_eng")]
    public void The_system_language_picks_the_text_column_and_the_title_picture(string language, int index, string sprite)
    {
        using var g = BootedGame.Boot(language: language);
        // The picture behind the loading and a failed login's message is in the player's language too.
        Assert.Equal(sprite, g.H.Obj("Main/UI Root (2D)/TitleArea/Title").GetComponent<Engine.UI.Sprite>()!.SpriteName);
        g.ToTitle();
        Assert.Equal(index, Main.m_UserData.m_SelectedLanguageIndex);
        Assert.Equal(sprite, Main.m_LoginWindow.m_TitleSprite?.SpriteName);
        // Text 132 is a sample of the column: index 0 gives the Korean, 1 the English, which
        // Japanese gets too.
        Assert.Equal(index == 0 ? "잠시 후에 다시 시도해 주세요." : "Please try again in a moment.", Net.ErrorList.GetErrorText(132));
    }

    [Fact]
    public void The_loading_pill_of_a_slow_login_speaks_the_players_language()
    {
        // The hold is set in the boot callback, so it is in place before the login can be
        // answered.
        using var g = BootedGame.Boot(b => b.Server.Hold("login"), language: "ko-KR");
        g.H.Seconds(1);
        Assert.Equal(GAMEROOMSTATE.LOGIN, Main.m_Stage.GetState());
        Assert.True(g.H.IsVisible(8900));                                // the login is still under way
        Assert.Equal("불러오는 중…", g.H.LabelText(20015));
        var texts = Net.ErrorList.m_ErrorList.Count;

        g.Server.Release();
        g.ToTitle();
        Assert.Equal(texts, Net.ErrorList.m_ErrorList.Count);           // read once, not again with the answer
    }
}
