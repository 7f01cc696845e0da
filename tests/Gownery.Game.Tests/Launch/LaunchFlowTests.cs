/*
 * Boots on the script's default answers and follows the launch to the title, where the login's
 * 3000 jewels show as "3,000" and the harness holds no errors.
 */
using Gownery.Game.Core;
using Gownery.Game.Tests.Core;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Launch;

[Collection(RegistryCollection.Name)]
public class LaunchFlowTests
{
    [Fact]
    public void A_normal_start_signs_in_logs_in_and_shows_the_title()
    {
        using var g = BootedGame.Boot().ToTitle();
        Assert.Equal(GAMEROOMSTATE.TITLE, Main.m_Stage.GetState());
        Assert.Equal(["login", "getcharinfo"], g.Server.Selects);
        Assert.Equal("3,000", g.H.LabelText(202));
        Assert.Empty(g.H.Errors);
    }
}
